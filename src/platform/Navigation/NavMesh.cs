using System.Numerics;
using System.Text;

namespace VoskarGame.Platform;

/// <summary>
/// A link between two polygons of a <see cref="NavMesh"/>: the stretch of edge they share, in metres.
/// </summary>
/// <param name="PolygonA">The lower polygon index.</param>
/// <param name="PolygonB">The higher polygon index.</param>
/// <param name="Start">One end of the shared stretch.</param>
/// <param name="End">The other end.</param>
public readonly record struct NavPortal(int PolygonA, int PolygonB, Vector3 Start, Vector3 End)
{
    public float Width => Vector3.Distance(Start, End);
}

/// <summary>
/// A navigation mesh built from convex walkable polygons (y up, metres). Two polygons are linked where
/// their edges lie on one line and overlap: a fully shared edge (same two corners, in either order) or a
/// partial overlap such as a corridor meeting a room along part of its wall. Polygons laid partly over one
/// another at the same height are linked as well. Queries map points to the
/// mesh with explicit extents and find paths with A* over the polygons and a funnel pass.
/// A mesh is immutable once built; its queries reuse internal buffers, so one mesh serves one thread.
/// </summary>
public sealed partial class NavMesh
{
    /// <summary>
    /// Two edges are collinear when each end of one lies within this horizontal distance (metres) of the other's line.
    /// </summary>
    public const float EdgeTolerance = 0.05f;

    /// <summary>
    /// …and within this vertical distance (metres) of it, so a ramp's foot joins the floor it starts on.
    /// </summary>
    public const float EdgeHeightTolerance = 0.1f;

    /// <summary>Overlaps shorter than this (metres) are corners touching, not passages, and make no link.</summary>
    public const float MinPortalWidth = 0.05f;

    /// <summary>
    /// Default horizontal query extent (metres): a point this far outside a polygon's outline still maps to it.
    /// </summary>
    public const float QueryHorizontalExtent = 0.25f;

    /// <summary>
    /// Default vertical query extent (metres): a point maps to a polygon whose surface is at most this far
    /// below or above it (inclusive). Integer points 1 m above a floor count; floors 4 m apart stay apart.
    /// </summary>
    public const float QueryVerticalExtent = 1.0f;

    private readonly NavPolygon[] _source;
    private readonly Poly[] _polys;
    private readonly Vector2[] _verts; // xz of every polygon's corners, counter-clockwise in (x, z) maths orientation
    private readonly float[] _vertY;
    private readonly Link[] _links;
    private readonly NavPortal[] _portals;
    private readonly int[] _island;
    private readonly Grid _grid;

    private NavMesh(NavPolygon[] source, Poly[] polys, Vector2[] verts, float[] vertY, Link[] links,
        NavPortal[] portals, int[] island, int islandCount, Grid grid)
    {
        _source = source;
        _polys = polys;
        _verts = verts;
        _vertY = vertY;
        _links = links;
        _portals = portals;
        _island = island;
        IslandCount = islandCount;
        _grid = grid;
        _search = new SearchBuffers(polys.Length);
    }

    /// <summary>The polygons the mesh was built from, in the order given.</summary>
    public IReadOnlyList<NavPolygon> Polygons => _source;

    /// <summary>Every link between two polygons, each listed once.</summary>
    public IReadOnlyList<NavPortal> Portals => _portals;

    /// <summary>Number of separate walkable regions (polygons connected through links form one).</summary>
    public int IslandCount { get; }

    /// <summary>The region a polygon belongs to, 0 to <see cref="IslandCount"/> − 1.</summary>
    public int IslandOf(int polygon) => _island[polygon];

    /// <summary>Indices of the polygons linked to <paramref name="polygon"/> (one entry per link).</summary>
    public IEnumerable<int> NeighboursOf(int polygon)
    {
        var p = _polys[polygon];
        for (int i = p.FirstLink; i < p.FirstLink + p.LinkCount; i++) yield return _links[i].Neighbour;
    }

