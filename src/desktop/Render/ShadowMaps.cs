using System.Numerics;
using Raylib_cs;
using VoskarGame.Platform;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace VoskarGame.Desktop.Render;

/// <summary>
/// The sun's shadow maps: one that follows the camera with every caster drawn into it each frame, and one over the
/// whole level that holds the static geometry only, drawn again only when the sun turns, its size changes or static
/// objects are shown or hidden.
/// </summary>
internal sealed class ShadowMaps : IDisposable
{
    public const float HalfExtent = 22f;
    public const float HalfDepth = 60f;

    private readonly ShadowTarget _follow = new(), _whole = new(), _local = new();
    private (Vector3 Dir, int Size, int Version) _wholeKey;

    /// <summary>
    /// The whole level's map, its view-projection and the world size of one texel, after <see cref="EnsureWhole"/>.
    /// </summary>
    public Texture2D WholeDepth => _whole.Rt.Depth;
    public bool HasWhole => _whole.Size > 0;
    public Matrix4x4 WholeViewProjection { get; private set; }
    public float WholeTexel { get; private set; }

    /// <summary>
    /// The following map's depth texture at <paramref name="size"/> texels (made on first use; drawn by
    /// <see cref="DrawFollow"/>).
    /// </summary>
    public Texture2D FollowTarget(int size)
    {
        _follow.Ensure(size);
        return _follow.Rt.Depth;
    }

