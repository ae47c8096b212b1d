using VoskarGame.Platform;

namespace VoskarGame.Sandbox;

/// <summary>
/// Makes the sandbox's player-speed slider last. The movement modes write the ordinary walking speed (6 m/s)
/// into the first-person controller every frame; once the slider has been moved, this puts the slider's speed
/// in its place after them. Sprinting (11), crouching (2) and the stand-up step (5) are left as they are.
/// It must run after the sprint controller's per-frame step, so it is attached after it.
/// </summary>
public sealed class SandboxWalkSpeedHold : Component
{
    /// <summary>The ordinary walking speed of the movement modes, metres per second.</summary>
    public const float OrdinaryWalkSpeed = 6f;

    public SandboxController sandbox = null!;
    public FirstPersonController fpsc = null!;

    protected override void Update()
    {
        if (sandbox.sandboxWalkSpeed is float v && fpsc.WalkSpeed == OrdinaryWalkSpeed) fpsc.WalkSpeed = v;
    }
}
