using System.Numerics;

namespace Voskar.Platform;

/// <summary>
/// Feeds the first-person controller each frame: the device move intent plus the on-screen joystick, and the device look
/// intent plus the look pad's drag turned into degrees. Dragging up on the pad looks up; dragging right turns right.
/// </summary>
public sealed class FirstPersonInput : Component
{
    public FirstPersonController Controller = null!;
    public Joystick? Joystick;
    public LookPad? LookPad;

    /// <summary>Degrees of look intent per reference pixel dragged on the look pad.</summary>
    public float LookPadDegreesPerPixel = 0.15f;

    protected internal override void Update()
    {
        var input = Engine.Input;
        var move = input.Move + (Joystick is { } j && UISystem.IsVisible(j) ? j.Value : Vector2.Zero);
        if (move.LengthSquared() > 1) move = Vector2.Normalize(move);
        Controller.MoveIntent = move;

        var look = input.Look;
        if (LookPad is { } pad)
            look += new Vector2(pad.Delta.X, -pad.Delta.Y) * LookPadDegreesPerPixel;
        Controller.LookIntent = look;
    }
}