    /// <summary>
    /// Builds a mesh. Each polygon must be convex seen from above, with at least three corners and a
    /// surface that is not vertical; either winding is accepted (counter-clockwise is the convention).
    /// </summary>
    /// <exception cref="ArgumentException">A polygon is degenerate, vertical or not convex.</exception>
    public static NavMesh Build(IReadOnlyList<NavPolygon> polygons)
    {
        ArgumentNullException.ThrowIfNull(polygons);
        var source = polygons.ToArray();
        var polys = new Poly[source.Length];
        var verts = new List<Vector2>();
        var vertY = new List<float>();

        for (int pi = 0; pi < source.Length; pi++)
        {
            var vs = source[pi].Vertices
                ?? throw new ArgumentException($"polygon {pi} has no vertices", nameof(polygons));
            if (vs.Count < 3) throw new ArgumentException($"polygon {pi} has {vs.Count} corners; at least 3 are needed",
                nameof(polygons));
            foreach (var v in vs)
                if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
                    throw new ArgumentException($"polygon {pi} has a corner that is not finite", nameof(polygons));

            float area2 = 0;
            for (int i = 0; i < vs.Count; i++)
            {
                var a = vs[i];
                var b = vs[(i + 1) % vs.Count];
                area2 += a.X * b.Z - b.X * a.Z;
            }
            if (MathF.Abs(area2) < 1e-6f)
                throw new ArgumentException($"polygon {pi} has no area seen from above (degenerate or vertical)",
                    nameof(polygons));

            int first = verts.Count;
            bool reverse = area2 < 0;
            for (int i = 0; i < vs.Count; i++)
            {
                var v = vs[reverse ? vs.Count - 1 - i : i];
                verts.Add(new Vector2(v.X, v.Z));
                vertY.Add(v.Y);
            }

            // Newell's normal copes with slightly non-planar quads from rounding.
            Vector3 n = Vector3.Zero, centre = Vector3.Zero;
            Vector2 min = new(float.MaxValue), max = new(float.MinValue);
            float minY = float.MaxValue, maxY = float.MinValue;
            for (int i = 0; i < vs.Count; i++)
            {
                var a = vs[i];
                var b = vs[(i + 1) % vs.Count];
                n += new Vector3((a.Y - b.Y) * (a.Z + b.Z), (a.Z - b.Z) * (a.X + b.X), (a.X - b.X) * (a.Y + b.Y));
                centre += a;
                min = Vector2.Min(min, new Vector2(a.X, a.Z));
                max = Vector2.Max(max, new Vector2(a.X, a.Z));
                minY = MathF.Min(minY, a.Y);
                maxY = MathF.Max(maxY, a.Y);
            }
            centre /= vs.Count;
            n = Vector3.Normalize(n);
            if (n.Y < 0) n = -n;
            if (n.Y < 0.05f)
                throw new ArgumentException($"polygon {pi} is too steep to walk on", nameof(polygons));

            polys[pi] = new Poly
            {
                FirstVert = first,
                VertCount = vs.Count,
                Normal = n,
                Centre = centre,
                Min = min,
                Max = max,
                MinY = minY,
                MaxY = maxY,
            };

            for (int i = 0; i < vs.Count; i++)
            {
                var a = verts[first + i];
                var b = verts[first + (i + 1) % vs.Count];
                var c = verts[first + (i + 2) % vs.Count];
                if (Cross(b - a, c - b) < -1e-5f * MathF.Max(1f, (b - a).Length() * (c - b).Length()))
                    throw new ArgumentException($"polygon {pi} is not convex at corner {(i + 1) % vs.Count}",
                        nameof(polygons));
            }
        }

        var vArr = verts.ToArray();
        var yArr = vertY.ToArray();
        var grid = Grid.Build(polys);
        var (links, portals) = Connect(polys, vArr, yArr, grid);
        var island = new int[polys.Length];
        int islands = FloodIslands(polys, links, island);
        var mesh = new NavMesh(source, polys, vArr, yArr, links, portals, island, islands, grid);
        mesh.MarkWallCorners();
        return mesh;
    }

