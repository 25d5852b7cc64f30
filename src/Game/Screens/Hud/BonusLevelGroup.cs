using CrowdCruiser.Ui;

namespace CrowdCruiser.Screens;

/// <summary>The banner announcing a bonus level; the game UI manager shows it and takes it down.</summary>
public sealed class BonusLevelGroup : UiElement
{
    public const string TEXT = "Bonus Level";
}
