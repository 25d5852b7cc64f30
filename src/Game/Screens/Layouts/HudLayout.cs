using CrowdCruiser.Ui;
using Engine;

namespace CrowdCruiser.Screens;

/// <summary>The HUD's objects on the game canvas, in draw order.</summary>
public static class HudLayout
{
    public static void Build(GameObject canvas)
    {
        Element<ProgressBar>(canvas, nameof(ProgressBar));
        Element<ScoreGroup>(canvas, nameof(ScoreGroup));
        Element<LevelNumberIndicator>(canvas, nameof(LevelNumberIndicator));
        Element<InGameMenu>(canvas, nameof(InGameMenu));
        Element<BonusLevelGroup>(canvas, nameof(BonusLevelGroup));
        var inventory = new GameObject(UiManager.INVENTORY_NAME, canvas.Transform).Stretch();
        Element<GemGroup>(inventory, UiManager.GEMS_NAME);
        Element<KeyGroup>(inventory, UiManager.KEYS_NAME);
    }

    static void Element<T>(GameObject parent, string name) where T : UiElement, new()
    {
        var element = new GameObject(name, parent.Transform).Stretch();
        element.AddComponent<CanvasGroup>();
        element.AddComponent<T>();
    }
}
