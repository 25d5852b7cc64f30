using CrowdCruiser.Ui;
using Engine;

namespace CrowdCruiser.Screens;

/// <summary>The driving screen's menu: restart and skip buttons and the drawn joystick.</summary>
public sealed class InGameMenu : UiElement
{
}

/// <summary>The in-game menu's skip button.</summary>
public sealed class SkipLevelButton : Component
{
}

/// <summary>How far along the level the car is, with the best progress so far.</summary>
public sealed class ProgressBar : UiElement
{
}

/// <summary>The score display with its verbal rewards.</summary>
public sealed class ScoreGroup : UiElement
{
    public static ScoreGroup? instance;

    public void ShowVerbalReward(int tier)
    {
    }
}

/// <summary>The level number label.</summary>
public sealed class LevelNumberIndicator : UiElement
{
}

/// <summary>The banner of a bonus level.</summary>
public sealed class BonusLevelGroup : UiElement
{
}

/// <summary>The gem counter: shown and hidden as an object of its own, outside the manager's stack.</summary>
public sealed class GemGroup : UiElement
{
    public static GemGroup? instance;

    public void Init() => instance = this;

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);

    public bool IsShowing() => GameObject.ActiveSelf;

    public void ForceFinishAnimations()
    {
    }
}

/// <summary>The key counter: shown and hidden as an object of its own, outside the manager's stack.</summary>
public sealed class KeyGroup : UiElement
{
    public void Init()
    {
    }

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);

    public bool IsShowing() => GameObject.ActiveSelf;
}