    /// <summary>
    /// Flags the portal ends that are corners of an obstacle (door jambs, wall ends): around such an end the mesh
    /// covers clearly more than half, but not all, of a small circle (<see cref="WallProbe"/>) at its height.
    /// </summary>
    private void MarkWallCorners()
    {
        var cache = new Dictionary<Vector3, bool>();
        var near = new List<int>();
        for (int i = 0; i < _links.Length; i++)
        {
            var l = _links[i];
            _links[i] = l with { RightAtWall = AtWall(l.Right), LeftAtWall = AtWall(l.Left) };
        }

        bool AtWall(Vector3 p)
        {
            if (cache.TryGetValue(p, out bool wall)) return wall;
            // The few polygons within the probe's reach, looked up once for all sixteen probes.
            var xz = new Vector2(p.X, p.Z);
            near.Clear();
            _grid.Collect(xz - new Vector2(WallProbe), xz + new Vector2(WallProbe), near);
            int kept = 0;
            for (int i = 0; i < near.Count; i++)
            {
                int q = near[i];
                ref readonly var pq = ref _polys[q];
                if (xz.X < pq.Min.X - WallProbe || xz.X > pq.Max.X + WallProbe || xz.Y < pq.Min.Y - WallProbe
                    || xz.Y > pq.Max.Y + WallProbe
                    || p.Y < pq.MinY - EdgeHeightTolerance || p.Y > pq.MaxY + EdgeHeightTolerance) continue;
                near[kept++] = q;
            }
            near.RemoveRange(kept, near.Count - kept);
            int open = 0;
            for (int k = 0; k < 16; k++)
            {
                float a = (k + 0.5f) * (MathF.PI / 8f);
                var probe = xz + new Vector2(MathF.Cos(a), MathF.Sin(a)) * WallProbe;
                foreach (int q in near)
                {
                    if (!ContainsXZ(q, probe.X, probe.Y, 0f)
                        || MathF.Abs(p.Y - HeightOn(q, probe)) > EdgeHeightTolerance) continue;
                    open++;
                    break;
                }
            }
            // Floor all round: open floor. About half: a straight stretch of outline, which a taut path never
            // bends round. Floor on clearly more than half: the corner of an obstacle jutting into the floor.
            wall = open is >= 10 and < 16;
            cache[p] = wall;
            return wall;
        }
    }

    /// <summary>
    /// Radius of the circle probed around a portal's end to tell a wall corner from open floor, metres.
    /// </summary>
    private const float WallProbe = 0.02f;

    /// <summary>
    /// Finds every pair of collinear, overlapping edges of different polygons and links them both ways.
    /// </summary>
    private static (Link[], NavPortal[]) Connect(Poly[] polys, Vector2[] verts, float[] vertY, Grid grid)
    {
        var perPoly = new List<Link>[polys.Length];
        for (int i = 0; i < polys.Length; i++) perPoly[i] = new List<Link>();
        var portals = new List<NavPortal>();
        var candidates = new List<int>();

        for (int p = 0; p < polys.Length; p++)
        {
            ref readonly var pp = ref polys[p];
            candidates.Clear();
            grid.Collect(pp.Min - new Vector2(EdgeTolerance), pp.Max + new Vector2(EdgeTolerance), candidates);
            foreach (int q in candidates)
            {
                if (q <= p) continue;
                ref readonly var qq = ref polys[q];
                if (qq.MinY > pp.MaxY + EdgeHeightTolerance || qq.MaxY < pp.MinY - EdgeHeightTolerance) continue;
                if (qq.Min.X > pp.Max.X + EdgeTolerance || qq.Max.X < pp.Min.X - EdgeTolerance
                    || qq.Min.Y > pp.Max.Y + EdgeTolerance || qq.Max.Y < pp.Min.Y - EdgeTolerance) continue;

                bool linked = false;
                for (int i = 0; i < pp.VertCount; i++)
                {
                    int ia = pp.FirstVert + i, ib = pp.FirstVert + (i + 1) % pp.VertCount;
                    for (int j = 0; j < qq.VertCount; j++)
                    {
                        int ja = qq.FirstVert + j, jb = qq.FirstVert + (j + 1) % qq.VertCount;
                        if (!Overlap(verts, vertY, ia, ib, ja, jb, out var s, out var e)) continue;
                        // s→e runs along p's edge, so from p the passage has s on the right and e on the left;
                        // q's edge runs the other way.
                        perPoly[p].Add(new Link(q, s, e));
                        perPoly[q].Add(new Link(p, e, s));
                        portals.Add(new NavPortal(p, q, s, e));
                        linked = true;
                    }
                }
                if (!linked && Overlapping(polys, verts, p, q, out var os, out var oe))
                {
                    perPoly[p].Add(new Link(q, os, oe));
                    perPoly[q].Add(new Link(p, oe, os));
                    portals.Add(new NavPortal(p, q, os, oe));
                }
            }
        }

        var links = new List<Link>();
        for (int p = 0; p < polys.Length; p++)
        {
            polys[p].FirstLink = links.Count;
            polys[p].LinkCount = perPoly[p].Count;
            links.AddRange(perPoly[p]);
        }
        return (links.ToArray(), portals.ToArray());
    }

