using System.Numerics;

namespace VoskarGame.Platform;

/// <summary>
/// Rotation helpers. The world is y-up; Euler angles are in degrees and are applied
/// about z first, then x, then y (so a yaw is always the outermost turn).
/// </summary>
public static class Euler
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Rotation for Euler angles (degrees), applied z, then x, then y.</summary>
    public static Quaternion ToQuaternion(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);
        // Concatenate(a, b) is "a, then b".
        return Quaternion.Normalize(Quaternion.Concatenate(Quaternion.Concatenate(qz, qx), qy));
    }

    public static Quaternion ToQuaternion(Vector3 degrees) => ToQuaternion(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Yaw about y (degrees) then pitch about x, the usual first-person camera split.</summary>
    public static Quaternion YawPitch(float yawDegrees, float pitchDegrees)
        => ToQuaternion(pitchDegrees, yawDegrees, 0f);

    /// <summary>Rotates a vector by a quaternion.</summary>
    public static Vector3 Rotate(this Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    /// <summary>
    /// The shortest rotation that turns the forward axis (+z) to face <paramref name="direction"/>, keeping y up.
    /// </summary>
    public static Quaternion LookRotation(Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var d = Vector3.Normalize(direction);
        float yaw = MathF.Atan2(d.X, d.Z) * Rad2Deg;
        float pitch = -MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) * Rad2Deg;
        return YawPitch(yaw, pitch);
    }

    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float delta = DeltaAngle(current, target);
        if (MathF.Abs(delta) <= maxDelta) return target;
        return current + MathF.Sign(delta) * maxDelta;
    }

    /// <summary>Signed smallest difference between two angles in degrees, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        float d = (target - current) % 360f;
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        return d;
    }
}
