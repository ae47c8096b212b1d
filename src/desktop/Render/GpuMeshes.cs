using System.Numerics;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace VoskarGame.Desktop.Render;

/// <summary>Copies of meshes and pictures on the GPU.</summary>
internal static unsafe class GpuMeshes
{
    /// <summary>Meshes uploaded so far (the frame-pacing run tells a hitch that uploaded one).</summary>
    public static long MeshUploads { get; private set; }

    /// <summary>Textures uploaded so far.</summary>
    public static long TextureUploads { get; private set; }

    public static RMesh ToGpu(MeshData d)
    {
        MeshUploads++;
        var m = new RMesh(d.VertexCount, d.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocTexCoords2();
        m.AllocTangents();
        m.AllocColors();
        m.AllocIndices();
        var pos = m.VerticesAs<Vector3>();
        var nor = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        var uv2 = m.TexCoords2As<Vector2>();
        // The lighting program reads the grime and the rim from the tangent slot, which nothing else uses.
        var grime = m.TangentsAs<Vector4>();
        var col = m.ColorsAs<uint>();
        var idx = m.IndicesAs<ushort>();
        for (int i = 0; i < d.VertexCount; i++)
        {
            pos[i] = d.Positions[i];
            nor[i] = d.Normals[i];
            uv[i] = d.Uvs[i];
            uv2[i] = new Vector2(d.Emission[i], 0);
            col[i] = d.Colors[i];
            grime[i] = new Vector4(d.Grime[i], d.Rim[i]);
        }
        for (int i = 0; i < d.Indices.Count; i++) idx[i] = d.Indices[i];
        if (d.LampIds is { } ids && d.LampWeights is { } weights)
        {
            // The baked lamps ride in the skinning slots, which nothing of ours uses: their slots as four bytes and
            // their weights as four floats (freed with the mesh).
            m.BoneIds = (byte*)Raylib.MemAlloc((uint)(d.VertexCount * 4));
            m.BoneWeights = (float*)Raylib.MemAlloc((uint)(d.VertexCount * 4 * sizeof(float)));
            new ReadOnlySpan<uint>(ids).CopyTo(new Span<uint>(m.BoneIds, d.VertexCount));
            new ReadOnlySpan<Vector4>(weights).CopyTo(new Span<Vector4>(m.BoneWeights, d.VertexCount));
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>
    /// The group's mesh on the GPU, uploaded again after each rebuild; false when it has nothing to draw.
    /// </summary>
    public static bool Ensure(MoverGroup g)
    {
        if (g.GpuVersion == g.Version) return g.Mesh.VertexCount > 0;
        if (g.GpuVersion >= 0) Raylib.UnloadMesh(g.Gpu);
        g.GpuVersion = -1;
        if (g.Mesh.VertexCount == 0) return false;
        g.Gpu = ToGpu(g.Mesh);
        g.GpuRim = Renderer.HasRim(g.Mesh);
        g.GpuVersion = g.Version;
        return true;
    }

    /// <summary>World centre and radius of a group's mesh where its anchor is now.</summary>
    public static (Vector3 Centre, float Radius, Matrix4x4 World) Placement(MoverGroup g)
    {
        var world = g.Anchor.LocalToWorld;
        var s = Vector3.Abs(g.Anchor.LossyScale);
        return (Vector3.Transform(g.Mesh.Center, world), g.Mesh.Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), world);
    }

    /// <summary>
    /// Uploads RGBA8 pixels as a texture (repeating, bilinear, and mipmapped when asked: the levels are made here on the
    /// CPU).
    /// </summary>
    public static Texture2D UploadTexture(byte[] rgba, int w, int h, bool mipmaps)
        => mipmaps ? UploadTexture(MipChain.Of(rgba, w, h)) : Upload(rgba, w, h, 1);

    /// <summary>Uploads a picture with all its levels as a texture (repeating, bilinear within a level).</summary>
    public static Texture2D UploadTexture(MipChain chain) => Upload(chain.Data, chain.Width, chain.Height, chain.Levels);

    private static Texture2D Upload(byte[] data, int w, int h, int levels)
    {
        TextureUploads++;
        Texture2D tex;
        fixed (byte* p = data)
        {
            var img = new Image { Data = p, Width = w, Height = h, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }
}
