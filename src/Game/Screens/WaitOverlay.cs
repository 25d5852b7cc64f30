using CrowdCruiser.Ui;

namespace CrowdCruiser.Screens;

/// <summary>Covers the screen while an ad is asked for; the back key does nothing meanwhile.</summary>
public sealed class WaitOverlay : UiElement
{
    public const string SPINNER_CHILD = "Spinner";

    public override bool HandleBackButton() => true;
}
