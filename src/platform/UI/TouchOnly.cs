namespace VoskarGame.Platform;

/// <summary>
/// Marks an on-screen control (and everything below it) that only a touch screen needs. A front end with keys, a mouse
/// or a gamepad may leave it undrawn while <see cref="InputState.TouchControls"/> is off; it stays what it is for the
/// game (active, enabled, its picture), and a key still presses it as before.
/// </summary>
public sealed class TouchOnly : Component
{
}
