using System.Numerics;
using VoskarGame.Platform;
using PLight = VoskarGame.Platform.Light;

namespace VoskarGame.Desktop.Render;

/// <summary>
/// The fixed lamps of a level baked into its static meshes: each vertex keeps the few lamps that reach it and how
/// much of each (fall-off, the angle it meets the surface at, a spot's cone), and the lean lighting program sums
/// their colours of the frame (exposure, flicker, on or off) at the vertices, so no pixel of the static geometry runs
/// the lamp loop. Faces near a lamp are cut finer first, so its pool keeps its round shape and the dark between the
/// lamps stays dark.
/// </summary>
/// <remarks>
/// A lamp counts as fixed when it shines at the bake (the level's first frames) and is not carried. A fixed lamp that
/// moves later leaves the bake for good (its colour there stays black) and is lit per pixel like any other; one
/// switched off or on only changes its colour.
/// </remarks>
internal sealed class LampBake
{
    /// <summary>The most lamps one bake holds: the lean program's colour array, and a byte per slot at the vertices.</summary>
    public const int Slots = 96;

    /// <summary>The most lamps one vertex keeps: the strongest there.</summary>
    public const int PerVertex = 4;

    /// <summary>
    /// How long an edge may be, as a share of its distance to a lamp that reaches it: the light between two vertices
    /// is drawn as a straight blend, which is close to the lamp's curve over a span this short.
    /// </summary>
    public const float Fineness = 0.6f;

    /// <summary>Edges this short, metres, are never cut.</summary>
    public const float FinestEdge = 0.3f;

    /// <summary>
    /// Light (on the scale where 1 shows a surface at its own colour) below which a lamp's light is too faint for the
    /// shape of its blend to show: no edge is cut for it.
    /// </summary>
    public const float Faint = 0.05f;

    /// <summary>The most vertices the cut lets one shape grow to: a guard well under a mesh's limit.</summary>
    private const int GrowthLimit = 40000;

    private readonly PLight[] _sources;
    private readonly Vector3[] _pos;
    private readonly float[] _range;
    private readonly Vector3[] _dir;
    private readonly float[] _spotAngle;   // 0 for round lamps
    private readonly float[] _strength;    // the luma of colour × intensity, for ranking and the tolerance
    private readonly List<int>[] _byCell;
    private readonly List<int> _outside;
    private readonly bool[] _moved;
    private readonly Dictionary<PLight, int> _slots = new(ReferenceEqualityComparer.Instance);

    private LampBake(List<PLight> lamps, CellMap? map)
    {
        int n = lamps.Count;
        _sources = lamps.ToArray();
        _pos = new Vector3[n];
        _range = new float[n];
        _dir = new Vector3[n];
        _spotAngle = new float[n];
        _strength = new float[n];
        _moved = new bool[n];
        for (int i = 0; i < n; i++)
        {
            var l = lamps[i];
            _pos[i] = l.Transform.Position;
            _range[i] = Math.Max(0.1f, l.Range);
            _dir[i] = l.Kind == LightKind.Spot ? Vector3.Normalize(l.Transform.Forward) : -Vector3.UnitY;
            _spotAngle[i] = l.Kind == LightKind.Spot ? l.SpotAngle : 0f;
            _strength[i] = Lighting.Luma(l.Color * l.Intensity);
            _slots[l] = i;
        }
        _byCell = LampSelection.ReachOf(map, _pos, _range, out _outside);
    }

    /// <summary>Lamps in the bake (at most <see cref="Slots"/>).</summary>
    public int Count => _sources.Length;

    /// <summary>The lamp of slot <paramref name="slot"/>.</summary>
    public PLight Source(int slot) => _sources[slot];

    /// <summary>The slot of <paramref name="lamp"/> in the bake, or −1 when it is not baked.</summary>
    public int SlotOf(PLight lamp) => _slots.TryGetValue(lamp, out int s) ? s : -1;

    /// <summary>
    /// The lamps of <paramref name="scene"/> that shine now and are not carried by the camera's rig, on the game's
    /// thread; null when there are none. The rest of the bake's work needs nothing of that thread.
    /// </summary>
    public static LampBake? Snapshot(Scene scene, CellMap? map)
    {
        var lamps = new List<PLight>();
        foreach (var l in scene.Lights)
        {
            if (lamps.Count == Slots) break;
            if (!l.IsActiveAndEnabled || l.Intensity <= 0 || l.Kind == LightKind.Directional) continue;
            if (Lighting.IsCarried(l, scene)) continue;
            lamps.Add(l);
        }
        return lamps.Count == 0 ? null : new LampBake(lamps, map);
    }

    /// <summary>
    /// Whether slot <paramref name="slot"/>'s lamp still hangs where it was baked; once it has moved, never again.
    /// </summary>
    public bool InPlace(int slot)
    {
        if (_moved[slot]) return false;
        var t = _sources[slot].Transform;
        bool moved = Vector3.DistanceSquared(t.Position, _pos[slot]) > 1e-6f
            || _spotAngle[slot] > 0 && Vector3.Dot(Vector3.Normalize(t.Forward), _dir[slot]) < 0.9999f;
        if (moved) _moved[slot] = true;
        return !moved;
    }

