namespace VoskarGame.Platform;

/// <summary>The names of the controls that keys, gamepad buttons and on-screen buttons stand for.</summary>
public static class Controls
{
    public const string Interact = "interact";
    public const string Drop = "drop";
    public const string Sprint = "sprint";
    public const string Crouch = "crouch";
    public const string Flashlight = "flashlight";
    public const string Pause = "pause";
    public const string Sandbox = "sandbox";

    /// <summary>Every control a key can be bound to, in the order the key-binding list shows them.</summary>
    public static readonly IReadOnlyList<string> All = [Interact, Drop, Sprint, Crouch, Flashlight, Pause, Sandbox];
}
