using CrowdCruiser.Core;
using Engine;

namespace CrowdCruiser.Screens;

/// <summary>A bottom button of the start menu takes the app's signature colour, its outline a lighter shade of it.</summary>
public sealed class StartMenuBottomButton : Component
{
    public static readonly Color OutlineLift = new(0.35f, 0.35f, 0.35f, 1f);

    /// <summary>The signature colour lifted component-wise, each component kept within 0..1.</summary>
    public static Color OutlineColor(Color signature) => new(
        Math.Min(1f, signature.R + OutlineLift.R),
        Math.Min(1f, signature.G + OutlineLift.G),
        Math.Min(1f, signature.B + OutlineLift.B),
        Math.Min(1f, signature.A + OutlineLift.A));

    protected override void Start()
    {
        var signature = App.GetSignatureColor();
        Paint(StartMenu.BASE, signature);
        Paint(StartMenu.OUTLINE, OutlineColor(signature));
    }

    void Paint(string child, Color color)
    {
        if (Transform.Find(child)?.GameObject.GetComponent<Image>() is { } image)
        {
            image.Color = color;
        }
    }
}
