using System.Numerics;

namespace VoskarGame.Platform;

public sealed partial class NavMesh
{
    private readonly SearchBuffers _search;

    /// <summary>
    /// Computes the shortest walk from <paramref name="from"/> to <paramref name="to"/> into <paramref name="path"/>:
    /// both ends are mapped to the mesh with the default query extents (<see cref="QueryHorizontalExtent"/>,
    /// <see cref="QueryVerticalExtent"/>), the polygons between them are found with A*, and the corners are the
    /// taut string through their portals, with extra points where the walk crosses onto a differently sloped
    /// polygon so each corner sits on the surface. True, with status Complete, on success; false, with status
    /// Invalid and no corners, when either end is off the mesh or the two lie in separate regions.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path) => CalculatePath(from, to, path, 0f);

    /// <summary>
    /// As <see cref="CalculatePath(Vector3, Vector3, NavPath)"/>, for a walker of radius <paramref name="clearance"/>
    /// metres: the path keeps that far from the wall corners it turns round (door jambs, the ends of walls). A
    /// doorway narrower than twice the clearance is passed through its middle.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path, float clearance)
    {
        ArgumentNullException.ThrowIfNull(path);
        return CalculatePath(from, -1, to, path, null, clearance);
    }

    /// <summary>
    /// As <see cref="CalculatePath(Vector3, Vector3, NavPath)"/>, starting in <paramref name="startPolygon"/> when it
    /// is not −1 (an agent knows which polygon it stands on, which matters where floors are stacked), and filling
    /// <paramref name="corridor"/> with the polygons walked through, start first.
    /// </summary>
    internal bool CalculatePath(Vector3 from, int startPolygon, Vector3 to, NavPath path, List<int>? corridor,
        float clearance)
    {
        path.Clear();
        corridor?.Clear();
        Vector3 sp;
        int s;
        if (startPolygon >= 0)
        {
            s = startPolygon;
            var c = ClosestInOutline(s, new Vector2(from.X, from.Z));
            sp = new Vector3(c.X, HeightOn(s, c), c.Y);
        }
        else
        {
            s = FindPolygon(from, QueryHorizontalExtent, QueryVerticalExtent, out sp);
            if (s < 0) return false;
        }
        int e = FindPolygon(to, QueryHorizontalExtent, QueryVerticalExtent, out var ep);
        if (e < 0 || _island[s] != _island[e]) return false;
        if (!FindCorridor(s, sp, e, ep)) return false;

        var buf = _search;
        if (corridor is not null)
            for (int i = 0; i < buf.Corridor.Count; i++) corridor.Add(buf.Corridor[i]);
        StringPull(sp, ep, path.Corners, MathF.Max(0, clearance));
        path.Status = NavPathStatus.Complete;
        return true;
    }

    /// <summary>
    /// A* over polygons. A polygon's position is where it was entered: the point of the portal on the straight
    /// line from the previous position toward the goal, or the portal's nearer end when that line misses it.
    /// Costs then follow the taut walk much better than portal middles do, so on finely cut floors the
    /// corridor hugs the straight line instead of zig-zagging. Fills the search buffers' corridor.
    /// </summary>
    private bool FindCorridor(int s, Vector3 sp, int e, Vector3 ep)
    {
        var b = _search;
        b.Corridor.Clear();
        b.CorridorLinks.Clear();
        if (s == e)
        {
            b.Corridor.Add(s);
            return true;
        }
        int gen = b.NextGeneration();
        b.Heap.Clear();
        b.Open(s, gen, 0, sp, -1, -1);
        b.Heap.Push(s, Vector3.Distance(sp, ep));
        bool found = false;
        while (b.Heap.TryPop(out int n))
        {
            if (b.Closed[n] == gen) continue;
            b.Closed[n] = gen;
            if (n == e) { found = true; break; }
            ref readonly var pn = ref _polys[n];
            for (int l = pn.FirstLink; l < pn.FirstLink + pn.LinkCount; l++)
            {
                ref readonly var link = ref _links[l];
                int m = link.Neighbour;
                if (b.Closed[m] == gen) continue;
                var mid = EntryPoint(b.Pos[n], ep, link.Right, link.Left);
                float g = b.G[n] + Vector3.Distance(b.Pos[n], mid);
                float h = Vector3.Distance(mid, ep);
                if (m == e) { g += h; h = 0; }
                if (b.Seen[m] == gen && g >= b.G[m]) continue;
                b.Open(m, gen, g, mid, n, l);
                b.Heap.Push(m, g + h);
            }
        }
        if (!found) return false;
        for (int p = e; p >= 0; p = b.Parent[p])
        {
            b.Corridor.Add(p);
            if (b.ParentLink[p] >= 0) b.CorridorLinks.Add(b.ParentLink[p]);
        }
        b.Corridor.Reverse();
        b.CorridorLinks.Reverse();
        return true;
    }

