using Engine;

namespace CrowdCruiser.Screens;

/// <summary>
/// The start menu's authored parts: one template per bottom-button kind (a kind without one gets
/// no button) and the gap between the buttons in the bar.
/// </summary>
public sealed class StartMenuConfig
{
    public GameObject? rate;
    public GameObject? challenges;
    public GameObject? skins;
    public GameObject? idle;
    public GameObject? roulette;
    public GameObject? reward;

    /// <summary>Canvas units between two neighbouring bottom buttons.</summary>
    public float buttonSpacing;

    public GameObject? GetTemplate(BottomButton type) => type switch
    {
        BottomButton.RATE => rate,
        BottomButton.CHALLENGE => challenges,
        BottomButton.SKINS => skins,
        BottomButton.IDLE => idle,
        BottomButton.ROULETTE => roulette,
        BottomButton.REWARD => reward,
        _ => null,
    };
}
