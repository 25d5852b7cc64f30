using System.Numerics;

namespace Engine;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen. Positions are in screen pixels, origin bottom-left.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition, float DeltaTime);

/// <summary>
/// The raw input of the current frame as the backend reports it: the pointer, touches, keys and
/// axes. The backend (window or headless host) calls <see cref="BeginFrame"/> and the setters
/// before the frame's updates. A mouse held down counts as the one touch (finger 0). A press
/// released in the frame it began (a quick tap) stays held for that frame and is released at the
/// start of the next, so the game sees it go down and, a frame later, up.
/// Screen positions use a bottom-left origin, y up. A script (a demo driver) can take the pointer
/// over with <see cref="DrivePointer"/>: the device's pointer readings are then ignored.
/// Typed text (characters as the keyboard layout makes them, for text fields) is kept apart
/// from the keys and lasts one frame.
/// </summary>
public static class RawInput
{
    const int BUTTONS = 3;

    static readonly bool[] buttonHeld = new bool[BUTTONS];
    static readonly bool[] buttonDown = new bool[BUTTONS];
    static readonly bool[] buttonUp = new bool[BUTTONS];
    static readonly bool[] releaseNextFrame = new bool[BUTTONS];
    static readonly HashSet<Key> keysHeld = new();
    static readonly HashSet<Key> keysDown = new();
    static readonly HashSet<Key> keysUp = new();
    static readonly List<Touch> touches = new();
    static readonly System.Text.StringBuilder typedText = new();
    static readonly Dictionary<string, float> axes = new();
    static Vector2 lastTouchPosition;
    static float lastTouchTime;
    static bool pointerDriven;
    static Vector2 drivenPosition;
    static bool drivenHeld;

    public static Vector2 PointerPosition { get; private set; }

    public static Vector2 PointerDelta { get; private set; }

    public static float ScrollDelta { get; set; }

    public static IReadOnlyList<Touch> Touches => touches;

    public static int TouchCount => touches.Count;

    public static Touch GetTouch(int index) => touches[index];

    public static bool GetMouseButton(int button) => Valid(button) && buttonHeld[button];

    public static bool GetMouseButtonDown(int button) => Valid(button) && buttonDown[button];

    public static bool GetMouseButtonUp(int button) => Valid(button) && buttonUp[button];

    public static bool GetKey(Key key) => keysHeld.Contains(key);

    public static bool GetKeyDown(Key key) => keysDown.Contains(key);

    public static bool GetKeyUp(Key key) => keysUp.Contains(key);

    public static IReadOnlyCollection<Key> KeysDown => keysDown;

    /// <summary>The characters typed this frame, in order; control characters are left out.</summary>
    public static string TypedText => typedText.ToString();

    /// <summary>Adds a typed character (a Unicode code point) to this frame's text; control characters and invalid code points are ignored.</summary>
    public static void AddTypedCharacter(int codePoint)
    {
        if (codePoint is < 0 or > 0x10FFFF || (codePoint is >= 0xD800 and <= 0xDFFF))
        {
            return;
        }
        var text = char.ConvertFromUtf32(codePoint);
        if (!char.IsControl(text, 0))
        {
            typedText.Append(text);
        }
    }

    /// <summary>Shift, either side.</summary>
    public static bool ShiftHeld => keysHeld.Contains(Key.LeftShift) || keysHeld.Contains(Key.RightShift);

    /// <summary>A script holds the pointer: the device's position and primary button are ignored.</summary>
    public static bool PointerDriven => pointerDriven;

    /// <summary>
    /// Takes the pointer over: from the next frame's input on, the pointer stands at
    /// <paramref name="position"/> with the primary button held or not, as if a player did it.
    /// </summary>
    public static void DrivePointer(Vector2 position, bool held)
    {
        pointerDriven = true;
        drivenPosition = position;
        drivenHeld = held;
    }

    /// <summary>Gives the pointer back to the device (its next reading takes effect).</summary>
    public static void ReleasePointer() => pointerDriven = false;