    /// <summary>The funnel pass over the corridor's portals, then the slope crossings; writes the corners.</summary>
    private void StringPull(Vector3 sp, Vector3 ep, List<Vector3> corners, float clearance)
    {
        var b = _search;
        int k = b.CorridorLinks.Count;
        int n = k + 2;
        b.Lefts.Clear();
        b.Rights.Clear();
        b.Lefts.Add(sp);
        b.Rights.Add(sp);
        foreach (int l in b.CorridorLinks)
        {
            ref readonly var link = ref _links[l];
            var pr = link.Right;
            var pl = link.Left;
            float ir = link.RightAtWall ? clearance : 0f, il = link.LeftAtWall ? clearance : 0f;
            if (ir + il > 0f)
            {
                // Narrow the passage at its wall ends; a passage too narrow for both shrinks to one point.
                float width = Vector3.Distance(pr, pl);
                if (ir + il > width)
                {
                    float share = width / (ir + il);
                    ir *= share;
                    il *= share;
                }
                var along = width > 1e-6f ? (pl - pr) / width : Vector3.Zero;
                pr += along * ir;
                pl -= along * il;
            }
            b.Lefts.Add(pl);
            b.Rights.Add(pr);
        }
        b.Lefts.Add(ep);
        b.Rights.Add(ep);

        var pulled = b.Pulled;
        var pulledAt = b.PulledAt;
        pulled.Clear();
        pulledAt.Clear();
        pulled.Add(sp);
        pulledAt.Add(0);

        Vector3 apex = sp, left = sp, right = sp;
        int apexIdx = 0, leftIdx = 0, rightIdx = 0;
        for (int i = 1; i < n; i++)
        {
            var l = b.Lefts[i];
            var r = b.Rights[i];

            if (TriArea2(apex, right, r) <= 0f)
            {
                if (SameXZ(apex, right) || TriArea2(apex, left, r) > 0f)
                {
                    right = r;
                    rightIdx = i;
                }
                else
                {
                    // The right side crossed over the left: the left point is a corner.
                    apex = left;
                    apexIdx = leftIdx;
                    Emit(apex, apexIdx);
                    left = right = apex;
                    leftIdx = rightIdx = apexIdx;
                    i = apexIdx;
                    continue;
                }
            }

            if (TriArea2(apex, left, l) >= 0f)
            {
                if (SameXZ(apex, left) || TriArea2(apex, right, l) < 0f)
                {
                    left = l;
                    leftIdx = i;
                }
                else
                {
                    apex = right;
                    apexIdx = rightIdx;
                    Emit(apex, apexIdx);
                    left = right = apex;
                    leftIdx = rightIdx = apexIdx;
                    i = apexIdx;
                    continue;
                }
            }
        }
        Emit(ep, n - 1);
        if (pulled.Count == 1) { pulled.Add(ep); pulledAt.Add(n - 1); } // start and end coincide

        // Where a straight leg crosses onto a polygon of another slope, add the crossing so that
        // the corners follow the surface (a leg from a floor up a ramp bends at the ramp's foot).
        corners.Add(pulled[0]);
        for (int c = 1; c < pulled.Count; c++)
        {
            var a = pulled[c - 1];
            var z = pulled[c];
            for (int pi = pulledAt[c - 1] + 1; pi < pulledAt[c]; pi++)
            {
                int link = b.CorridorLinks[pi - 1];
                int from = b.Corridor[pi - 1], to = b.Corridor[pi];
                if (Vector3.Dot(_polys[from].Normal, _polys[to].Normal) > 0.9999f) continue;
                if (!SegmentCrossesPortal(a, z, _links[link].Right, _links[link].Left, out var x)) continue;
                if (Vector3.DistanceSquared(x, corners[^1]) < 1e-6f || Vector3.DistanceSquared(x, z) < 1e-6f) continue;
                corners.Add(x);
            }
            corners.Add(z);
        }

        void Emit(Vector3 p, int at)
        {
            if (pulled.Count > 0 && Vector3.DistanceSquared(pulled[^1], p) < 1e-8f)
            {
                pulledAt[^1] = at;
                return;
            }
            pulled.Add(p);
            pulledAt.Add(at);
        }
    }

