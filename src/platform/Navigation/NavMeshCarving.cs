using System.Numerics;
using System.Runtime.CompilerServices;

namespace VoskarGame.Platform;

/// <summary>
/// The walker a mesh is carved for: <see cref="Radius"/> (metres) is how far its centre line keeps from an
/// obstacle; an obstacle blocks a surface when some of it lies higher than <see cref="Step"/> and lower than
/// <see cref="Height"/> above that surface (metres), so a rug is walked over and a lamp above the head passes.
/// </summary>
public readonly record struct NavWalker(float Radius, float Height, float Step);

/// <summary>
/// Cuts obstacles out of walkable polygons before a <see cref="NavMesh"/> is built from them. Each obstacle's
/// outline is grown by the walker's radius (its edges pushed out, its corners mitred, so the grown outline holds
/// every point closer to the obstacle than the radius) and subtracted from every polygon whose walker it blocks.
/// What is left of a polygon is cut into convex pieces along the grown outline's edges; neighbouring pieces meet
/// along collinear edges, which the mesh build turns into portals, so a walk still passes between and round them.
/// Carving runs once, as a level is built: its loops are compiled fully optimised at once rather than warmed up
/// through the runtime's tiers, which would leave the first build running slow code.
/// </summary>
public static class NavMeshCarving
{
    /// <summary>Pieces smaller than this (square metres) are slivers of rounding and are dropped.</summary>
    public const float MinPieceArea = 1e-3f;

    /// <summary>Points this close to a cutting line (metres) count as on it.</summary>
    private const float OnLine = 1e-5f;

