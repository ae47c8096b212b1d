using System.Numerics;

namespace VoskarGame.Platform;

/// <summary>
/// A triangle mesh made by code, drawn by a <see cref="MeshRenderer"/> in place of its primitive shape. Positions are
/// in the renderer's object space (metres, before the object's scale); triangles wind counter-clockwise seen from
/// outside.
/// </summary>
public sealed class SurfaceMesh
{
    public required Vector3[] Positions { get; init; }

    /// <summary>Unit normals, one per vertex.</summary>
    public required Vector3[] Normals { get; init; }

    /// <summary>Texture coordinates in metres, one per vertex; the material's texture scale multiplies them.</summary>
    public required Vector2[] Uvs { get; init; }

    /// <summary>
    /// Per-vertex factor (0 to 1 per channel) on the material's colour: baked shading, blotches, a change of tone.
    /// </summary>
    public required Vector3[] Tints { get; init; }

    /// <summary>Three vertex indices per triangle.</summary>
    public required int[] Indices { get; init; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Smallest box holding every vertex, object space.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        foreach (var p in Positions)
        {
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
        }
        return (lo, hi);
    }
}