    /// <summary>
    /// Where the line from <paramref name="at"/> toward <paramref name="goal"/> crosses portal r→l seen from above,
    /// clamped to the portal.
    /// </summary>
    private static Vector3 EntryPoint(Vector3 at, Vector3 goal, Vector3 r, Vector3 l)
    {
        var d = new Vector2(goal.X - at.X, goal.Z - at.Z);
        var e = new Vector2(l.X - r.X, l.Z - r.Z);
        float den = Cross(d, e);
        float u;
        if (MathF.Abs(den) < 1e-9f)
        {
            // Parallel to the portal: its point nearest to where we are.
            u = Vector2.Dot(new Vector2(at.X - r.X, at.Z - r.Z), e) / MathF.Max(e.LengthSquared(), 1e-12f);
        }
        else
        {
            u = Cross(new Vector2(r.X - at.X, r.Z - at.Z), d) / den;
        }
        return Vector3.Lerp(r, l, Math.Clamp(u, 0f, 1f));
    }

    /// <summary>
    /// Twice the signed area of triangle a, b, c seen from above; positive when c lies clockwise of a→b.
    /// </summary>
    private static float TriArea2(Vector3 a, Vector3 b, Vector3 c) =>
        (c.X - a.X) * (b.Z - a.Z) - (b.X - a.X) * (c.Z - a.Z);

    private static bool SameXZ(Vector3 a, Vector3 b) => (a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z) < 1e-10f;

    /// <summary>Where leg a→b crosses portal r→l seen from above, with the portal's height there.</summary>
    private static bool SegmentCrossesPortal(Vector3 a, Vector3 b, Vector3 r, Vector3 l, out Vector3 x)
    {
        x = default;
        var d = new Vector2(b.X - a.X, b.Z - a.Z);
        var e = new Vector2(l.X - r.X, l.Z - r.Z);
        float den = Cross(d, e);
        if (MathF.Abs(den) < 1e-9f) return false;
        var ar = new Vector2(r.X - a.X, r.Z - a.Z);
        float u = Cross(ar, d) / den; // along the portal
        u = Math.Clamp(u, 0f, 1f);
        x = Vector3.Lerp(r, l, u);
        return true;
    }

    /// <summary>
    /// Search state reused by every query of one mesh: per-polygon arrays stamped with a generation, so nothing is
    /// cleared or allocated per query.
    /// </summary>
    private sealed class SearchBuffers
    {
        public readonly float[] G;
        public readonly Vector3[] Pos;
        public readonly int[] Parent, ParentLink, Seen, Closed;
        public readonly MinHeap Heap;
        public readonly List<int> Corridor = new(), CorridorLinks = new();
        public readonly List<Vector3> Lefts = new(), Rights = new(), Pulled = new();
        public readonly List<int> PulledAt = new();
        private int _generation;

        public SearchBuffers(int polygons)
        {
            G = new float[polygons];
            Pos = new Vector3[polygons];
            Parent = new int[polygons];
            ParentLink = new int[polygons];
            Seen = new int[polygons];
            Closed = new int[polygons];
            Heap = new MinHeap(Math.Max(16, polygons));
        }

        public int NextGeneration()
        {
            if (++_generation == int.MaxValue)
            {
                Array.Clear(Seen);
                Array.Clear(Closed);
                _generation = 1;
            }
            return _generation;
        }

        public void Open(int p, int gen, float g, Vector3 pos, int parent, int link)
        {
            Seen[p] = gen;
            G[p] = g;
            Pos[p] = pos;
            Parent[p] = parent;
            ParentLink[p] = link;
        }
    }

    /// <summary>
    /// A binary min-heap of (node, priority) with lazy deletion: stale entries are skipped by the caller.
    /// </summary>
    private sealed class MinHeap
    {
        private int[] _nodes;
        private float[] _keys;
        private int _count;

        public MinHeap(int capacity)
        {
            _nodes = new int[capacity];
            _keys = new float[capacity];
        }

        public void Clear() => _count = 0;

        public void Push(int node, float key)
        {
            if (_count == _nodes.Length)
            {
                Array.Resize(ref _nodes, _count * 2);
                Array.Resize(ref _keys, _count * 2);
            }
            int i = _count++;
            while (i > 0)
            {
                int parent = (i - 1) >> 1;
                if (_keys[parent] <= key) break;
                _nodes[i] = _nodes[parent];
                _keys[i] = _keys[parent];
                i = parent;
            }
            _nodes[i] = node;
            _keys[i] = key;
        }

        public bool TryPop(out int node)
        {
            if (_count == 0) { node = -1; return false; }
            node = _nodes[0];
            int lastNode = _nodes[--_count];
            float lastKey = _keys[_count];
            int i = 0;
            while (true)
            {
                int c = 2 * i + 1;
                if (c >= _count) break;
                if (c + 1 < _count && _keys[c + 1] < _keys[c]) c++;
                if (_keys[c] >= lastKey) break;
                _nodes[i] = _nodes[c];
                _keys[i] = _keys[c];
                i = c;
            }
            _nodes[i] = lastNode;
            _keys[i] = lastKey;
            return true;
        }
    }
}
