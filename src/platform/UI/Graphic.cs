using System.Numerics;

namespace VoskarGame.Platform;

/// <summary>Base of drawn widgets: colour (linear RGBA 0 to 1) and the enabled flag that shows or hides it.</summary>
public abstract class Graphic : Component
{
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>
    /// Whether a pointer landing on it stops there (and reaches the nearest button, slider or toggle at or above it)
    /// instead of falling through to what lies below. Images, sliders, toggles, sticks and look pads catch pointers;
    /// labels let them through.
    /// </summary>
    public bool RaycastTarget { get; set; } = true;
}
