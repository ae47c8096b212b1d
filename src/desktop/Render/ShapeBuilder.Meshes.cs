using System.Numerics;
using VoskarGame.Platform;

namespace VoskarGame.Desktop.Render;

/// <summary>A renderer's look, whether a primitive shape or a <see cref="SurfaceMesh"/> made by the game.</summary>
internal static partial class ShapeBuilder
{
    /// <summary>Vertices <paramref name="r"/> adds at most.</summary>
    public static int VertexBudget(MeshRenderer r) =>
        r.Mesh is { } m ? m.VertexCount : VertexBudget(r.Shape, r.Size * r.Transform.LossyScale);

    /// <summary>
    /// Appends what <paramref name="r"/> draws, carried into the mesh's space by <paramref name="toMesh"/>.
    /// </summary>
    public static void Append(MeshData mesh, MeshRenderer r, Matrix4x4 toMesh, UvSpace uvSpace)
    {
        if (r.Mesh is { } m) AppendSurface(mesh, m, toMesh, r.Material, r.Rim);
        else Append(mesh, r.Shape, r.Size, r.Offset, toMesh, r.Transform.LossyScale, r.Material, uvSpace);
    }

    /// <summary>
    /// A made mesh keeps its own texture coordinates (they move with it) and tints the material's colour per vertex.
    /// </summary>
    private static void AppendSurface(MeshData mesh, SurfaceMesh m, Matrix4x4 toMesh, Material material, float rim)
    {
        float texScale = material.TextureScale > 0 ? material.TextureScale : 1f;
        float emission = material.Surface == Surface.Emissive ? Math.Max(1f, material.Emission) : material.Emission;
        var normalM = Matrix4x4.Invert(toMesh, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
        int first = mesh.VertexCount;
        for (int v = 0; v < m.VertexCount; v++)
        {
            var n = Vector3.TransformNormal(m.Normals[v], normalM);
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : m.Normals[v];
            mesh.AddVertex(Vector3.Transform(m.Positions[v], toMesh), n, m.Uvs[v] * texScale,
                MeshData.Pack(material.Color * m.Tints[v]), emission, rim: rim);
        }
        var idx = m.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            mesh.Indices.Add((ushort)(first + idx[t]));
            mesh.Indices.Add((ushort)(first + idx[t + 1]));
            mesh.Indices.Add((ushort)(first + idx[t + 2]));
        }
    }
}
