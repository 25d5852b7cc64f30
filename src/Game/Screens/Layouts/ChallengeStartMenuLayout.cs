using System.Numerics;
using CrowdCruiser.Ui;
using Engine;

namespace CrowdCruiser.Screens;

/// <summary>
/// Builds the challenge start screen: the home button in the top row's round slot, and a dark
/// card under the HUD with the challenge's title and description. Only the button takes touches.
/// </summary>
public static class ChallengeStartMenuLayout
{
    const float ROW_1 = 64f;
    const float SIDE = 24f;

    const float CARD_Y = 420f;
    static readonly Vector2 CardSize = new(520f, 260f);
    const float CARD_OPACITY = 0.55f;
    const float TITLE_Y = 56f;
    const float DESCRIPTION_TOP = 100f;
    static readonly Vector2 DescriptionSize = new(460f, 140f);

    public static GameObject Build(GameObject canvas)
    {
        var root = UiStyle.ScreenRoot(canvas, nameof(ChallengeStartMenu));
        HomeButton(root);
        Card(root);
        root.AddComponent<ChallengeStartMenu>();
        return root;
    }

    static void HomeButton(GameObject root)
    {
        var home = UiStyle.RoundButton(root, ChallengeStartMenu.HOME_BUTTON, UiGlyphs.HOME, UiStyle.BlueButton)
            .Place(UiAlignment.TopLeft, new Vector2(SIDE, ROW_1 - UiStyle.ROUND_BUTTON / 2f), new Vector2(UiStyle.ROUND_BUTTON));
        home.AddComponent<SafeAreaUiElement>();
        UiStyle.Squeezable(home);
    }

    static void Card(GameObject root)
    {
        var card = UiStyle.Panel(root, ChallengeStartMenu.CARD, CardSize, UiStyle.InkDeep.WithAlpha(CARD_OPACITY))
            .Place(UiAlignment.TopCenter, new Vector2(0f, CARD_Y - CardSize.Y / 2f), CardSize);
        // A tap on the card starts the level like a tap anywhere else.
        card.GetComponent<Image>()!.RaycastTarget = false;
        card.AddComponent<AnimatedUiElement>();

        var title = UiStyle.Label(card, ChallengeStartMenu.TITLE, ChallengeStartMenu.TitleText(1), UiStyle.Banner)
            .Place(UiAlignment.TopCenter, new Vector2(0f, TITLE_Y - UiStyle.BANNER_SIZE * 0.65f), new Vector2(CardSize.X, UiStyle.BANNER_SIZE * 1.3f));
        title.GetComponent<Label>()!.WordWrap = false;

        UiStyle.Label(card, ChallengeStartMenu.DESCRIPTION, "", UiStyle.SceneBody)
            .Place(UiAlignment.TopCenter, new Vector2(0f, DESCRIPTION_TOP), DescriptionSize);
    }
}
