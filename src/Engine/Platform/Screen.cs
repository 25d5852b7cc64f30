using System.Numerics;

namespace Engine;

/// <summary>A rectangle in screen pixels, origin bottom-left.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public bool Contains(Vector2 point) => point.X >= X && point.X <= X + Width && point.Y >= Y && point.Y <= Y + Height;
}

/// <summary>Screen facts as the backend reports them. The headless host keeps a portrait default.</summary>
public static class Screen
{
    public const int DEFAULT_WIDTH = 540;
    public const int DEFAULT_HEIGHT = 960;

    static ScreenRect? safeArea;

    public static int Width { get; private set; } = DEFAULT_WIDTH;

    public static int Height { get; private set; } = DEFAULT_HEIGHT;

    public static float Dpi { get; set; } = 96f;

    public static int RefreshRate { get; set; } = 60;

    /// <summary>The part of the screen free of notches and rounded corners; the whole screen on a desktop.</summary>
    public static ScreenRect SafeArea
    {
        get => safeArea ?? new ScreenRect(0, 0, Width, Height);
        set => safeArea = value;
    }

    /// <summary>Raised after the size changed.</summary>
    public static event Action? Resized;

    public static void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height)
        {
            return;
        }
        Width = width;
        Height = height;
        Resized?.Invoke();
    }

    public static void Reset()
    {
        Width = DEFAULT_WIDTH;
        Height = DEFAULT_HEIGHT;
        Dpi = 96f;
        RefreshRate = 60;
        safeArea = null;
        Resized = null;
    }
}
