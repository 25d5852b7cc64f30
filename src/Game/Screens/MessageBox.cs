using CrowdCruiser.Monetization;
using CrowdCruiser.Ui;
using Engine;

namespace CrowdCruiser.Screens;

/// <summary>A short notice in a box ("No Internet connection", a store app that is missing); OK or a tap beside the box hides it.</summary>
public sealed class MessageBox : UiElement
{
    public const string BOX = "Box";
    public const string TEXT = "Text";
    public const string OK_BUTTON = "OkButton";

    Label? text;

    public string Message => text?.Text ?? "";

    public void ShowMessage(string message)
    {
        if (text != null)
        {
            text.Text = message;
        }
    }

    public void Hide() => UiManagerBase.main?.Hide(this);

    /// <summary>The cross-promotion video would play on beside the box, half covered by it: it waits while the box is up.</summary>
    public override void OnShow() => NimbraAdManager.instance?.HideAd();

    public override void OnHide() => NimbraAdManager.instance?.ShowAd();

    public override bool HandleBackButton()
    {
        Hide();
        return true;
    }

    protected override void Awake() => text = EndScreen.Find<Label>(this, BOX + "/" + TEXT);
}
