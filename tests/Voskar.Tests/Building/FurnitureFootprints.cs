using System.Numerics;
using VoskarGame.Level;
using VoskarGame.Platform;

namespace VoskarGame.Tests.Building;

/// <summary>
/// What the built level's furniture covers, read straight from its colliders (each solid static box on its own,
/// not the mesh build's per-piece boxes), with distances seen from above.
/// </summary>
internal sealed class FurnitureFootprints
{
    public readonly record struct Footprint(string Name, Vector2[] Outline, float MinY, float MaxY);

    public IReadOnlyList<Footprint> Colliders { get; }

    private FurnitureFootprints(IReadOnlyList<Footprint> colliders) => Colliders = colliders;

    public static FurnitureFootprints Of(Scene scene)
    {
        var list = new List<Footprint>();
        foreach (var box in scene.FindRequired("Furniture").GetComponentsInChildren<BoxCollider>())
        {
            if (box.IsTrigger || !box.IsActiveAndEnabled || !box.GameObject.IsStatic) continue;
            var o = NavObstacle.Box(box.Transform.LocalToWorld, box.Center - box.Size / 2, box.Center + box.Size / 2,
                box.GameObject.Name);
            list.Add(new Footprint(o.Name, o.Outline.ToArray(), o.MinY, o.MaxY));
        }
        return new FurnitureFootprints(list);
    }

    /// <summary>
    /// True when the footprint stands in the way of a walker on a floor at height <paramref name="y"/>.
    /// </summary>
    public static bool Blocks(Footprint f, float y) =>
        f.MaxY > y + BuildingNav.Walker.Step && f.MinY < y + BuildingNav.Walker.Height;

    /// <summary>
    /// The nearest furniture collider to the leg a→b seen from above (those in the way at the leg's height), and how
    /// far it is.
    /// </summary>
    public (float Distance, string Name) Nearest(Vector3 a, Vector3 b)
    {
        float y = MathF.Min(a.Y, b.Y);
        float best = float.PositiveInfinity;
        string name = "";
        foreach (var f in Colliders)
        {
            if (!Blocks(f, y)) continue;
            float d = SegmentToPolygon(new(a.X, a.Z), new(b.X, b.Z), f.Outline);
            if (d < best) { best = d; name = f.Name; }
        }
        return (best, name);
    }

    /// <summary>Distance from segment a→b to a convex counter-clockwise polygon (0 when they meet).</summary>
    public static float SegmentToPolygon(Vector2 a, Vector2 b, Vector2[] poly)
    {
        if (SegmentEntersPolygon(a, b, poly)) return 0;
        float best = MathF.Min(PointToPolygonEdge(a, poly), PointToPolygonEdge(b, poly));
        foreach (var p in poly) best = MathF.Min(best, PointToSegment(p, a, b));
        return best;
    }

    private static bool SegmentEntersPolygon(Vector2 a, Vector2 b, Vector2[] poly)
    {
        float t0 = 0, t1 = 1;
        var d = b - a;
        for (int i = 0; i < poly.Length; i++)
        {
            var c = poly[i];
            var e = poly[(i + 1) % poly.Length] - c;
            // Inside is to the left of each edge: cross(e, p − c) > 0.
            float f0 = Cross(e, a - c), fd = Cross(e, d);
            if (MathF.Abs(fd) < 1e-12f)
            {
                if (f0 <= 0) return false;
                continue;
            }
            float t = -f0 / fd;
            if (fd > 0) t0 = MathF.Max(t0, t);
            else t1 = MathF.Min(t1, t);
            if (t0 > t1) return false;
        }
        return true;
    }

    private static float PointToPolygonEdge(Vector2 p, Vector2[] poly)
    {
        float best = float.PositiveInfinity;
        for (int i = 0; i < poly.Length; i++) best =
            MathF.Min(best, PointToSegment(p, poly[i], poly[(i + 1) % poly.Length]));
        return best;
    }

    public static float PointToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-12f), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
