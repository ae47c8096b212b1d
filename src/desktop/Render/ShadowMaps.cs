using System.Numerics;
using Raylib_cs;
using VoskarGame.Platform;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace VoskarGame.Desktop.Render;

/// <summary>
/// The shadow maps, each drawn again only when what it was drawn from changed (<see cref="ShadowStamp"/>): the sun's
/// map over the whole level holding the static geometry (drawn once per sun, size and version of the statics), a copy
/// of it with the movers added on top (for a view that sees the outside), and the perspective maps of the key lamp and
/// the carried torch.
/// </summary>
internal sealed class ShadowMaps : IDisposable
{
    private readonly ShadowTarget _whole = new(), _sunMovers = new(), _lamp = new(), _torch = new();
    private (Vector3 Dir, int Size, int Version) _wholeKey;
    private readonly Shader _copy = LitProgram.Load(Shaders.CompositeVertex, Shaders.DepthCopyFragment, "depth copy");

    /// <summary>Maps drawn so far (each a clear and its casters, or a copy and its movers), for the caching tests.</summary>
    public long Redraws { get; private set; }

    /// <summary>
    /// The whole level's map, its view-projection and the world size of one texel, after <see cref="EnsureWhole"/>.
    /// </summary>
    public Texture2D WholeDepth => _whole.Rt.Depth;
    public bool HasWhole => _whole.Size > 0;
    public Matrix4x4 WholeViewProjection { get; private set; }
    public float WholeTexel { get; private set; }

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
        _sunMovers.Stamp = 0;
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

    /// <summary>
    /// The whole-level map with the movers the sun lights (<paramref name="sunlit"/>: those out in the open, since its
    /// light falls on nothing else) drawn over a copy of it (the same projection), redrawn only when one of them moved,
    /// changed or left; the static map itself when there is none. Call after <see cref="EnsureWhole"/>.
    /// </summary>
    public Texture2D WholeWithMovers(MoverGroups movers, RMaterial depth, Func<MoverGroup, bool> sunlit)
    {
        if (!HasWhole) return default;
        long stamp = ShadowStamp.Of(WholeViewProjection, HashCode.Combine(_wholeKey), movers.Groups, out int casters,
            sunlit);
        if (casters == 0) return _whole.Rt.Depth;
        if (_sunMovers.Size == _whole.Size && _sunMovers.Stamp == stamp) return _sunMovers.Rt.Depth;
        _sunMovers.Ensure(_whole.Size);
        _sunMovers.Stamp = stamp;
        // The statics come over as they are: only the movers are drawn.
        Raylib.BeginTextureMode(_sunMovers.Rt);
        Raylib.ClearBackground(RColor.White);
        Rlgl.EnableDepthTest();
        Raylib.BeginShaderMode(_copy);
        Raylib.DrawTexturePro(_whole.Rt.Depth, new Rectangle(0, 0, _whole.Size, -_whole.Size),
            new Rectangle(0, 0, _whole.Size, _whole.Size), Vector2.Zero, 0, RColor.White);
        Raylib.EndShaderMode();
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
        DrawCasters(_sunMovers, WholeViewProjection, Frustum.From(WholeViewProjection), [], movers, depth, clear: false,
            only: sunlit);
        return _sunMovers.Rt.Depth;
    }

    /// <summary>
    /// The perspective map of the key lamp (<paramref name="torch"/> false) or of the torch from
    /// <paramref name="lightVP"/>, holding the statics within <paramref name="reach"/> metres of
    /// <paramref name="origin"/> and the movers it sees; drawn again only when the light, the statics or one of those
    /// movers changed since it was last drawn. Its depth texture.
    /// </summary>
    public Texture2D Local(bool torch, Matrix4x4 lightVP, Vector3 origin, float reach, int size, int staticVersion,
        IReadOnlyList<Renderer.GpuChunk> chunks, MoverGroups movers, RMaterial depth)
    {
        var target = torch ? _torch : _lamp;
        long stamp = ShadowStamp.Of(lightVP, HashCode.Combine(staticVersion, size), movers.Groups, out _);
        if (target.Size == size && target.Stamp == stamp) return target.Rt.Depth;
        target.Ensure(size);
        target.Stamp = stamp;
        float r2 = reach * reach;
        DrawCasters(target, lightVP, Frustum.From(lightVP), chunks, movers, depth,
            near: c => Vector3.DistanceSquared(Vector3.Clamp(origin, c.Min, c.Max), origin) < r2);
        return target.Rt.Depth;
    }

    private void DrawCasters(ShadowTarget target, Matrix4x4 lightVP, Frustum lightFrustum,
        IReadOnlyList<Renderer.GpuChunk> chunks,
        MoverGroups? movers, RMaterial depth, Func<Renderer.GpuChunk, bool>? near = null, bool clear = true,
        Func<MoverGroup, bool>? only = null)
    {
        Redraws++;
        Raylib.BeginTextureMode(target.Rt);
        if (clear) Raylib.ClearBackground(RColor.White);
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
                if (!ShadowStamp.Casts(g) || (only is not null && !only(g)) || !GpuMeshes.Ensure(g)) continue;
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
        _whole.Release();
        _sunMovers.Release();
        _lamp.Release();
        _torch.Release();
        Raylib.UnloadShader(_copy);
    }

    /// <summary>A depth-only render target.</summary>
    private sealed class ShadowTarget
    {
        public RenderTexture2D Rt;
        public int Size;

        /// <summary>What the map holds now (<see cref="ShadowStamp"/>); 0 for nothing yet.</summary>
        public long Stamp;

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
            Stamp = 0;
            Rt = default;
        }
    }
}
