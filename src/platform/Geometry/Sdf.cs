using System.Numerics;

namespace VoskarGame.Platform;

/// <summary>
/// Signed distances (metres, negative inside) of a few smooth solids, and the smooth blends that join them.
/// </summary>
public static class Sdf
{
    /// <summary>
    /// An ellipsoid of semi-axes <paramref name="radii"/> centred at the origin; close to a true distance near its
    /// surface.
    /// </summary>
    public static float Ellipsoid(Vector3 p, Vector3 radii)
    {
        float k0 = (p / radii).Length();
        float k1 = (p / (radii * radii)).Length();
        return k1 > 1e-9f ? k0 * (k0 - 1f) / k1 : -MathF.Min(radii.X, MathF.Min(radii.Y, radii.Z));
    }

    /// <summary>
    /// A capsule that tapers from radius <paramref name="ra"/> at <paramref name="a"/> to <paramref name="rb"/> at
    /// <paramref name="b"/>.
    /// </summary>
    public static float RoundCone(Vector3 p, Vector3 a, Vector3 b, float ra, float rb)
    {
        var ba = b - a;
        float l2 = Vector3.Dot(ba, ba);
        if (l2 < 1e-12f) return (p - a).Length() - MathF.Max(ra, rb);
        float rr = ra - rb;
        float a2 = l2 - rr * rr;
        float il2 = 1f / l2;
        var pa = p - a;
        float y = Vector3.Dot(pa, ba);
        float z = y - l2;
        var w = pa * l2 - ba * y;
        float x2 = Vector3.Dot(w, w);
        float y2 = y * y * l2;
        float z2 = z * z * l2;
        float k = MathF.Sign(rr) * rr * rr * x2;
        if (MathF.Sign(z) * a2 * z2 > k) return MathF.Sqrt(x2 + z2) * il2 - rb;
        if (MathF.Sign(y) * a2 * y2 < k) return MathF.Sqrt(x2 + y2) * il2 - ra;
        return (MathF.Sqrt(x2 * a2 * il2) + y * rr) * il2 - ra;
    }

    /// <summary>The union of two solids with a fillet about <paramref name="k"/> metres wide where they meet.</summary>
    public static float SmoothUnion(float a, float b, float k)
    {
        if (k <= 0f) return MathF.Min(a, b);
        float h = MathF.Max(k - MathF.Abs(a - b), 0f) / k;
        return MathF.Min(a, b) - h * h * k * 0.25f;
    }

    /// <summary>
    /// Solid <paramref name="a"/> with <paramref name="b"/> carved out of it, the cut's rim rounded about
    /// <paramref name="k"/> metres.
    /// </summary>
    public static float SmoothSubtract(float a, float b, float k) => -SmoothUnion(-a, b, k);
}