    /// <summary>
    /// True when edge a→b and edge c→d lie on one line (within the tolerances), face each other and overlap
    /// by at least <see cref="MinPortalWidth"/>; <paramref name="s"/>→<paramref name="e"/> is the overlap, along a→b.
    /// </summary>
    private static bool Overlap(Vector2[] v, float[] y, int ia, int ib, int ja, int jb, out Vector3 s, out Vector3 e)
    {
        s = e = default;
        Vector2 a = v[ia], b = v[ib], c = v[ja], d = v[jb];
        Vector2 ab = b - a;
        float len = ab.Length();
        if (len < MinPortalWidth) return false;
        Vector2 dir = ab / len;
        // Facing each other: neighbouring convex polygons wind their shared edge in opposite directions.
        if (Vector2.Dot(d - c, dir) >= 0) return false;
        float dc = Cross(dir, c - a), dd = Cross(dir, d - a);
        if (MathF.Abs(dc) > EdgeTolerance || MathF.Abs(dd) > EdgeTolerance) return false;

        float tc = Vector2.Dot(c - a, dir), td = Vector2.Dot(d - a, dir);
        float t0 = MathF.Max(0, MathF.Min(tc, td));
        float t1 = MathF.Min(len, MathF.Max(tc, td));
        if (t1 - t0 < MinPortalWidth) return false;

        // Heights: both edges must agree along the whole overlap.
        float ya = y[ia], yb = y[ib], yc = y[ja], yd = y[jb];
        float H1(float t) => ya + (yb - ya) * (t / len);
        float H2(float t) => MathF.Abs(td - tc) < 1e-6f ? yc : yc + (yd - yc) * ((t - tc) / (td - tc));
        if (MathF.Abs(H1(t0) - H2(t0)) > EdgeHeightTolerance
            || MathF.Abs(H1(t1) - H2(t1)) > EdgeHeightTolerance) return false;

        var p0 = a + dir * t0;
        var p1 = a + dir * t1;
        s = new Vector3(p0.X, H1(t0), p0.Y);
        e = new Vector3(p1.X, H1(t1), p1.Y);
        return true;
    }

    /// <summary>
    /// Polygons laid over one another at the same height (a doorway strip pushed a little into the rooms it
    /// joins) are linked too: through the longest stretch of either's edge that lies inside the other, provided
    /// both surfaces agree in height along it. From <paramref name="p"/>, <paramref name="s"/> is on the right.
    /// </summary>
    private static bool Overlapping(Poly[] polys, Vector2[] v, int p, int q, out Vector3 s, out Vector3 e)
    {
        s = e = default;
        float best = MinPortalWidth;
        bool found = false;
        for (int pass = 0; pass < 2; pass++)
        {
            int owner = pass == 0 ? p : q, other = pass == 0 ? q : p;
            ref readonly var po = ref polys[owner];
            for (int i = 0; i < po.VertCount; i++)
            {
                var a = v[po.FirstVert + i];
                var b = v[po.FirstVert + (i + 1) % po.VertCount];
                if (!ClipToOutline(polys[other], v, a, b, out var t0, out var t1)) continue;
                var u = Vector2.Lerp(a, b, t0);
                var w = Vector2.Lerp(a, b, t1);
                float len = Vector2.Distance(u, w);
                if (len <= best) continue;
                float hu = PlaneHeight(polys[owner], u), hw = PlaneHeight(polys[owner], w);
                if (MathF.Abs(hu - PlaneHeight(polys[other], u)) > EdgeHeightTolerance
                    || MathF.Abs(hw - PlaneHeight(polys[other], w)) > EdgeHeightTolerance) continue;
                best = len;
                found = true;
                var u3 = new Vector3(u.X, hu, u.Y);
                var w3 = new Vector3(w.X, hw, w.Y);
                // Leaving p across p's own edge: its start is on the right. Entering q across q's edge: its end is.
                (s, e) = pass == 0 ? (u3, w3) : (w3, u3);
            }
        }
        return found;
    }

