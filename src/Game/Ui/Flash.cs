namespace CrowdCruiser.Ui;

/// <summary>A full-screen flash; the game UI manager animates its opacity.</summary>
public sealed class Flash : UiElement
{
}
