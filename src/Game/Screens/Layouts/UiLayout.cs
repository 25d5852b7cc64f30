using System.Numerics;
using CrowdCruiser.Monetization;
using CrowdCruiser.Ui;
using Engine;

namespace CrowdCruiser.Screens;

/// <summary>The game scene's UI: the manager with its canvas, and the event system that routes touches to it.</summary>
public static class UiSceneLayout
{
    public const string MANAGER_NAME = "UiManager";
    public const string EVENT_SYSTEM_NAME = "EventSystem";

    /// <summary>The cross-promotion view's place: the start screen's right side under the HUD's top row, across from its round buttons.</summary>
    static readonly Vector2 PromotionOffset = new(24f, 220f);

    /// <summary>Builds the UI and returns the manager's root object. Sibling order is draw order: the flash and the wait overlay come last.</summary>
    public static GameObject Build()
    {
        var root = new GameObject(MANAGER_NAME);
        var manager = root.AddComponent<UiManager>();
        manager.hasGemGroup = true;
        manager.hasKeyGroup = true;
        manager.hasScoreGroup = true;
        manager.hasProgressBar = true;

        var canvas = new GameObject(UiManagerBase.CANVAS_CHILD_NAME, root.Transform);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        HudLayout.Build(canvas);
        StartMenuLayout.Build(canvas);
        NimbraAdLayout.Build(canvas).GameObject.Place(UiAlignment.TopRight, PromotionOffset, NimbraAdLayout.Size);
        ChallengeStartMenuLayout.Build(canvas);
        WinMenuLayout.Build(canvas);
        FailMenuLayout.Build(canvas);
        BonusWinMenuLayout.Build(canvas);
        ChallengesMenuLayout.Build(canvas);
        SettingsMenuLayout.Build(canvas);
        RateOfferLayout.Build(canvas);
        MessageBoxLayout.Build(canvas);
        InventoryEffectsLayout.Build(canvas);
        BuildFlash(canvas);
        WaitOverlayLayout.Build(canvas);

        new GameObject(EVENT_SYSTEM_NAME).AddComponent<EventSystem>();
        return root;
    }

    static void BuildFlash(GameObject canvas)
    {
        var flash = UiStyle.ScreenRoot(canvas, nameof(Flash));
        var image = flash.AddComponent<Image>();
        image.Color = UiStyle.White;
        image.RaycastTarget = false;
        flash.AddComponent<Flash>();
    }
}
