using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Feeds the window's mouse, keyboard and typed characters into <see cref="RawInput"/> once per frame. Raylib keeps
/// only whether a button is down after each event poll, so a press and release that arrive in the
/// same poll never show here.
/// </summary>
static class RaylibInput
{
    static readonly MouseButton[] buttons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };

    public static void Read()
    {
        RawInput.BeginFrame();
        var mouse = Raylib.GetMousePosition();
        RawInput.SetPointerPosition(new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y));
        for (var i = 0; i < buttons.Length; i++)
        {
            RawInput.SetMouseButton(i, Raylib.IsMouseButtonDown(buttons[i]));
        }
        RawInput.ScrollDelta = Raylib.GetMouseWheelMove();
        foreach (var (key, native) in KeyMap.Pairs)
        {
            RawInput.SetKey(key, Raylib.IsKeyDown(native));
        }
        for (var codePoint = Raylib.GetCharPressed(); codePoint != 0; codePoint = Raylib.GetCharPressed())
        {
            RawInput.AddTypedCharacter(codePoint);
        }
        RawInput.UpdateTouchFromPointer((float)Raylib.GetTime());
    }
}