    public static float GetAxis(string name) => axes.TryGetValue(name, out var value) ? value : 0f;

    public static void SetAxis(string name, float value) => axes[name] = value;

    public static void Reset()
    {
        Array.Clear(buttonHeld);
        Array.Clear(buttonDown);
        Array.Clear(buttonUp);
        Array.Clear(releaseNextFrame);
        keysHeld.Clear();
        keysDown.Clear();
        keysUp.Clear();
        touches.Clear();
        typedText.Clear();
        axes.Clear();
        PointerPosition = PointerDelta = lastTouchPosition = Vector2.Zero;
        ScrollDelta = 0f;
        lastTouchTime = 0f;
        pointerDriven = drivenHeld = false;
        drivenPosition = Vector2.Zero;
    }

    /// <summary>Clears the one-frame readings (down, up, deltas) and ends last frame's taps; held state carries over.</summary>
    public static void BeginFrame()
    {
        Array.Clear(buttonDown);
        Array.Clear(buttonUp);
        for (var button = 0; button < BUTTONS; button++)
        {
            if (releaseNextFrame[button])
            {
                releaseNextFrame[button] = false;
                buttonHeld[button] = false;
                buttonUp[button] = true;
            }
        }
        keysDown.Clear();
        keysUp.Clear();
        typedText.Clear();
        PointerDelta = Vector2.Zero;
        ScrollDelta = 0f;
    }

    /// <summary>Moves the pointer this frame; the delta adds up if called more than once. Ignored while a script drives the pointer.</summary>
    public static void SetPointerPosition(Vector2 position)
    {
        if (!pointerDriven)
        {
            MovePointer(position);
        }
    }

    /// <summary>Presses or releases a button; the primary button is ignored while a script drives the pointer.</summary>
    public static void SetMouseButton(int button, bool held)
    {
        if (button != 0 || !pointerDriven)
        {
            PressButton(button, held);
        }
    }

    static void MovePointer(Vector2 position)
    {
        PointerDelta += position - PointerPosition;
        PointerPosition = position;
    }

    static void PressButton(int button, bool held)
    {
        if (!Valid(button))
        {
            return;
        }
        if (held)
        {
            releaseNextFrame[button] = false;
        }
        if (buttonHeld[button] == held)
        {
            return;
        }
        if (!held && buttonDown[button])
        {
            // Released in the frame it went down: a tap, kept held until the next frame.
            releaseNextFrame[button] = true;
            return;
        }
        buttonHeld[button] = held;
        if (held)
        {
            buttonDown[button] = true;
        }
        else
        {
            buttonUp[button] = true;
        }
    }

    public static void SetKey(Key key, bool held)
    {
        if (held)
        {
            if (keysHeld.Add(key))
            {
                keysDown.Add(key);
            }
        }
        else if (keysHeld.Remove(key))
        {
            keysUp.Add(key);
        }
    }

    /// <summary>
    /// Applies a driven pointer, then derives the one touch from the primary button; call after
    /// the device's pointer and buttons are set.
    /// </summary>
    public static void UpdateTouchFromPointer(float time)
    {
        if (pointerDriven)
        {
            MovePointer(drivenPosition);
            PressButton(0, drivenHeld);
        }
        touches.Clear();
        TouchPhase? phase = null;
        if (buttonDown[0])
        {
            phase = TouchPhase.Began;
        }
        else if (buttonUp[0])
        {
            phase = TouchPhase.Ended;
        }
        else if (buttonHeld[0])
        {
            phase = PointerPosition != lastTouchPosition ? TouchPhase.Moved : TouchPhase.Stationary;
        }
        if (phase is { } p)
        {
            var delta = p == TouchPhase.Began ? Vector2.Zero : PointerPosition - lastTouchPosition;
            touches.Add(new Touch(0, p, PointerPosition, delta, time - lastTouchTime));
            lastTouchPosition = PointerPosition;
            lastTouchTime = time;
        }
    }

    static bool Valid(int button) => button >= 0 && button < BUTTONS;
}
