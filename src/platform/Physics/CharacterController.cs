using System.Numerics;

namespace Voskar.Platform;

/// <summary>
/// A capsule that walks: moved by <see cref="Move"/>, it slides along walls, furniture and closed doors,
/// steps up stairs and ramps, and stays on the ground. It is a collider, so rays and triggers see it.
/// </summary>
public sealed class CharacterController : Collider
{
    /// <summary>Full height, metres (1.8 standing, 0.4 crouched). Changing it keeps the feet where they are.</summary>
    public float Height { get; set; } = 1.8f;
    public float Radius { get; set; } = 0.35f;

    /// <summary>Highest ledge it steps onto without jumping, metres.</summary>
    public float StepOffset { get; set; } = 0.35f;

    /// <summary>Velocity of the last move, metres per second (all three axes).</summary>
    public Vector3 Velocity { get; internal set; }

    public bool IsGrounded { get; internal set; }

    /// <summary>Moves by <paramref name="motion"/> metres, colliding with the world.</summary>
    public void Move(Vector3 motion) => throw new NotImplementedException();
}

/// <summary>
/// First-person walking and looking from intents (move, look). Reads no device: the front end or the
/// on-screen joystick and look pad set <see cref="MoveIntent"/> and <see cref="LookIntent"/>.
/// </summary>
public sealed class FirstPersonController : Component
{
    /// <summary>Walking speed, metres per second.</summary>
    public float WalkSpeed { get; set; } = 6f;

    /// <summary>Running speed, metres per second; the game never changes it.</summary>
    public float RunSpeed { get; set; } = 11f;

    /// <summary>Degrees turned per unit of look intent, horizontally and vertically.</summary>
    public float LookSensitivityX { get; set; } = 1f;
    public float LookSensitivityY { get; set; } = 1f;

    /// <summary>Sets the horizontal and vertical look sensitivity together.</summary>
    public void SetLookSensitivity(float value)
    {
        LookSensitivityX = value;
        LookSensitivityY = value;
    }

    /// <summary>x strafes right, y walks forward, length up to 1. Held until changed.</summary>
    public Vector2 MoveIntent { get; set; }

    /// <summary>Look this frame: x turns right, y looks up. Consumed each frame.</summary>
    public Vector2 LookIntent { get; set; }

    /// <summary>The camera (a child object) that pitches up and down.</summary>
    public Transform? CameraTransform { get; set; }

    public float Yaw { get; set; }
    public float Pitch { get; set; }
}
