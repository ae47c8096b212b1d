using System.Numerics;
using VoskarGame.Platform;

namespace VoskarGame.Desktop.Render;

/// <summary>
/// One merged mesh of static geometry: the static triangles of one surface inside one cell (or outside them all).
/// </summary>
internal sealed class StaticChunk
{
    public required Surface Surface { get; init; }
    public required bool CastShadows { get; init; }

    /// <summary>
    /// The cell the triangles lie in (one index into the level's cell map); empty outside every cell or in a scene
    /// without cells.
    /// </summary>
    public required int[] Cells { get; init; }

    /// <summary>
    /// Which piece of each member the chunk holds: the cell's index as a character, or a region key outside the cells.
    /// </summary>
    public required string Key { get; init; }

    public MeshData Mesh { get; set; } = new();

    /// <summary>The renderers merged in, and whether each was shown when the mesh was built.</summary>
    public List<MeshRenderer> Members { get; } = new();
    public List<bool> Shown { get; } = new();
}

/// <summary>
/// Merges the static renderers of a scene into world-space meshes, one per surface texture and cell (so the building
/// costs a few draws per space seen, and unseen spaces are skipped whole), each under the 16-bit vertex limit. Shapes
/// are cut at the cells' bounds, so a wall between two rooms gives each room its own face and a long wall each room
/// its own stretch; a part within reach of two cells goes to both, and what lies outside every cell (the faces of
/// the block) is grouped by storey and side.
/// </summary>
internal static class StaticBatcher
{
    /// <summary>
    /// How far, metres, a cell reaches past its box for the geometry cut into it: more than half a wall, so the sides
    /// of a doorway belong to the rooms on both sides, and less than a whole wall, so a room's wall faces stay out of
    /// the room behind.
    /// </summary>
    public const float CellReach = 0.12f;

    /// <summary>
    /// How far, metres, a cell reaches for what lies outside every cell's reach: through a wall's whole thickness and a
    /// little more.
    /// </summary>
    public const float WallReach = 0.35f;

    /// <summary>
    /// Region grid for moving objects and the outside: storeys 4 m high from −0.5 m, split across at x = ±4 m.
    /// </summary>
    public const float StoreyHeight = 4f;
    public const float StoreyOrigin = -0.5f;
    public const float CoreHalfWidth = 4f;

    public static bool IsBatched(MeshRenderer r) => r.GameObject.IsStatic;

    public static List<StaticChunk> Build(IEnumerable<MeshRenderer> renderers, CellMap? map, LampBake? bake = null)
    {
        var (members, shapes) = Shapes(renderers);
        return Assemble(members, shapes, map, bake);
    }

    /// <summary>
    /// The static renderers and their shapes in world space. On the game's thread: transforms work out their matrices
    /// on first use.
    /// </summary>
    public static (List<MeshRenderer> Members, MeshData[] Shapes) Shapes(IEnumerable<MeshRenderer> renderers)
    {
        var members = renderers.Where(IsBatched).ToList();
        return (members, members.Select(ShapeOf).ToArray());
    }

    /// <summary>
    /// Cuts the shapes into cells (on all cores) and merges them into chunks, with <paramref name="bake"/>'s lamps
    /// baked in when there is one (the faces near them cut finer first); needs nothing of the game's thread.
    /// </summary>
    public static List<StaticChunk> Assemble(List<MeshRenderer> members, MeshData[] shapes, CellMap? map,
        LampBake? bake = null)
    {
        var open = new Dictionary<(Surface, bool, string), StaticChunk>();
        var chunks = new List<StaticChunk>();
        var split = new Dictionary<string, MeshData>[shapes.Length];
        Parallel.For(0, shapes.Length, i => split[i] = Split(bake?.Subdivide(shapes[i]) ?? shapes[i], map));
        for (int m = 0; m < members.Count; m++)
        {
            var r = members[m];
            foreach (var (key, piece) in split[m])
            {
                var k = (r.Material.Surface, r.CastShadows, key);
                if (!open.TryGetValue(k, out var chunk)
                    || chunk.Mesh.VertexCount + piece.VertexCount > MeshData.MaxVertices)
                {
                    int[] cells = key.Length == 1 ? [key[0]] : [];
                    chunk = new StaticChunk
                    {
                        Surface = k.Surface,
                        CastShadows = k.CastShadows,
                        Cells = cells,
                        Key = key
                    };
                    open[k] = chunk;
                    chunks.Add(chunk);
                }
                chunk.Members.Add(r);
                chunk.Shown.Add(r.IsActiveAndEnabled);
                if (r.IsActiveAndEnabled) Append(piece, chunk.Mesh);
            }
        }
        if (bake is not null) Parallel.ForEach(chunks, c => bake.Bake(c.Mesh, c.Cells));
        return chunks;
    }