    /// <summary>
    /// How much of lamp <paramref name="i"/> (before its colour) reaches a surface at <paramref name="p"/> facing
    /// <paramref name="n"/>: its fall-off, the cosine it meets the surface at and a spot's cone, as the lighting
    /// program's lamp loop has it.
    /// </summary>
    public float Reach(int i, Vector3 p, Vector3 n)
    {
        var toLamp = _pos[i] - p;
        float d = toLamp.Length();
        if (d >= _range[i]) return 0f;
        var l = toLamp / Math.Max(d, 1e-4f);
        float nl = Vector3.Dot(n, l);
        if (nl <= 0f) return 0f;
        float f = Lighting.Falloff(d, _range[i], Lighting.LampFalloffK) * nl;
        if (_spotAngle[i] > 0) f *= Lighting.Cone(Vector3.Dot(-l, _dir[i]), _spotAngle[i]);
        return f;
    }

    /// <summary>
    /// Writes into <paramref name="mesh"/> the lamps of its cells (<paramref name="cells"/>; empty for the outside of the
    /// block) that reach each vertex, at most <see cref="PerVertex"/>, strongest first.
    /// </summary>
    public void Bake(MeshData mesh, ReadOnlySpan<int> cells)
    {
        var near = new List<int>();
        void Take(int i)
        {
            if (near.Contains(i)) return;
            var p = _pos[i];
            if (Vector3.Distance(p, Vector3.Clamp(p, mesh.BoundsMin, mesh.BoundsMax)) < _range[i]) near.Add(i);
        }
        if (_byCell.Length == 0)
            for (int i = 0; i < _pos.Length; i++) Take(i);
        else if (cells.Length == 0)
            foreach (int i in _outside) Take(i);
        else
            foreach (int c in cells)
                foreach (int i in _byCell[c]) Take(i);

        int count = mesh.VertexCount;
        var ids = new uint[count];
        var weights = new Vector4[count];
        Span<int> pick = stackalloc int[PerVertex];
        Span<float> term = stackalloc float[PerVertex];
        Span<float> score = stackalloc float[PerVertex];
        for (int v = 0; v < count; v++)
        {
            var p = mesh.Positions[v];
            var n = mesh.Normals[v];
            int k = 0;
            foreach (int i in near)
            {
                float f = Reach(i, p, n);
                if (f <= 0f) continue;
                float s = f * _strength[i];
                if (k < PerVertex) { pick[k] = i; term[k] = f; score[k] = s; k++; continue; }
                int weakest = 0;
                for (int j = 1; j < PerVertex; j++) if (score[j] < score[weakest]) weakest = j;
                if (s > score[weakest]) { pick[weakest] = i; term[weakest] = f; score[weakest] = s; }
            }
            uint id = 0;
            var w = Vector4.Zero;
            for (int j = 0; j < k; j++)
            {
                id |= (uint)pick[j] << (8 * j);
                w[j] = term[j];
            }
            ids[v] = id;
            weights[v] = w;
        }
        mesh.LampIds = ids;
        mesh.LampWeights = weights;
    }