    /// <summary>
    /// The part of segment a→b strictly inside a convex outline (by more than <see cref="EdgeTolerance"/>), as
    /// parameters t0 &lt; t1.
    /// </summary>
    private static bool ClipToOutline(in Poly poly, Vector2[] v, Vector2 a, Vector2 b, out float t0, out float t1)
    {
        t0 = 0;
        t1 = 1;
        var d = b - a;
        for (int i = 0; i < poly.VertCount; i++)
        {
            var c = v[poly.FirstVert + i];
            var n = v[poly.FirstVert + (i + 1) % poly.VertCount] - c;
            float len = n.Length();
            if (len < 1e-9f) continue;
            // Signed distance inside this edge's line, less the tolerance: collinear touching is the edge case, not this one.
            float f0 = Cross(n, a - c) / len - EdgeTolerance;
            float fd = Cross(n, d) / len;
            if (MathF.Abs(fd) < 1e-9f)
            {
                if (f0 < 0) return false;
                continue;
            }
            float t = -f0 / fd;
            if (fd > 0) t0 = MathF.Max(t0, t);
            else t1 = MathF.Min(t1, t);
            if (t0 >= t1) return false;
        }
        return true;
    }

    private static float PlaneHeight(in Poly poly, Vector2 xz)
    {
        var n = poly.Normal;
        return poly.Centre.Y - (n.X * (xz.X - poly.Centre.X) + n.Z * (xz.Y - poly.Centre.Z)) / n.Y;
    }

    private static int FloodIslands(Poly[] polys, Link[] links, int[] island)
    {
        Array.Fill(island, -1);
        var stack = new Stack<int>();
        int count = 0;
        for (int i = 0; i < polys.Length; i++)
        {
            if (island[i] >= 0) continue;
            island[i] = count;
            stack.Push(i);
            while (stack.Count > 0)
            {
                int p = stack.Pop();
                for (int l = polys[p].FirstLink; l < polys[p].FirstLink + polys[p].LinkCount; l++)
                {
                    int n = links[l].Neighbour;
                    if (island[n] >= 0) continue;
                    island[n] = count;
                    stack.Push(n);
                }
            }
            count++;
        }
        return count;
    }

    // ---------------------------------------------------------------- point queries

    /// <summary>True when <paramref name="point"/> maps to the mesh with the default query extents.</summary>
    public bool IsOnMesh(Vector3 point) => FindPolygon(point, QueryHorizontalExtent, QueryVerticalExtent, out _) >= 0;

    /// <summary>
    /// The polygon that <paramref name="point"/> maps to, or −1: among the polygons whose outline is within
    /// <paramref name="horizontalExtent"/> metres of the point seen from above and whose surface there is within
    /// <paramref name="verticalExtent"/> metres below or above it, the nearest one.
    /// <paramref name="onSurface"/> is the point moved onto that polygon's surface (inside its outline).
    /// </summary>
    public int FindPolygon(Vector3 point, float horizontalExtent, float verticalExtent, out Vector3 onSurface)
    {
        onSurface = point;
        int best = -1;
        float bestCost = float.MaxValue;
        var xz = new Vector2(point.X, point.Z);
        var cells = _grid.CellRange(xz - new Vector2(horizontalExtent), xz + new Vector2(horizontalExtent));
        for (int cz = cells.Z0; cz <= cells.Z1; cz++)
            for (int cx = cells.X0; cx <= cells.X1; cx++)
            {
                foreach (int p in _grid.Cell(cx, cz))
                {
                    ref readonly var pp = ref _polys[p];
                    if (xz.X < pp.Min.X - horizontalExtent || xz.X > pp.Max.X + horizontalExtent
                        || xz.Y < pp.Min.Y - horizontalExtent || xz.Y > pp.Max.Y + horizontalExtent) continue;
                    if (point.Y < pp.MinY - verticalExtent || point.Y > pp.MaxY + verticalExtent) continue;
                    var c = ClosestInOutline(p, xz);
                    float dh = Vector2.Distance(c, xz);
                    if (dh > horizontalExtent) continue;
                    float h = HeightOn(p, c);
                    float dv = MathF.Abs(point.Y - h);
                    if (dv > verticalExtent) continue;
                    float cost = dh * dh + dv * dv;
                    if (cost < bestCost)
                    {
                        bestCost = cost;
                        best = p;
                        onSurface = new Vector3(c.X, h, c.Y);
                    }
                }
            }
        return best;
    }

    /// <summary>
    /// The nearest point of the mesh within <paramref name="maxDistance"/> metres (straight-line distance);
    /// false, with <paramref name="onMesh"/> = <paramref name="point"/>, when the mesh is farther than that.
    /// </summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 onMesh)
    {
        int p = Nearest(point, maxDistance, -1, out onMesh);
        if (p < 0) onMesh = point;
        return p >= 0;
    }

