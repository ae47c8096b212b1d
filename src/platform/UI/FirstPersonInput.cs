using System.Numerics;

namespace VoskarGame.Platform;

/// <summary>
/// Feeds the first-person controller each frame: the device move intent plus the on-screen joystick, and the device
/// look intent plus the look pad's drag turned into degrees. Dragging up on the pad looks up; dragging right turns
/// right.
/// </summary>
public sealed class FirstPersonInput : Component
{
    public FirstPersonController Controller = null!;
    public Joystick? Joystick;
    public LookPad? LookPad;

    /// <summary>Degrees of look intent per reference pixel dragged on the look pad.</summary>
    public float LookPadDegreesPerPixel = 0.15f;

    /// <summary>Turns the vertical look round: pushing up (mouse, stick or pad) looks down.</summary>
    public bool InvertY;

    protected internal override void Update()
    {
        var input = Engine.Input;
        // The on-screen stick and pad show only while the player plays by touch (a released stick reads zero).
        if (Joystick is { } js && js.Enabled != input.TouchControls) js.Enabled = input.TouchControls;
        if (LookPad is { } lp && lp.Enabled != input.TouchControls) lp.Enabled = input.TouchControls;
        var move = input.Move + (Joystick is { } j && UISystem.IsVisible(j) ? j.Value : Vector2.Zero);
        if (move.LengthSquared() > 1) move = Vector2.Normalize(move);
        Controller.MoveIntent = move;

        var look = input.Look;
        if (LookPad is { } pad)
            look += new Vector2(pad.Delta.X, -pad.Delta.Y) * LookPadDegreesPerPixel;
        if (InvertY) look.Y = -look.Y;
        Controller.LookIntent = look;
    }
}
