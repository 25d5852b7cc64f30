using Engine;

namespace CrowdCruiser.Ui;

/// <summary>Colours the image and the text label of its object, whichever exist.</summary>
public sealed class ColoredUiElement : Component
{
    public void SetColor(Color color)
    {
        if (GetComponent<Image>() is { } image)
        {
            image.Color = color;
        }
        if (GetComponent<Label>() is { } label)
        {
            label.Color = color;
        }
    }
}
