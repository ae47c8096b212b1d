using System.Numerics;

namespace VoskarGame.Platform;

/// <summary>
/// Something standing on the walkable surface that walkers go round: a bed, a table, a cabinet. Its outline is
/// what it covers seen from above, a convex polygon of (x, z) points in metres (either winding); it spans the
/// world heights <see cref="MinY"/> to <see cref="MaxY"/>, metres.
/// </summary>
/// <param name="Outline">Convex outline seen from above, (x, z) in metres.</param>
/// <param name="MinY">Lowest point, world y in metres.</param>
/// <param name="MaxY">Highest point, world y in metres.</param>
/// <param name="Name">A free label for debugging ("Bed2FL").</param>
public sealed record NavObstacle(IReadOnlyList<Vector2> Outline, float MinY, float MaxY, string Name = "")
{
    /// <summary>
    /// The obstacle a box covers: the box from <paramref name="min"/> to <paramref name="max"/> in a space that
    /// <paramref name="localToWorld"/> carries into the world (any rotation; a box turned about y stays a rectangle,
    /// a tilted one covers up to a hexagon).
    /// </summary>
    public static NavObstacle Box(Matrix4x4 localToWorld, Vector3 min, Vector3 max, string name = "")
    {
        Span<Vector2> flat = stackalloc Vector2[8];
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner =
                new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var w = Vector3.Transform(corner, localToWorld);
            flat[i] = new Vector2(w.X, w.Z);
            lo = MathF.Min(lo, w.Y);
            hi = MathF.Max(hi, w.Y);
        }
        return new NavObstacle(ConvexHull(flat), lo, hi, name);
    }

    /// <summary>
    /// The convex hull of <paramref name="points"/>, counter-clockwise in (x, z) maths orientation, without repeated or
    /// collinear corners.
    /// </summary>
    internal static Vector2[] ConvexHull(ReadOnlySpan<Vector2> points)
    {
        var sorted = points.ToArray();
        Array.Sort(sorted, (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        // Andrew's monotone chain: the lower hull left to right, then the upper hull back.
        var hull = new Vector2[sorted.Length * 2];
        int k = 0;
        for (int i = 0; i < sorted.Length; i++)
        {
            while (k >= 2 && NavMesh.Cross(hull[k - 1] - hull[k - 2], sorted[i] - hull[k - 2]) <= 1e-9f) k--;
            hull[k++] = sorted[i];
        }
        for (int i = sorted.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && NavMesh.Cross(hull[k - 1] - hull[k - 2], sorted[i] - hull[k - 2]) <= 1e-9f) k--;
            hull[k++] = sorted[i];
        }
        // The last point is the first again.
        k--;
        return hull.AsSpan(0, Math.Max(0, k)).ToArray();
    }
}