    /// <summary>
    /// Draws the static level into the whole-level map unless it already holds it for this sun, size and version of the
    /// statics.
    /// </summary>
    public void EnsureWhole(Vector3 dir, int size, int staticVersion, IReadOnlyList<Renderer.GpuChunk> chunks,
        RMaterial depth)
    {
        var key = (dir, size, staticVersion);
        if (_whole.Size == size && _wholeKey == key) return;
        _wholeKey = key;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var c in chunks)
        {
            if (!c.Uploaded || !c.Chunk.CastShadows || c.Chunk.Surface == Surface.Glass) continue;
            min = Vector3.Min(min, c.Min);
            max = Vector3.Max(max, c.Max);
        }
        if (min.X > max.X) { _whole.Release(); return; }
        _whole.Ensure(size);
        WholeViewProjection = BoxLightViewProjection(dir, min, max, out float texel, size);
        WholeTexel = texel;
        DrawCasters(_whole, WholeViewProjection, Frustum.From(WholeViewProjection), chunks, null, depth);
    }

    /// <summary>Draws every caster near the camera into the following map; its view-projection.</summary>
    public Matrix4x4 DrawFollow(Vector3 dir, Vector3 centre, int size, IReadOnlyList<Renderer.GpuChunk> chunks,
        MoverGroups movers, RMaterial depth)
    {
        _follow.Ensure(size);
        var vp = LightViewProjection(dir, centre, size);
        DrawCasters(_follow, vp, Frustum.From(vp), chunks, movers, depth);
        return vp;
    }

    /// <summary>
    /// Draws the casters the key light (the torch, or the lamp over the eye) can see into the local map, a perspective
    /// one from <paramref name="lightVP"/>; its depth texture.
    /// </summary>
    public Texture2D DrawLocal(Matrix4x4 lightVP, int size, IReadOnlyList<Renderer.GpuChunk> chunks,
        MoverGroups movers, RMaterial depth, Func<Renderer.GpuChunk, bool> near)
    {
        _local.Ensure(size);
        DrawCasters(_local, lightVP, Frustum.From(lightVP), chunks, movers, depth, near);
        return _local.Rt.Depth;
    }

    private static void DrawCasters(ShadowTarget target, Matrix4x4 lightVP, Frustum lightFrustum,
        IReadOnlyList<Renderer.GpuChunk> chunks,
        MoverGroups? movers, RMaterial depth, Func<Renderer.GpuChunk, bool>? near = null)
    {
        Raylib.BeginTextureMode(target.Rt);
        Raylib.ClearBackground(RColor.White);
        Rlgl.EnableDepthTest();
        Rlgl.SetMatrixProjection(lightVP);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        foreach (var c in chunks)
        {
            if (!c.Uploaded || !c.Chunk.CastShadows || c.Chunk.Surface == Surface.Glass
                || !lightFrustum.Sees(c.Center, c.Radius) || (near is not null && !near(c))) continue;
            Raylib.DrawMesh(c.Mesh, depth, Matrix4x4.Identity);
        }
        if (movers is not null)
            foreach (var g in movers.Groups)
            {
                if (!g.CastShadows || g.Surface == Surface.Glass || !GpuMeshes.Ensure(g)) continue;
                var (centre, radius, world) = GpuMeshes.Placement(g);
                if (!lightFrustum.Sees(centre, radius)) continue;
                Raylib.DrawMesh(g.Gpu, depth, GlMath.FromNumerics(world));
            }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// The sun's orthographic view-projection around <paramref name="centre"/>, snapped to whole texels so shadows do
    /// not crawl as the camera moves.
    /// </summary>
    public static Matrix4x4 LightViewProjection(Vector3 dir, Vector3 centre, int mapSize)
    {
        var up = MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var back = -dir;                                        // eye space +z points back toward the light
        var right = Vector3.Normalize(Vector3.Cross(up, back));
        var upv = Vector3.Cross(back, right);
        float texel = 2 * HalfExtent / mapSize;
        float x = MathF.Round(Vector3.Dot(centre, right) / texel) * texel;
        float y = MathF.Round(Vector3.Dot(centre, upv) / texel) * texel;
        float z = Vector3.Dot(centre, back);
        var snapped = right * x + upv * y + back * z;
        var view = new Matrix4x4(
            right.X, right.Y, right.Z, -Vector3.Dot(right, snapped),
            upv.X, upv.Y, upv.Z, -Vector3.Dot(upv, snapped),
            back.X, back.Y, back.Z, -Vector3.Dot(back, snapped),
            0, 0, 0, 1);
        return GlMath.Ortho(HalfExtent, HalfDepth) * view;
    }

    /// <summary>
    /// The sun's orthographic view-projection that just holds the box <paramref name="min"/>..<paramref name="max"/>.
    /// </summary>
    public static Matrix4x4 BoxLightViewProjection(Vector3 dir, Vector3 min, Vector3 max, out float texel, int mapSize)
    {
        var up = MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var back = -dir;
        var right = Vector3.Normalize(Vector3.Cross(up, back));
        var upv = Vector3.Cross(back, right);
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) != 0 ? max.X : min.X, (i & 2) != 0 ? max.Y : min.Y, (i & 4) != 0 ? max.Z
                : min.Z);
            var l = new Vector3(Vector3.Dot(p, right), Vector3.Dot(p, upv), Vector3.Dot(p, back));
            lo = Vector3.Min(lo, l);
            hi = Vector3.Max(hi, l);
        }
        var c = (lo + hi) * 0.5f;
        var h = (hi - lo) * 0.5f + new Vector3(0.5f);
        texel = 2 * MathF.Max(h.X, h.Y) / mapSize;
        return new Matrix4x4(
            right.X / h.X, right.Y / h.X, right.Z / h.X, -c.X / h.X,
            upv.X / h.Y, upv.Y / h.Y, upv.Z / h.Y, -c.Y / h.Y,
            -back.X / h.Z, -back.Y / h.Z, -back.Z / h.Z, c.Z / h.Z,
            0, 0, 0, 1);
    }

    public void Dispose()
    {
        _follow.Release();
        _whole.Release();
        _local.Release();
    }

    /// <summary>A depth-only render target.</summary>
    private sealed class ShadowTarget
    {
        public RenderTexture2D Rt;
        public int Size;

        public void Ensure(int size)
        {
            if (Size == size) return;
            Release();
            uint fbo = Rlgl.LoadFramebuffer();
            uint depth = Rlgl.LoadTextureDepth(size, size, false);
            Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(fbo)) Console.Error.WriteLine("voskar: the shadow framebuffer is incomplete; shadows may be missing");
            Rt = new RenderTexture2D
            {
                Id = fbo,
                Texture = new Texture2D { Id = 0, Width = size, Height = size },
                Depth = new Texture2D
                {
                    Id = depth,
                    Width = size,
                    Height = size,
                    Format = (PixelFormat)19,
                    Mipmaps = 1
                },
            };
            Size = size;
        }

        public void Release()
        {
            if (Size == 0) return;
            Rlgl.UnloadFramebuffer(Rt.Id);
            Rlgl.UnloadTexture(Rt.Depth.Id);
            Size = 0;
            Rt = default;
        }
    }
}
