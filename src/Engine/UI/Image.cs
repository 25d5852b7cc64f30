namespace Engine;

public enum ImageShape
{
    /// <summary>A rectangle, with rounded corners when <see cref="Image.CornerRadius"/> is above 0.</summary>
    Rectangle,

    /// <summary>An ellipse inscribed in the rectangle (a circle when square).</summary>
    Circle,
}

public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>Where a fill starts: horizontal uses Left/Right, vertical Bottom/Top, radial any of the four.</summary>
public enum FillOrigin
{
    Bottom,
    Right,
    Top,
    Left,
}

/// <summary>A flat coloured shape, optionally shown only partly (a progress bar or a countdown ring).</summary>
public sealed class Image : Graphic
{
    float fillAmount = 1f;
    float cornerRadius;

    public ImageShape Shape { get; set; }

    /// <summary>Corner radius in canvas units; the drawing caps it at half the shorter side.</summary>
    public float CornerRadius
    {
        get => cornerRadius;
        set => cornerRadius = Math.Max(0f, value);
    }

    public FillMethod FillMethod { get; set; }

    /// <summary>The shown part, 0–1, when a fill method is set.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Direction of a radial fill.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Draw the sprite at its own aspect, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Name of the sprite drawn in place of the flat colour, when the backend has one by that name.</summary>
    public string? Sprite { get; set; }
}
