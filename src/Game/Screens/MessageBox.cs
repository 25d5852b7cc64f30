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

    public override bool HandleBackButton()
    {
        Hide();
        return true;
    }

    protected override void Awake()
    {
        text = Transform.Find(BOX + "/" + TEXT)?.GameObject.GetComponent<Label>();
        if (text == null)
        {
            Log.Error($"UI object \"{BOX}/{TEXT}\" not found", this);
        }
    }
}
