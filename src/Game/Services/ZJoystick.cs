using System.Numerics;
using CrowdCruiser.Core;
using Engine;

namespace CrowdCruiser.Services;

/// <summary>
/// A virtual joystick over the first active touch: where the finger went down (the base), where
/// it is now (the handle), and a direction whose length runs from the dead-zone fraction to 1
/// within a radius that scales with the screen height. A finger that goes down over the UI never
/// becomes the joystick. Stepped on every <see cref="Events.Core.PreUpdate"/> while enabled.
/// </summary>
public sealed class ZJoystick : Component
{
    /// <summary>The radius is authored for a screen of this height in pixels.</summary>
    public const float REFERENCE_SCREEN_HEIGHT = 1280f;

    public static ZJoystick? instance;

    /// <summary>The joystick settings of the app configuration.</summary>
    public sealed class Config
    {
        public bool enabled;
        public bool dynamic = true;
        public float radius = 50f;
        public float deadZone = 0.1f;
        public bool show;
        public float alpha = 1f;
    }

    /// <summary>The settings in use; the app configuration's unless one is given.</summary>
    public Config? config;

    int pointerId = -1;
    bool mouseDown;
    bool mouseDrag;
    bool mousePressed;
    Vector2 pointerStartPosition;
    Vector2 pointerEndPosition;
    Vector2 pointerMovement;
    Vector2 pointerMovementNormalized;

    static Config Settings => instance?.config ?? App.CurrentConfig.joystickConfig;

    public static new bool Enabled => Settings.enabled;

    public static bool Visible => Enabled && Settings.show;

    public static float Alpha => Settings.alpha;

    /// <summary>The configured radius, before scaling to the screen.</summary>
    public static float Radius => Settings.radius;

    public static bool Down => instance?.mouseDown ?? false;

    public static bool Pressed => instance?.mousePressed ?? false;

    public static bool Dragging => instance?.mouseDrag ?? false;

    public static Vector2 Get => instance?.pointerMovement ?? Vector2.Zero;

    public static Vector2 Normalized => instance?.pointerMovementNormalized ?? Vector2.Zero;

    public static Vector2 StartPosition => instance?.pointerStartPosition ?? Vector2.Zero;

    public static Vector2 EndPosition => instance?.pointerEndPosition ?? Vector2.Zero;

    /// <summary>The radius in pixels on the current screen.</summary>
    public static float ScaledRadius(float radius) => radius * Screen.Height / REFERENCE_SCREEN_HEIGHT;

    protected override void Start()
    {
        Singleton.SetInstance(this, ref instance);
        config ??= App.CurrentConfig.joystickConfig;
        EventManager.instance?.AddListener<Events.Core.PreUpdate>(this, Step);
    }

    /// <summary>One joystick step over the touches the input facade reports.</summary>
    public void Step()
    {
        var settings = config ?? App.CurrentConfig.joystickConfig;
        if (!settings.enabled)
        {
            return;
        }
        var touches = Input.touches;
        var tracked = FindActive(touches, pointerId);
        if (tracked == null && mouseDown)
        {
            Release();
        }
        if (tracked != null && mouseDown && mousePressed)
        {
            mousePressed = false;
        }
        if (pointerId == -1)
        {
            pointerId = FirstActiveFingerId(touches);
            tracked = FindActive(touches, pointerId);
        }
        var radius = ScaledRadius(settings.radius);
        var deadZone = radius * settings.deadZone;
        if (tracked is not { } finger)
        {
            return;
        }
        pointerEndPosition = finger.Position;
        if (!mouseDown)
        {
            if (!EventSystem.IsOverUI(Input.mousePosition))
            {
                pointerStartPosition = finger.Position;
                mouseDown = mousePressed = true;
            }
            return;
        }
        Move(finger.Position, radius, deadZone, settings.dynamic);
    }

    void Move(Vector2 finger, float radius, float deadZone, bool dynamic)
    {
        var distance = Vector2.Distance(pointerStartPosition, finger);
        if (distance < deadZone)
        {
            mouseDrag = false;
            pointerMovement = pointerMovementNormalized = Vector2.Zero;
            return;
        }
        mouseDrag = true;
        if (distance > radius)
        {
            var towardsStart = Vector2.Normalize(pointerStartPosition - finger);
            if (dynamic)
            {
                pointerStartPosition = finger + towardsStart * radius;
            }
            else
            {
                pointerEndPosition = pointerStartPosition - towardsStart * radius;
            }
        }
        var offset = finger - pointerStartPosition;
        var angle = MathF.Atan2(offset.Y, offset.X);
        pointerMovementNormalized = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        pointerMovement = pointerMovementNormalized * MathF.Min(radius, offset.Length()) / radius;
    }

    void Release()
    {
        mouseDown = mouseDrag = mousePressed = false;
        pointerId = -1;
        pointerMovement = pointerMovementNormalized = Vector2.Zero;
    }

    static Touch? FindActive(IReadOnlyList<Touch> touches, int fingerId)
    {
        if (fingerId < 0)
        {
            return null;
        }
        for (var i = 0; i < touches.Count; i++)
        {
            if (touches[i].FingerId == fingerId && Input.IsActive(touches[i].Phase))
            {
                return touches[i];
            }
        }
        return null;
    }

    static int FirstActiveFingerId(IReadOnlyList<Touch> touches)
    {
        for (var i = 0; i < touches.Count; i++)
        {
            if (Input.IsActive(touches[i].Phase))
            {
                return touches[i].FingerId;
            }
        }
        return -1;
    }
}