    /// <summary>
    /// <paramref name="mesh"/> with its triangles cut where a lamp's light is bright enough and changes faster than a
    /// straight blend between their corners shows (see <see cref="Fineness"/>, <see cref="Faint"/>); the mesh itself when
    /// nothing is cut.
    /// Whether an edge is cut depends on that edge alone, so two triangles sharing it cut it alike and no crack opens.
    /// </summary>
    public MeshData Subdivide(MeshData mesh)
    {
        var near = new List<int>();
        for (int i = 0; i < _pos.Length; i++)
        {
            var p = _pos[i];
            if (Vector3.Distance(p, Vector3.Clamp(p, mesh.BoundsMin, mesh.BoundsMax)) < _range[i]) near.Add(i);
        }
        if (near.Count == 0 || mesh.TriangleCount == 0) return mesh;
        var cut = new Dictionary<long, int>();
        bool any = false;
        for (int t = 0; t < mesh.TriangleCount && !any; t++)
            for (int e = 0; e < 3 && !any; e++)
                any = Cuts(mesh, mesh.Indices[t * 3 + e], mesh.Indices[t * 3 + (e + 1) % 3], near);
        if (!any) return mesh;

        var o = new MeshData();
        for (int v = 0; v < mesh.VertexCount; v++)
            o.AddVertex(mesh.Positions[v], mesh.Normals[v], mesh.Uvs[v], mesh.Colors[v], mesh.Emission[v],
                mesh.Grime[v], mesh.Rim[v]);
        int Mid(int a, int b)
        {
            long key = a < b ? (long)a << 32 | (uint)b : (long)b << 32 | (uint)a;
            if (cut.TryGetValue(key, out int m)) return m;
            m = o.VertexCount < GrowthLimit && Cuts(o, a, b, near) ? Midpoint(o, a, b) : -1;
            cut[key] = m;
            return m;
        }
        var stack = new Stack<(int A, int B, int C)>();
        for (int t = mesh.TriangleCount - 1; t >= 0; t--)
            stack.Push((mesh.Indices[t * 3], mesh.Indices[t * 3 + 1], mesh.Indices[t * 3 + 2]));
        while (stack.Count > 0)
        {
            var (a, b, c) = stack.Pop();
            int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
            int splits = (ab >= 0 ? 1 : 0) + (bc >= 0 ? 1 : 0) + (ca >= 0 ? 1 : 0);
            switch (splits)
            {
                case 0:
                    o.Indices.Add((ushort)a);
                    o.Indices.Add((ushort)b);
                    o.Indices.Add((ushort)c);
                    break;
                case 3:
                    stack.Push((a, ab, ca));
                    stack.Push((ab, b, bc));
                    stack.Push((ca, bc, c));
                    stack.Push((ab, bc, ca));
                    break;
                case 1:
                    // Turned so the cut edge runs from the first corner to the second.
                    if (bc >= 0) (a, b, c, ab) = (b, c, a, bc);
                    else if (ca >= 0) (a, b, c, ab) = (c, a, b, ca);
                    stack.Push((a, ab, c));
                    stack.Push((ab, b, c));
                    break;
                default:
                    // Turned so the edge left whole runs from the third corner back to the first.
                    if (ab < 0) (a, b, c, ab, bc) = (b, c, a, bc, ca);
                    else if (bc < 0) (a, b, c, ab, bc) = (c, a, b, ca, ab);
                    stack.Push((ab, b, bc));
                    stack.Push((a, ab, bc));
                    stack.Push((a, bc, c));
                    break;
            }
        }
        return o;
    }

    /// <summary>Adds the vertex halfway along the edge <paramref name="a"/>–<paramref name="b"/>.</summary>
    private static int Midpoint(MeshData m, int a, int b)
    {
        var n = m.Normals[a] + m.Normals[b];
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : m.Normals[a];
        uint ca = m.Colors[a], cb = m.Colors[b], colour = ca;
        if (ca != cb)
        {
            colour = 0;
            for (int s = 0; s < 32; s += 8) colour |= (((ca >> s) & 0xff) + ((cb >> s) & 0xff) + 1) / 2 << s;
        }
        return m.AddVertex((m.Positions[a] + m.Positions[b]) * 0.5f, n, (m.Uvs[a] + m.Uvs[b]) * 0.5f, colour,
            (m.Emission[a] + m.Emission[b]) * 0.5f, (m.Grime[a] + m.Grime[b]) * 0.5f, (m.Rim[a] + m.Rim[b]) * 0.5f);
    }

    /// <summary>
    /// Whether the edge <paramref name="a"/>–<paramref name="b"/> of <paramref name="m"/> is cut: longer than
    /// <see cref="Fineness"/> times its distance to a lamp that reaches it, that it faces and that lights it brighter than
    /// <see cref="Faint"/> there. Worked from its ends in one fixed order, so an edge is judged the same whichever way
    /// round a triangle runs along it.
    /// </summary>
    private bool Cuts(MeshData m, int a, int b, List<int> near)
    {
        var pa = m.Positions[a];
        var pb = m.Positions[b];
        if (Before(pb, pa)) { (a, b) = (b, a); (pa, pb) = (pb, pa); }
        var edge = pb - pa;
        float len2 = edge.LengthSquared();
        if (len2 <= FinestEdge * FinestEdge) return false;
        float len = MathF.Sqrt(len2);
        var na = m.Normals[a];
        var nb = m.Normals[b];
        var mid = (pa + pb) * 0.5f;
        var nm = na + nb;
        nm = nm.LengthSquared() > 1e-12f ? Vector3.Normalize(nm) : na;
        foreach (int i in near)
        {
            var p = _pos[i];
            float t = Math.Clamp(Vector3.Dot(p - pa, edge) / len2, 0f, 1f);
            float d = Vector3.Distance(p, pa + edge * t);
            if (d >= _range[i]) continue;
            // Both ends turned away from the lamp: none of it lands on this edge.
            if (Vector3.Dot(na, p - pa) <= 0f && Vector3.Dot(nb, p - pb) <= 0f) continue;
            if (len <= Fineness * d) continue;
            // Where the lamp gives next to nothing a straight blend cannot be told from its curve.
            if (Reach(i, pa + edge * t, nm) * _strength[i] > Faint) return true;
        }
        return false;
    }

    private static bool Before(Vector3 x, Vector3 y) =>
        x.X != y.X ? x.X < y.X : x.Y != y.Y ? x.Y < y.Y : x.Z < y.Z;
}