    /// <summary>
    /// Remakes a chunk's mesh from the members that show now; true when anything changed since the last build.
    /// </summary>
    public static bool Rebuild(StaticChunk chunk, CellMap? map, LampBake? bake = null)
    {
        var mesh = new MeshData();
        bool changed = false;
        for (int i = 0; i < chunk.Members.Count; i++)
        {
            var r = chunk.Members[i];
            bool shown = r.IsActiveAndEnabled;
            changed |= shown != chunk.Shown[i];
            chunk.Shown[i] = shown;
            if (!shown) continue;
            var shape = ShapeOf(r);
            if (Split(bake?.Subdivide(shape) ?? shape, map).TryGetValue(chunk.Key, out var piece)) Append(piece, mesh);
        }
        bake?.Bake(mesh, chunk.Cells);
        chunk.Mesh = mesh;
        return changed;
    }

    /// <summary>True when some member was shown or hidden since the chunk was built.</summary>
    public static bool IsStale(StaticChunk chunk)
    {
        for (int i = 0; i < chunk.Members.Count; i++)
            if (chunk.Members[i].IsActiveAndEnabled != chunk.Shown[i]) return true;
        return false;
    }

    /// <summary>
    /// The pieces the batch cuts <paramref name="mesh"/> into, each with its cell (empty for outside).
    /// </summary>
    public static (int[] Cells, MeshData Mesh)[] PiecesOf(MeshData mesh, CellMap? map) =>
        Split(mesh, map).Select(p => (p.Key.Length == 1 ? new int[] { p.Key[0] } : [], p.Value)).ToArray();

    private static MeshData ShapeOf(MeshRenderer r)
    {
        var mesh = new MeshData();
        ShapeBuilder.Append(mesh, r, r.Transform.LocalToWorld, UvSpace.World);
        return mesh;
    }

    /// <summary>A vertex on its way through the cut.</summary>
    private readonly record struct V(Vector3 P, Vector3 N, Vector2 Uv, uint C, float E, Vector3 G)
    {
        public static V Lerp(V a, V b, float t) => new(Vector3.Lerp(a.P, b.P, t), Vector3.Lerp(a.N, b.N, t),
            Vector2.Lerp(a.Uv, b.Uv, t), a.C, a.E + (b.E - a.E) * t, Vector3.Lerp(a.G, b.G, t));
    }