    /// <summary>
    /// The polygons with the obstacles cut out, each piece convex and labelled with its polygon's area; a polygon
    /// that no obstacle touches comes back as it was, and one that an obstacle covers entirely is gone.
    /// </summary>
    /// <exception cref="ArgumentException">An obstacle's outline has fewer than three corners or no area.</exception>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static List<NavPolygon> Carve(IReadOnlyList<NavPolygon> polygons, IReadOnlyList<NavObstacle> obstacles,
        NavWalker walker)
    {
        ArgumentNullException.ThrowIfNull(polygons);
        ArgumentNullException.ThrowIfNull(obstacles);
        var grown = new Grown[obstacles.Count];
        for (int i = 0; i < obstacles.Count; i++) grown[i] = Grow(obstacles[i], MathF.Max(0, walker.Radius), i);

        var result = new List<NavPolygon>(polygons.Count);
        var pieces = new List<List<Vector3>>();
        var next = new List<List<Vector3>>();
        foreach (var polygon in polygons)
        {
            var vs = polygon.Vertices;
            if (vs is null || vs.Count < 3)
            {
                result.Add(polygon); // the mesh build says what is wrong with it
                continue;
            }
            float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
            float minY = float.MaxValue, maxY = float.MinValue;
            foreach (var v in vs)
            {
                minX = MathF.Min(minX, v.X); maxX = MathF.Max(maxX, v.X);
                minZ = MathF.Min(minZ, v.Z); maxZ = MathF.Max(maxZ, v.Z);
                minY = MathF.Min(minY, v.Y); maxY = MathF.Max(maxY, v.Y);
            }

            pieces.Clear();
            bool clockwise = SignedArea(vs) < 0;
            var first = new List<Vector3>(vs);
            if (clockwise) first.Reverse();
            pieces.Add(first);
            bool touched = false;
            foreach (var g in grown)
            {
                if (g.MaxX <= minX || g.MinX >= maxX || g.MaxZ <= minZ || g.MinZ >= maxZ) continue;
                // The obstacle must reach into the walker's body above this surface.
                if (g.Obstacle.MaxY <= minY + walker.Step || g.Obstacle.MinY >= maxY + walker.Height) continue;
                next.Clear();
                foreach (var piece in pieces)
                {
                    if (!Overlap(piece, g.Outline))
                    {
                        next.Add(piece);
                        continue;
                    }
                    touched = true;
                    Subtract(piece, g.Outline, next);
                }
                (pieces, next) = (next, pieces);
                if (pieces.Count == 0) break;
            }
            if (!touched)
            {
                result.Add(polygon);
                continue;
            }
            foreach (var piece in pieces)
            {
                if (clockwise) piece.Reverse();
                result.Add(new NavPolygon(piece.ToArray(), polygon.Area));
            }
        }
        return result;
    }

    /// <summary>
    /// An obstacle's outline grown by the radius, counter-clockwise in (x, z) maths orientation, with its bounds.
    /// </summary>
    private readonly record struct Grown(NavObstacle Obstacle, Vector2[] Outline, float MinX, float MaxX, float MinZ,
        float MaxZ);

    private static Grown Grow(NavObstacle o, float radius, int index)
    {
        ArgumentNullException.ThrowIfNull(o);
        var hull = NavObstacle.ConvexHull(o.Outline?.ToArray() ?? []);
        if (hull.Length < 3) throw new ArgumentException($"obstacle {index} ({o.Name}) has no area seen from above",
            "obstacles");
        int n = hull.Length;
        var outline = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var prev = hull[(i + n - 1) % n];
            var at = hull[i];
            var nxt = hull[(i + 1) % n];
            var n0 = OutwardNormal(prev, at);
            var n1 = OutwardNormal(at, nxt);
            // The mitre: where the two edges, each pushed out by the radius, meet.
            outline[i] = at + (n0 + n1) * (radius / (1f + Vector2.Dot(n0, n1)));
        }
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var p in outline)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new Grown(o, outline, min.X, max.X, min.Y, max.Y);
    }

    /// <summary>Unit normal of edge a→b pointing out of a counter-clockwise outline (to the edge's right).</summary>
    private static Vector2 OutwardNormal(Vector2 a, Vector2 b)
    {
        var d = Vector2.Normalize(b - a);
        return new Vector2(d.Y, -d.X);
    }

    /// <summary>True when the two convex outlines share some area (no edge of either separates them).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Overlap(List<Vector3> piece, Vector2[] outline)
    {
        // Separating axes: the edges of the obstacle, then those of the piece.
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var e = outline[(i + 1) % outline.Length] - a;
            float len = e.Length();
            bool allOutside = true;
            foreach (var v in piece)
                if (NavMesh.Cross(e, new Vector2(v.X, v.Z) - a) / len > OnLine) { allOutside = false; break; }
            if (allOutside) return false;
        }
        for (int i = 0; i < piece.Count; i++)
        {
            var a = Flat(piece[i]);
            var e = Flat(piece[(i + 1) % piece.Count]) - a;
            float len = e.Length();
            if (len < 1e-9f) continue;
            bool allOutside = true;
            foreach (var p in outline)
                if (NavMesh.Cross(e, p - a) / len > OnLine) { allOutside = false; break; }
            if (allOutside) return false;
        }
        return true;
    }

    /// <summary>
    /// Adds the convex pieces of <paramref name="piece"/> that lie outside <paramref name="outline"/> to <paramref
    /// name="into"/>: for each edge of the outline in turn, what lies beyond that edge is a piece, and the rest goes on
    /// to the next edge.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Subtract(List<Vector3> piece, Vector2[] outline, List<List<Vector3>> into)
    {
        var rest = piece;
        for (int i = 0; i < outline.Length && rest.Count >= 3; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            var outside = Clip(rest, a, b, keepLeft: false);
            if (outside is not null) into.Add(outside);
            rest = Clip(rest, a, b, keepLeft: true) ?? [];
        }
        // What is left lies inside the grown outline: not walkable.
    }

    /// <summary>
    /// The part of convex <paramref name="poly"/> on one side of the line a→b (left is inside a counter-clockwise
    /// outline), heights carried along its edges; null when that part is a sliver under <see cref="MinPieceArea"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static List<Vector3>? Clip(List<Vector3> poly, Vector2 a, Vector2 b, bool keepLeft)
    {
        var e = b - a;
        float len = e.Length();
        float Side(Vector3 p)
        {
            float s = NavMesh.Cross(e, Flat(p) - a) / len;
            return keepLeft ? s : -s;
        }
        var result = new List<Vector3>(poly.Count + 2);
        int n = poly.Count;
        for (int i = 0; i < n; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % n];
            float sp = Side(p), sq = Side(q);
            if (sp >= -OnLine) result.Add(p);
            // The edge crosses the line properly: add the crossing.
            if ((sp > OnLine && sq < -OnLine) || (sp < -OnLine && sq > OnLine))
                result.Add(Vector3.Lerp(p, q, sp / (sp - sq)));
        }
        Clean(result);
        if (result.Count < 3 || SignedArea(result) < MinPieceArea) return null;
        return result;
    }

    /// <summary>Drops repeated corners and corners on a straight stretch, which cutting leaves behind.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Clean(List<Vector3> poly)
    {
        bool changed = true;
        while (changed && poly.Count >= 3)
        {
            changed = false;
            for (int i = 0; i < poly.Count && poly.Count >= 3; i++)
            {
                var prev = Flat(poly[(i + poly.Count - 1) % poly.Count]);
                var at = Flat(poly[i]);
                var nxt = Flat(poly[(i + 1) % poly.Count]);
                float l0 = Vector2.Distance(prev, at), l1 = Vector2.Distance(at, nxt);
                bool repeated = l1 < 1e-4f;
                bool straight = !repeated && l0 >= 1e-4f
                    && MathF.Abs(NavMesh.Cross(at - prev, nxt - at)) <= OnLine * MathF.Max(l0, l1);
                if (!repeated && !straight) continue;
                poly.RemoveAt(repeated ? (i + 1) % poly.Count : i);
                changed = true;
                i--;
            }
        }
    }

    /// <summary>Area seen from above, positive for counter-clockwise in (x, z) maths orientation.</summary>
    private static float SignedArea(IReadOnlyList<Vector3> vs)
    {
        float area2 = 0;
        for (int i = 0; i < vs.Count; i++)
        {
            var a = vs[i];
            var b = vs[(i + 1) % vs.Count];
            area2 += a.X * b.Z - b.X * a.Z;
        }
        return area2 / 2;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