    /// <summary>
    /// The nearest point of the whole mesh to <paramref name="point"/> (the point itself for an empty mesh).
    /// </summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        Nearest(point, float.PositiveInfinity, -1, out var q);
        return q;
    }

    /// <summary>
    /// The nearest point of the mesh that can be reached from <paramref name="from"/>'s region; false when <paramref
    /// name="from"/> is off the mesh.
    /// </summary>
    public bool ClosestReachablePoint(Vector3 from, Vector3 point, out Vector3 reachable)
    {
        int start = FindPolygon(from, QueryHorizontalExtent, QueryVerticalExtent, out _);
        reachable = point;
        if (start < 0) return false;
        return Nearest(point, float.PositiveInfinity, _island[start], out reachable) >= 0;
    }

    /// <summary>
    /// The nearest point to <paramref name="point"/> in the region of polygon <paramref name="from"/>.
    /// </summary>
    internal Vector3 ClosestPointInIslandOf(int from, Vector3 point)
    {
        Nearest(point, float.PositiveInfinity, _island[from], out var q);
        return q;
    }

    /// <summary>Height (y) of a polygon's surface at (x, z), metres.</summary>
    public float HeightAt(int polygon, float x, float z) => HeightOn(polygon, new Vector2(x, z));

    /// <summary>
    /// True when (x, z) lies inside the polygon's outline, enlarged by <paramref name="margin"/> metres.
    /// </summary>
    public bool ContainsXZ(int polygon, float x, float z, float margin = 1e-3f)
    {
        ref readonly var pp = ref _polys[polygon];
        var p = new Vector2(x, z);
        if (p.X < pp.Min.X - margin || p.X > pp.Max.X + margin || p.Y < pp.Min.Y - margin
            || p.Y > pp.Max.Y + margin) return false;
        for (int i = 0; i < pp.VertCount; i++)
        {
            var a = _verts[pp.FirstVert + i];
            var b = _verts[pp.FirstVert + (i + 1) % pp.VertCount];
            var ab = b - a;
            float len = ab.Length();
            if (len < 1e-9f) continue;
            if (Cross(ab, p - a) / len < -margin) return false;
        }
        return true;
    }

    /// <summary>
    /// Nearest polygon point to <paramref name="point"/>, optionally only within one island; −1 when none is within
    /// reach.
    /// </summary>
    private int Nearest(Vector3 point, float maxDistance, int island, out Vector3 best)
    {
        best = point;
        int bestPoly = -1;
        float bestD2 = maxDistance * maxDistance;
        if (float.IsPositiveInfinity(maxDistance))
        {
            // Whole mesh: bounds first, so most polygons are dismissed by one box test.
            for (int p = 0; p < _polys.Length; p++) Consider(p, ref bestPoly, ref bestD2, ref best);
            return bestPoly;
        }
        var xz = new Vector2(point.X, point.Z);
        var cells = _grid.CellRange(xz - new Vector2(maxDistance), xz + new Vector2(maxDistance));
        for (int cz = cells.Z0; cz <= cells.Z1; cz++)
            for (int cx = cells.X0; cx <= cells.X1; cx++)
                foreach (int p in _grid.Cell(cx, cz))
                    Consider(p, ref bestPoly, ref bestD2, ref best);
        return bestPoly;

        void Consider(int p, ref int bp, ref float bd2, ref Vector3 b)
        {
            if (island >= 0 && _island[p] != island) return;
            ref readonly var pp = ref _polys[p];
            float dx = MathF.Max(0, MathF.Max(pp.Min.X - point.X, point.X - pp.Max.X));
            float dz = MathF.Max(0, MathF.Max(pp.Min.Y - point.Z, point.Z - pp.Max.Y));
            float dy = MathF.Max(0, MathF.Max(pp.MinY - point.Y, point.Y - pp.MaxY));
            float lower = dx * dx + dy * dy + dz * dz;
            if (lower > bd2 || (lower == bd2 && bp >= 0)) return;
            var q = ClosestOnPolygon(p, point);
            float d2 = Vector3.DistanceSquared(q, point);
            if (d2 < bd2 || (bp < 0 && d2 <= bd2))
            {
                bd2 = d2;
                bp = p;
                b = q;
            }
        }
    }

    /// <summary>
    /// Nearest point of polygon <paramref name="p"/> (its surface, outline included) to a point in space.
    /// </summary>
    private Vector3 ClosestOnPolygon(int p, Vector3 point)
    {
        ref readonly var pp = ref _polys[p];
        // Straight down the plane's normal first: if that lands inside, it is the nearest point.
        var onPlane = point - pp.Normal * Vector3.Dot(point - pp.Centre, pp.Normal);
        if (ContainsXZ(p, onPlane.X, onPlane.Z, 0f)) return new Vector3(onPlane.X,
            HeightOn(p, new Vector2(onPlane.X, onPlane.Z)), onPlane.Z);
        Vector3 best = default;
        float bestD2 = float.MaxValue;
        for (int i = 0; i < pp.VertCount; i++)
        {
            var a = Corner(pp.FirstVert + i);
            var b = Corner(pp.FirstVert + (i + 1) % pp.VertCount);
            var q = ClosestOnSegment(a, b, point);
            float d2 = Vector3.DistanceSquared(q, point);
            if (d2 < bestD2) { bestD2 = d2; best = q; }
        }
        return best;
    }

    /// <summary>
    /// Nearest point to <paramref name="p"/> inside polygon <paramref name="poly"/>'s outline, seen from above.
    /// </summary>
    private Vector2 ClosestInOutline(int poly, Vector2 p)
    {
        ref readonly var pp = ref _polys[poly];
        bool inside = true;
        for (int i = 0; i < pp.VertCount && inside; i++)
            if (Cross(_verts[pp.FirstVert + (i + 1) % pp.VertCount] - _verts[pp.FirstVert + i],
                p - _verts[pp.FirstVert + i]) < 0) inside = false;
        if (inside) return p;
        Vector2 best = p;
        float bestD2 = float.MaxValue;
        for (int i = 0; i < pp.VertCount; i++)
        {
            var a = _verts[pp.FirstVert + i];
            var b = _verts[pp.FirstVert + (i + 1) % pp.VertCount];
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-12f), 0, 1);
            var q = a + ab * t;
            float d2 = Vector2.DistanceSquared(p, q);
            if (d2 < bestD2) { bestD2 = d2; best = q; }
        }
        return best;
    }

    private float HeightOn(int poly, Vector2 xz) => PlaneHeight(_polys[poly], xz);

    private Vector3 Corner(int v) => new(_verts[v].X, _vertY[v], _verts[v].Y);

    private static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-12f), 0, 1);
        return a + ab * t;
    }

    /// <summary>
    /// z-component of the cross product of two (x, z) vectors; positive when <paramref name="b"/> turns
    /// counter-clockwise from <paramref name="a"/>.
    /// </summary>
    internal static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>A readable summary for debugging: sizes, islands and each polygon's links.</summary>
    public string Describe(int maxPolygons = 50)
    {
        var sb = new StringBuilder();
        sb.Append($"NavMesh: {_polys.Length} polygons, {_portals.Length} portals, {IslandCount} islands");
        if (_polys.Length > 0)
        {
            float minY = _polys.Min(p => p.MinY), maxY = _polys.Max(p => p.MaxY);
            sb.Append($", height {minY:0.##}..{maxY:0.##} m");
        }
        sb.AppendLine();
        for (int i = 0; i < Math.Min(maxPolygons, _polys.Length); i++)
        {
            ref readonly var p = ref _polys[i];
            sb.Append($"  #{i} {(_source[i].Area.Length > 0 ? _source[i].Area + " " : "")}island {_island[i]} centre ({p.Centre.X:0.##}, {p.Centre.Y:0.##}, {p.Centre.Z:0.##}) links:");
            for (int l = p.FirstLink; l < p.FirstLink + p.LinkCount; l++)
                sb.Append($" {_links[l].Neighbour} ({Vector3.Distance(_links[l].Right, _links[l].Left):0.##} m)");
            sb.AppendLine();
        }
        if (_polys.Length > maxPolygons) sb.AppendLine($"  … {_polys.Length - maxPolygons} more");
        return sb.ToString();
    }

    public override string ToString()
        => $"NavMesh({_polys.Length} polygons, {_portals.Length} portals, {IslandCount} islands)";

    private struct Poly
    {
        public int FirstVert, VertCount, FirstLink, LinkCount;
        public Vector3 Normal, Centre;
        public Vector2 Min, Max; // xz bounds
        public float MinY, MaxY;
    }

    /// <summary>
    /// One direction of a portal: seen from the polygon that owns it, walking into <see cref="Neighbour"/>.
    /// </summary>
    /// <remarks>
    /// <see cref="RightAtWall"/>/<see cref="LeftAtWall"/>: that end of the passage is the corner of an obstacle (a door
    /// jamb, a wall's end), which walkers with a radius keep clear of; ends amid open floor or on a straight stretch of
    /// wall are not.
    /// </remarks>
    private readonly record struct Link(int Neighbour, Vector3 Right, Vector3 Left, bool RightAtWall = false,
        bool LeftAtWall = false);

    /// <summary>A uniform grid over the polygons' bounds seen from above, for point location.</summary>
    private sealed class Grid
    {
        private readonly Vector2 _origin;
        private readonly float _cell;
        private readonly int _nx, _nz;
        private readonly int[] _start; // per cell, into _items; one extra at the end
        private readonly int[] _items;

        private Grid(Vector2 origin, float cell, int nx, int nz, int[] start, int[] items)
        {
            _origin = origin;
            _cell = cell;
            _nx = nx;
            _nz = nz;
            _start = start;
            _items = items;
        }

        public static Grid Build(Poly[] polys)
        {
            if (polys.Length == 0) return new Grid(Vector2.Zero, 1f, 1, 1, new int[2], Array.Empty<int>());
            Vector2 min = new(float.MaxValue), max = new(float.MinValue);
            float sumExtent = 0;
            foreach (var p in polys)
            {
                min = Vector2.Min(min, p.Min);
                max = Vector2.Max(max, p.Max);
                sumExtent += MathF.Max(p.Max.X - p.Min.X, p.Max.Y - p.Min.Y);
            }
            // A cell about the size of a typical polygon keeps both the lists and the cells per query short.
            float cell = Math.Clamp(sumExtent / polys.Length, 0.5f, 64f);
            var size = max - min;
            while ((long)((size.X / cell) + 1) * (long)((size.Y / cell) + 1) > 1 << 20) cell *= 2;
            int nx = (int)(size.X / cell) + 1, nz = (int)(size.Y / cell) + 1;

            var count = new int[nx * nz + 1];
            var tmp = new Grid(min, cell, nx, nz, count, Array.Empty<int>());
            for (int pass = 0; pass < 2; pass++)
            {
                var fill = pass == 1 ? (int[])count.Clone() : null;
                var items = pass == 1 ? new int[count[^1]] : null;
                for (int i = 0; i < polys.Length; i++)
                {
                    var r = tmp.CellRange(polys[i].Min, polys[i].Max);
                    for (int z = r.Z0; z <= r.Z1; z++)
                        for (int x = r.X0; x <= r.X1; x++)
                        {
                            int c = z * nx + x;
                            if (pass == 0) count[c + 1]++;
                            else items![fill![c]++] = i;
                        }
                }
                if (pass == 0)
                    for (int c = 0; c < nx * nz; c++) count[c + 1] += count[c];
                else
                    return new Grid(min, cell, nx, nz, count, items!);
            }
            throw new InvalidOperationException("unreachable");
        }

        public (int X0, int Z0, int X1, int Z1) CellRange(Vector2 min, Vector2 max)
        {
            int x0 = Clamp((min.X - _origin.X) / _cell, _nx), x1 = Clamp((max.X - _origin.X) / _cell, _nx);
            int z0 = Clamp((min.Y - _origin.Y) / _cell, _nz), z1 = Clamp((max.Y - _origin.Y) / _cell, _nz);
            return (x0, z0, x1, z1);
        }

        private static int Clamp(float f, int n) => f <= 0 ? 0 : f >= n - 1 ? n - 1 : (int)f;

        public ReadOnlySpan<int> Cell(int x, int z)
        {
            int c = z * _nx + x;
            return _items.AsSpan(_start[c], _start[c + 1] - _start[c]);
        }

        /// <summary>
        /// Adds the polygons of every cell overlapping the box, each once, to <paramref name="into"/>.
        /// </summary>
        public void Collect(Vector2 min, Vector2 max, List<int> into)
        {
            var r = CellRange(min, max);
            for (int z = r.Z0; z <= r.Z1; z++)
                for (int x = r.X0; x <= r.X1; x++)
                    foreach (int p in Cell(x, z))
                        into.Add(p);
            if (r.X0 != r.X1 || r.Z0 != r.Z1)
            {
                into.Sort();
                int w = 0;
                for (int i = 0; i < into.Count; i++)
                    if (w == 0 || into[w - 1] != into[i]) into[w++] = into[i];
                into.RemoveRange(w, into.Count - w);
            }
        }
    }
}
