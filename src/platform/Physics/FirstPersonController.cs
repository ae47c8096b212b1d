using System.Numerics;

namespace VoskarGame.Platform;

/// <summary>
/// First-person walking and looking from intents (move, look). Reads no device: the front end or the
/// on-screen joystick and look pad set <see cref="MoveIntent"/> and <see cref="LookIntent"/>.
/// Each frame it turns the body by the yaw and the camera by the pitch, then walks the object's
/// <see cref="CharacterController"/> in the yaw's frame at <see cref="WalkSpeed"/>, falling under the scene's
/// gravity while airborne. At a time scale of 0 nothing turns or moves (the look of that frame is dropped).
/// </summary>
public sealed class FirstPersonController : Component
{
    private float _fallSpeed;
    private float _appliedYaw = float.NaN;
    private float _appliedPitch = float.NaN;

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

    /// <summary>
    /// The camera (a child object) that pitches up and down; found among the children at level start when not set.
    /// </summary>
    public Transform? CameraTransform { get; set; }

    /// <summary>
    /// Heading of the body, degrees about the world up axis (0 faces +z, 90 faces +x). Read from the object's facing at
    /// level start.
    /// </summary>
    public float Yaw { get; set; }

    /// <summary>Camera pitch, degrees, positive looking up, kept within ±<see cref="PitchLimit"/>.</summary>
    public float Pitch { get; set; }

    public const float PitchLimit = 85f;

    protected internal override void Start()
    {
        var f = Transform.Forward;
        if (f.X * f.X + f.Z * f.Z > 1e-8f) Yaw = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        CameraTransform ??= GameObject.GetComponentInChildren<Camera>()?.Transform;
    }

    protected internal override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        var look = LookIntent;
        LookIntent = Vector2.Zero;
        if (!(dt > 0f)) return;

        Yaw += look.X * LookSensitivityX;
        Pitch = Math.Clamp(Pitch + look.Y * LookSensitivityY, -PitchLimit, PitchLimit);
        float yawRad = Yaw * MathF.PI / 180f;
        if (Yaw != _appliedYaw)
        {
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawRad);
            _appliedYaw = Yaw;
        }
        if (CameraTransform is { } cam && Pitch != _appliedPitch)
        {
            // A positive turn about x tips the view down, so looking up is a negative angle.
            cam.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -Pitch * MathF.PI / 180f);
            _appliedPitch = Pitch;
        }

        var cc = GameObject.GetComponent<CharacterController>();
        if (cc is null || !cc.IsActiveAndEnabled) return;

        var input = MoveIntent;
        if (input.LengthSquared() > 1f) input = Vector2.Normalize(input);
        var forward = new Vector3(MathF.Sin(yawRad), 0f, MathF.Cos(yawRad));
        var right = new Vector3(MathF.Cos(yawRad), 0f, -MathF.Sin(yawRad));
        var walk = (right * input.X + forward * input.Y) * (WalkSpeed * dt);

        if (cc.IsGrounded) _fallSpeed = 0f;
        else _fallSpeed += Scene.Physics.Gravity.Y * dt;
        cc.Move(walk + new Vector3(0f, _fallSpeed * dt, 0f));
        if (cc.IsGrounded && _fallSpeed < 0f) _fallSpeed = 0f;
    }
}
