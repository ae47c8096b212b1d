using System.Numerics;
using Voskar.Platform;

namespace Voskar.Desktop.Render;

/// <summary>One merged mesh of static geometry: every static shape of one surface in one region of the level.</summary>
internal sealed class StaticChunk
{
    public required Surface Surface { get; init; }
    public required bool CastShadows { get; init; }
    public required (int X, int Y, int Z) Cell { get; init; }
    public MeshData Mesh { get; set; } = new();

    /// <summary>The renderers merged in, and whether each was shown when the mesh was built.</summary>
    public List<MeshRenderer> Members { get; } = new();
    public List<bool> Shown { get; } = new();

    /// <summary>Vertices the members may add at most, kept under the 16-bit limit.</summary>
    public int VertexBudget { get; set; }
}

/// <summary>
/// Merges the static renderers of a scene into a few large world-space meshes, one set per surface texture and region (so
/// the building costs few draw calls and unseen regions can be skipped), each under the 16-bit vertex limit.
/// </summary>
internal static class StaticBatcher
{
    /// <summary>
    /// Regions are one storey high (the block's storeys are 4 m, a slab going with the storey below it, like the ceiling
    /// it is) and split across at the core's walls (x = ±4 m), so the floors away from the eye and the wings beside it are
    /// skipped whole. Every draw call costs about as much as a few thousand triangles on a software rasteriser, so the
    /// regions are no smaller than that.
    /// </summary>
    public const float StoreyHeight = 4f;
    public const float StoreyOrigin = -0.5f;
    public const float CoreHalfWidth = 4f;

    public static bool IsBatched(MeshRenderer r) => r.GameObject.IsStatic;

    public static List<StaticChunk> Build(IEnumerable<MeshRenderer> renderers)
    {
        var open = new Dictionary<(Surface, bool, int, int, int), StaticChunk>();
        var chunks = new List<StaticChunk>();
        foreach (var r in renderers)
        {
            if (!IsBatched(r)) continue;
            var cell = CellOf(r.Transform.TransformPoint(r.Offset));
            var key = (r.Material.Surface, r.CastShadows, cell.X, cell.Y, cell.Z);
            int budget = ShapeBuilder.VertexBudget(r);
            if (!open.TryGetValue(key, out var chunk) || chunk.VertexBudget + budget > MeshData.MaxVertices)
            {
                chunk = new StaticChunk { Surface = key.Item1, CastShadows = key.Item2, Cell = cell };
                open[key] = chunk;
                chunks.Add(chunk);
            }
            chunk.Members.Add(r);
            chunk.Shown.Add(false);
            chunk.VertexBudget += budget;
        }
        foreach (var c in chunks) Rebuild(c);
        return chunks;
    }

    /// <summary>Remakes a chunk's mesh from the members that show now; true when anything changed since the last build.</summary>
    public static bool Rebuild(StaticChunk chunk)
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
            ShapeBuilder.Append(mesh, r, r.Transform.LocalToWorld, UvSpace.World);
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

    public static (int X, int Y, int Z) CellOf(Vector3 p) =>
        (p.X < -CoreHalfWidth ? -1 : p.X >= CoreHalfWidth ? 1 : 0, (int)MathF.Floor((p.Y - StoreyOrigin) / StoreyHeight), 0);
}