    /// <summary>
    /// Cuts <paramref name="mesh"/> into one piece per cell it lies in (keyed by the cell's index as a character) and
    /// pieces outside them all.
    /// </summary>
    private static Dictionary<string, MeshData> Split(MeshData mesh, CellMap? map)
    {
        var pieces = new Dictionary<string, MeshData>();
        MeshData Piece(string key)
        {
            if (!pieces.TryGetValue(key, out var m)) pieces[key] = m = new MeshData();
            return m;
        }
        if (map is null)
        {
            pieces[""] = mesh;
            return pieces;
        }
        var found = new List<int>();
        // Most shapes lie in one cell whole (furniture, props) or in none: they go as they are, vertices shared.
        CellsTouching(map, mesh.BoundsMin, mesh.BoundsMax, CellReach, found);
        if (found.Count == 1 && Inside(map.Cells[found[0]], mesh.BoundsMin, mesh.BoundsMax))
        {
            pieces[((char)found[0]).ToString()] = mesh;
            return pieces;
        }
        if (found.Count == 0)
        {
            pieces[OutsideKey(map, mesh.Center)] = mesh;
            return pieces;
        }
        // Only the cells the whole shape touches can hold any of its triangles.
        var candidates = found.ToArray();
        var rest = new List<List<V>>();
        var next = new List<List<V>>();
        var scratch = new List<List<V>>();
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var tri = new List<V>(3);
            for (int k = 0; k < 3; k++)
            {
                int i = mesh.Indices[t * 3 + k];
                tri.Add(new V(mesh.Positions[i], mesh.Normals[i], mesh.Uvs[i], mesh.Colors[i], mesh.Emission[i],
                    mesh.Grime[i]));
            }
            var lo = Vector3.Min(tri[0].P, Vector3.Min(tri[1].P, tri[2].P));
            var hi = Vector3.Max(tri[0].P, Vector3.Max(tri[1].P, tri[2].P));
            found.Clear();
            foreach (int cand in candidates)
                if (map.Cells[cand].Overlaps(lo, hi, CellReach)) found.Add(cand);
            if (found.Count == 1 && Inside(map.Cells[found[0]], lo, hi))
            {
                Emit(Piece(((char)found[0]).ToString()), tri);
                continue;
            }
            // Every cell gets all of the triangle that lies in its reach: where two reaches overlap (a slab's edge
            // over a stairwell, the sides of a doorway) the part is seen from either, so both hold it.
            scratch.Clear();
            bool held = false;
            foreach (int c in found)
            {
                // A triangle wholly in a cell's reach goes as it is, and leaves nothing for the outside.
                if (Inside(map.Cells[c], lo, hi))
                {
                    Emit(Piece(((char)c).ToString()), tri);
                    held = true;
                    continue;
                }
                var piece = Clip(tri, map.Cells[c], scratch);
                if (piece.Count >= 3) Emit(Piece(((char)c).ToString()), piece);
            }
            if (held) continue;
            // What no cell reaches is seen only from outside.
            rest.Clear();
            rest.Add(tri);
            foreach (int c in found)
            {
                next.Clear();
                foreach (var poly in rest) Clip(poly, map.Cells[c], next);
                (rest, next) = (next, rest);
            }
            foreach (var poly in rest)
            {
                var centre = Vector3.Zero;
                var plo = new Vector3(float.MaxValue);
                var phi = new Vector3(float.MinValue);
                foreach (var v in poly)
                {
                    centre += v.P;
                    plo = Vector3.Min(plo, v.P);
                    phi = Vector3.Max(phi, v.P);
                }
                Emit(Piece(OutsideKey(map, centre / poly.Count)), poly);
                // Inside a wall, a gap where storeys meet can still show it: the cells beside that it faces hold it
                // too (not the rooms behind the block's outer faces).
                CellsTouching(map, plo, phi, WallReach, found);
                var centroid = centre / poly.Count;
                foreach (int c in found)
                {
                    var toward = Vector3.Clamp(centroid, map.Cells[c].Min, map.Cells[c].Max) - centroid;
                    if (Vector3.Dot(toward, poly[0].N) < -1e-4f) continue;
                    Emit(Piece(((char)c).ToString()), poly);
                }
            }
        }
        return pieces;
    }

    /// <summary>
    /// The part of <paramref name="poly"/> in <paramref name="cell"/>'s reach; the parts outside it go to
    /// <paramref name="outside"/>.
    /// </summary>
    private static List<V> Clip(List<V> poly, Cell cell, List<List<V>> outside)
    {
        var min = cell.Min - new Vector3(CellReach);
        var max = cell.Max + new Vector3(CellReach);
        var inside = poly;
        for (int axis = 0; axis < 3 && inside.Count >= 3; axis++)
        {
            inside = Cut(inside, axis, min[axis], keepAbove: true, outside);
            if (inside.Count >= 3) inside = Cut(inside, axis, max[axis], keepAbove: false, outside);
        }
        return inside;
    }

    /// <summary>
    /// The part of <paramref name="poly"/> on the kept side of the plane where coordinate <paramref name="axis"/> is
    /// <paramref name="at"/>; the other part goes to <paramref name="cutOff"/>.
    /// </summary>
    private static List<V> Cut(List<V> poly, int axis, float at, bool keepAbove, List<List<V>> cutOff)
    {
        var keep = new List<V>(poly.Count + 2);
        var drop = new List<V>(poly.Count + 2);
        for (int i = 0; i < poly.Count; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Count];
            float da = keepAbove ? a.P[axis] - at : at - a.P[axis];
            float db = keepAbove ? b.P[axis] - at : at - b.P[axis];
            if (da >= 0) keep.Add(a);
            if (da <= 0) drop.Add(a);
            if (da > 0 && db < 0 || da < 0 && db > 0)
            {
                var x = V.Lerp(a, b, da / (da - db));
                keep.Add(x);
                drop.Add(x);
            }
        }
        if (drop.Count >= 3 && Area(drop) > 1e-7f) cutOff.Add(drop);
        return keep.Count >= 3 && Area(keep) > 1e-7f ? keep : new List<V>();
    }

    private static float Area(List<V> poly)
    {
        var sum = Vector3.Zero;
        for (int i = 1; i + 1 < poly.Count; i++) sum += Vector3.Cross(poly[i].P - poly[0].P, poly[i + 1].P - poly[0].P);
        return sum.Length() * 0.5f;
    }

    private static bool Inside(Cell cell, Vector3 lo, Vector3 hi) =>
        cell.Contains(lo, CellReach) && cell.Contains(hi, CellReach);

    /// <summary>Adds a convex polygon as a fan of triangles, wound as it came.</summary>
    private static void Emit(MeshData to, List<V> poly)
    {
        int first = to.VertexCount;
        foreach (var v in poly) to.AddVertex(v.P, v.N.LengthSquared() > 0 ? Vector3.Normalize(v.N) : v.N, v.Uv, v.C,
            v.E, v.G);
        for (int i = 1; i + 1 < poly.Count; i++)
        {
            to.Indices.Add((ushort)first);
            to.Indices.Add((ushort)(first + i));
            to.Indices.Add((ushort)(first + i + 1));
        }
    }

    /// <summary>
    /// Outside every cell (the faces of the block): one region per storey and side, so the view's edges cut it.
    /// </summary>
    private static string OutsideKey(CellMap map, Vector3 p)
    {
        int storey = map.Storeys.FindIndex(st => p.Y >= st.Bottom && p.Y < st.Top);
        return $"out{storey},{(p.X < -CoreHalfWidth ? -1 : p.X >= CoreHalfWidth ? 1 : 0)}";
    }

    /// <summary>
    /// The cells, in index order, that the box <paramref name="min"/>..<paramref name="max"/> reaches into by
    /// <paramref name="reach"/> metres.
    /// </summary>
    public static void CellsTouching(CellMap? map, Vector3 min, Vector3 max, float reach, List<int> into)
    {
        into.Clear();
        if (map is null) return;
        var cells = map.Cells;
        for (int i = 0; i < cells.Count; i++)
            if (cells[i].Overlaps(min, max, reach)) into.Add(i);
    }

    private static void Append(MeshData from, MeshData to)
    {
        int first = to.VertexCount;
        for (int i = 0; i < from.VertexCount; i++) to.AddVertex(from.Positions[i], from.Normals[i], from.Uvs[i],
            from.Colors[i], from.Emission[i], from.Grime[i]);
        foreach (var i in from.Indices) to.Indices.Add((ushort)(first + i));
    }

    public static (int X, int Y, int Z) CellOf(Vector3 p) =>
        (p.X < -CoreHalfWidth ? -1 : p.X >= CoreHalfWidth ? 1 : 0,
            (int)MathF.Floor((p.Y - StoreyOrigin) / StoreyHeight), 0);
}
