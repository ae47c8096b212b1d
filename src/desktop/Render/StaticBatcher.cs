using System.Numerics;
using Voskar.Platform;

namespace Voskar.Desktop.Render;

/// <summary>One merged mesh of static geometry: the static triangles of one surface seen from one set of cells.</summary>
internal sealed class StaticChunk
{
    public required Surface Surface { get; init; }
    public required bool CastShadows { get; init; }

    /// <summary>The cells the triangles can be seen from (indices into the level's cell map); empty for a scene without one, or for the outside.</summary>
    public required int[] Cells { get; init; }

    /// <summary>The cell set as a key, for matching triangles to the chunk again when it is remade.</summary>
    public required string Key { get; init; }

    public MeshData Mesh { get; set; } = new();

    /// <summary>The renderers merged in, and whether each was shown when the mesh was built.</summary>
    public List<MeshRenderer> Members { get; } = new();
    public List<bool> Shown { get; } = new();
}

/// <summary>
/// Merges the static renderers of a scene into world-space meshes, one per surface texture and cell (so the building
/// costs a few draws per space seen, and unseen spaces are skipped whole), each under the 16-bit vertex limit. A
/// shape that spans several cells is cut by triangle: each triangle goes to the cells it touches, so a wall between
/// two rooms gives each room its own face.
/// </summary>
internal static class StaticBatcher
{
    /// <summary>
    /// How far, metres, a triangle's bounds reach into a cell to count as seen from it: more than half a wall, so the
    /// sides of a doorway belong to the rooms on both sides, and less than a whole wall, so a room's wall faces stay
    /// out of the room behind.
    /// </summary>
    public const float CellReach = 0.12f;

    /// <summary>Region grid for moving objects (culled one by one): storeys 4 m high from −0.5 m, split across at x = ±4 m.</summary>
    public const float StoreyHeight = 4f;
    public const float StoreyOrigin = -0.5f;
    public const float CoreHalfWidth = 4f;

    public static bool IsBatched(MeshRenderer r) => r.GameObject.IsStatic;

    public static List<StaticChunk> Build(IEnumerable<MeshRenderer> renderers, CellMap? map)
    {
        var open = new Dictionary<(Surface, bool, string), StaticChunk>();
        var chunks = new List<StaticChunk>();
        var byKey = new Dictionary<string, List<int>>();
        var cellsOf = new Dictionary<string, int[]>();
        foreach (var r in renderers)
        {
            if (!IsBatched(r)) continue;
            var mesh = ShapeOf(r);
            Split(mesh, map, byKey, cellsOf);
            foreach (var (key, triangles) in byKey)
            {
                if (triangles.Count == 0) continue;
                var k = (r.Material.Surface, r.CastShadows, key);
                if (!open.TryGetValue(k, out var chunk) || chunk.Mesh.VertexCount + triangles.Count * 3 > MeshData.MaxVertices)
                {
                    chunk = new StaticChunk { Surface = k.Surface, CastShadows = k.CastShadows, Cells = cellsOf[key], Key = key };
                    open[k] = chunk;
                    chunks.Add(chunk);
                }
                chunk.Members.Add(r);
                chunk.Shown.Add(r.IsActiveAndEnabled);
                if (r.IsActiveAndEnabled) Copy(mesh, triangles, chunk.Mesh);
            }
        }
        return chunks;
    }

    /// <summary>Remakes a chunk's mesh from the members that show now; true when anything changed since the last build.</summary>
    public static bool Rebuild(StaticChunk chunk, CellMap? map)
    {
        var mesh = new MeshData();
        bool changed = false;
        var byKey = new Dictionary<string, List<int>>();
        var cellsOf = new Dictionary<string, int[]>();
        for (int i = 0; i < chunk.Members.Count; i++)
        {
            var r = chunk.Members[i];
            bool shown = r.IsActiveAndEnabled;
            changed |= shown != chunk.Shown[i];
            chunk.Shown[i] = shown;
            if (!shown) continue;
            var shape = ShapeOf(r);
            Split(shape, map, byKey, cellsOf);
            if (byKey.TryGetValue(chunk.Key, out var triangles)) Copy(shape, triangles, mesh);
        }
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

    private static MeshData ShapeOf(MeshRenderer r)
    {
        var mesh = new MeshData();
        ShapeBuilder.Append(mesh, r.Shape, r.Size, r.Offset, r.Transform.LocalToWorld, r.Transform.LossyScale, r.Material, UvSpace.World);
        return mesh;
    }

    /// <summary>Sorts the triangles of <paramref name="mesh"/> by the cells they are seen from (the lists are emptied first and reused).</summary>
    private static void Split(MeshData mesh, CellMap? map, Dictionary<string, List<int>> byKey, Dictionary<string, int[]> cellsOf)
    {
        foreach (var list in byKey.Values) list.Clear();
        Span<char> key = stackalloc char[map?.Cells.Count ?? 0];
        var found = new List<int>();
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var a = mesh.Positions[mesh.Indices[t * 3]];
            var b = mesh.Positions[mesh.Indices[t * 3 + 1]];
            var c = mesh.Positions[mesh.Indices[t * 3 + 2]];
            CellsTouching(map, Vector3.Min(a, Vector3.Min(b, c)), Vector3.Max(a, Vector3.Max(b, c)), CellReach, found);
            for (int i = 0; i < found.Count; i++) key[i] = (char)found[i];
            string k = new(key[..found.Count]);
            if (!byKey.TryGetValue(k, out var list)) byKey[k] = list = new List<int>();
            if (!cellsOf.ContainsKey(k)) cellsOf[k] = found.ToArray();
            list.Add(t);
        }
    }

    /// <summary>The distinct cell sets the triangles of <paramref name="mesh"/> are seen from, as the batch sorts them.</summary>
    public static int[][] CellSetsOf(MeshData mesh, CellMap? map)
    {
        var byKey = new Dictionary<string, List<int>>();
        var cellsOf = new Dictionary<string, int[]>();
        Split(mesh, map, byKey, cellsOf);
        return cellsOf.Values.ToArray();
    }

    /// <summary>The cells, in index order, that the box <paramref name="min"/>..<paramref name="max"/> reaches into by <paramref name="reach"/> metres.</summary>
    public static void CellsTouching(CellMap? map, Vector3 min, Vector3 max, float reach, List<int> into)
    {
        into.Clear();
        if (map is null) return;
        var cells = map.Cells;
        for (int i = 0; i < cells.Count; i++)
            if (cells[i].Overlaps(min, max, reach)) into.Add(i);
    }

    private static void Copy(MeshData from, List<int> triangles, MeshData to)
    {
        var remap = new int[from.VertexCount];
        Array.Fill(remap, -1);
        foreach (int t in triangles) to.CopyTriangle(from, t, remap);
    }

    public static (int X, int Y, int Z) CellOf(Vector3 p) =>
        (p.X < -CoreHalfWidth ? -1 : p.X >= CoreHalfWidth ? 1 : 0, (int)MathF.Floor((p.Y - StoreyOrigin) / StoreyHeight), 0);
}
