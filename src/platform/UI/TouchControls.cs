using System.Numerics;

namespace VoskarGame.Platform;

/// <summary>
/// The on-screen movement stick. A pointer that begins on it holds it until released; <see cref="Value"/> is the
/// pointer's offset from the centre over <see cref="Radius"/>: x right, y forward (up on the screen), length up to 1;
/// zero when released.
/// </summary>
public sealed class Joystick : Graphic
{
    public Vector2 Value { get; internal set; }

    /// <summary>
    /// Distance from the centre for full deflection, reference pixels; 0 means half the rectangle's smaller side.
    /// </summary>
    public float Radius { get; set; }

    /// <summary>The knob's offset from the centre for drawing, reference pixels (screen axes, y down).</summary>
    public Vector2 KnobOffset { get; internal set; }
}

/// <summary>
/// The on-screen look area: a pointer that begins on it is held by it until released, and <see cref="Delta"/> is this
/// frame's drag in reference pixels (screen axes: x right, y down), zero when nothing drags. Pointers go to the topmost
/// widget, so put the pad below the buttons it lies under (earlier in the hierarchy or on a canvas of lower sort
/// order).
/// </summary>
public sealed class LookPad : Graphic
{
    public Vector2 Delta { get; internal set; }
}
