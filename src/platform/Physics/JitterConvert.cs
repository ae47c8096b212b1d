using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace VoskarGame.Platform;

/// <summary>
/// Conversions between System.Numerics and Jitter2's maths types. Both use single precision with the same
/// component order (x, y, z and x, y, z, w), so every conversion is a plain copy.
/// </summary>
internal static class JitterConvert
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix ToJMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJ());

    /// <summary>An axis-aligned box from its world minimum and maximum corners.</summary>
    public static JBoundingBox Box(Vector3 min, Vector3 max) => new(min.ToJ(), max.ToJ());
}
