namespace CrowdCruiser.Core;

/// <summary>
/// The virtual joystick's settings, one record in the app configuration. Radius is in pixels at a
/// screen height of 1280; the dead zone is a fraction of the radius.
/// </summary>
public sealed class JoystickConfig
{
    /// <summary>The joystick is computed at all.</summary>
    public bool enabled;

    /// <summary>The base follows the finger when it is dragged past the radius.</summary>
    public bool dynamic = true;

    public float radius = 50f;

    public float deadZone = 0.1f;

    /// <summary>The HUD draws it.</summary>
    public bool show;

    /// <summary>Opacity of the drawn joystick.</summary>
    public float alpha = 1f;
}
