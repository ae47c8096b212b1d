using System.Numerics;
using Raylib_cs;
using Voskar.Platform;
using PCamera = Voskar.Platform.Camera;
using PLight = Voskar.Platform.Light;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace Voskar.Desktop.Render;

/// <summary>
/// Draws the active scene's 3D view: static geometry merged into a few meshes per surface, moving objects one draw per rigid group and surface,
/// one lighting model (sun with shadow map, ambient, the carried flashlight, the nearest lamps, fog into darkness).
/// </summary>
internal sealed unsafe class Renderer : IDisposable
{
    private sealed class GpuChunk
    {
        public required StaticChunk Chunk;
        public RMesh Mesh;
        public bool Uploaded;
        public Vector3 Center;
        public float Radius;
        public Vector3 Min, Max;
        public float SortKey;
    }

    private sealed class LitProgram
    {
        public Shader Shader;
        public int ViewPos, Ambient, SunDir, SunColor, ShadowMode, LightVP, ShadowTexel, SpotPos, SpotDir, SpotColor, SpotCone, SpotRange, SpotOn,
            LampCount, LampPos, LampColor, LampDir, FogColor, FogDistance, ViewTexel;
    }

    private readonly Dictionary<(bool VertexLit, int ShadowMode, int Lamps), LitProgram> _programs = new();
    private Shader _lit;
    private readonly Shader _depth, _composite;
    private readonly RMaterial[] _materials = new RMaterial[Enum.GetValues<Surface>().Length];
    private readonly Texture2D[] _textures = new Texture2D[Enum.GetValues<Surface>().Length];
    private RMaterial _depthMaterial;

    private readonly MoverGroups _movers = new();
    private readonly HeldItemPass _held = new();
    private readonly Func<MeshRenderer, bool> _drawnByChunks;
    private readonly List<GpuChunk> _chunks = new();
    private readonly List<(RMesh Mesh, int Surface, Matrix4x4 Model)> _glass = new();
    private readonly List<PLight> _lampPick = new();
    private readonly Comparison<GpuChunk> _byKey = (a, b) => a.SortKey.CompareTo(b.SortKey);
    private readonly Vector4[] _lampPos = new Vector4[Shaders.LampSlots];
    private readonly Vector3[] _lampColor = new Vector3[Shaders.LampSlots];
    private readonly Vector4[] _lampDir = new Vector4[Shaders.LampSlots];

    private Scene? _scene;
    private FloorCulling _floors;
    private int _staticRendererCount;
    private int _frame;
    private RenderTexture2D _view;

    // Uniform locations.
    private int _uViewPos, _uAmbient, _uSunDir, _uSunColor, _uShadowMode, _uLightVP, _uShadowTexel,
        _uSpotPos, _uSpotDir, _uSpotColor, _uSpotCone, _uSpotRange, _uSpotOn, _uLampCount, _uLampPos, _uLampColor, _uLampDir, _uFogColor, _uFogDistance,
        _uViewTexel;
    private readonly int _uTexel, _uFxaa, _uGrain;

    /// <summary>Draw calls of the last frame's main pass (statics, movers and glass).</summary>
    public int DrawCalls { get; private set; }

    public int StaticChunkCount => _chunks.Count;

    /// <summary>Triangles of the last frame's main pass.</summary>
    public int Triangles { get; private set; }

    public int StaticTriangles => _chunks.Sum(c => c.Uploaded ? c.Mesh.TriangleCount : 0);

    /// <summary>Per-pass timings, on with VOSKAR_PROFILE=1.</summary>
    public PassTimings Timings { get; } = new() { Enabled = DevSwitches.Profile };
    public int MoverMeshCount => _movers.Groups.Count;

    public Renderer()
    {
        _drawnByChunks = r => r.GameObject.IsStatic && IsInChunks(r);
        _depth = LoadShader(Shaders.DepthVertex, Shaders.DepthFragment, "shadow depth");
        _composite = LoadShader(Shaders.CompositeVertex, Shaders.CompositeFragment, "composite");
        _uTexel = Raylib.GetShaderLocation(_composite, "texel");
        _uFxaa = Raylib.GetShaderLocation(_composite, "fxaa");
        _uGrain = Raylib.GetShaderLocation(_composite, "grainSeed");

        // The surfaces are painted on all cores at once (pure CPU work); only the uploads need this thread.
        var surfaces = Enum.GetValues<Surface>();
        var pixels = new byte[surfaces.Length][];
        Parallel.For(0, surfaces.Length, i => pixels[i] = SurfaceTextures.Generate(surfaces[i]));
        foreach (var s in surfaces)
        {
            var tex = UploadTexture(pixels[Array.IndexOf(surfaces, s)], SurfaceTextures.Size, SurfaceTextures.Size, mipmaps: true);
            _textures[(int)s] = tex;
            var m = Raylib.LoadMaterialDefault();
            m.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
            m.Maps[(int)MaterialMapIndex.Albedo].Color = RColor.White;
            _materials[(int)s] = m;
        }
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;
    }

    /// <summary>Makes the lighting program of <paramref name="q"/> current (compiled on its first use) for the materials and the uniforms.</summary>
    private void UseProgram(QualityProfile q)
    {
        int shadowMode = q.ShadowMapSize > 0 ? (q.SoftShadows ? 2 : 1) : 0;
        var key = (q.VertexLit, shadowMode, Math.Min(q.MaxLamps, Shaders.LampSlots));
        if (!_programs.TryGetValue(key, out var p))
        {
            var (vs, fs) = Shaders.Lit(key.VertexLit, key.Item2, key.Item3);
            var sh = LoadShader(vs, fs, "lighting");
            sh.Locs[(int)ShaderLocationIndex.MapOcclusion] = Raylib.GetShaderLocation(sh, "shadowMap");
            int L(string n) => Raylib.GetShaderLocation(sh, n);
            p = new LitProgram
            {
                Shader = sh,
                ViewPos = L("viewPos"), Ambient = L("ambient"), SunDir = L("sunDir"), SunColor = L("sunColor"),
                ShadowMode = L("shadowMode"), LightVP = L("lightVP"), ShadowTexel = L("shadowTexel"),
                SpotPos = L("spotPos"), SpotDir = L("spotDir"), SpotColor = L("spotColor"), SpotCone = L("spotCone"), SpotRange = L("spotRange"), SpotOn = L("spotOn"),
                LampCount = L("lampCount"), LampPos = L("lampPos"), LampColor = L("lampColor"), LampDir = L("lampDir"),
                FogColor = L("fogColor"), FogDistance = L("fogDistance"), ViewTexel = L("viewTexel"),
            };
            _programs[key] = p;
        }
        _lit = p.Shader;
        _uViewPos = p.ViewPos; _uAmbient = p.Ambient; _uSunDir = p.SunDir; _uSunColor = p.SunColor;
        _uShadowMode = p.ShadowMode; _uLightVP = p.LightVP; _uShadowTexel = p.ShadowTexel;
        _uSpotPos = p.SpotPos; _uSpotDir = p.SpotDir; _uSpotColor = p.SpotColor; _uSpotCone = p.SpotCone; _uSpotRange = p.SpotRange; _uSpotOn = p.SpotOn;
        _uLampCount = p.LampCount; _uLampPos = p.LampPos; _uLampColor = p.LampColor; _uLampDir = p.LampDir;
        _uFogColor = p.FogColor; _uFogDistance = p.FogDistance; _uViewTexel = p.ViewTexel;
        for (int i = 0; i < _materials.Length; i++) _materials[i].Shader = _lit;
    }

    private static Shader LoadShader(string vs, string fs, string what)
    {
        var sh = Raylib.LoadShaderFromMemory(vs, fs);
        if (!Raylib.IsShaderValid(sh) || sh.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"the {what} shader did not compile or link (see the log above)");
        return sh;
    }

    /// <summary>Uploads RGBA8 pixels as a texture (repeating, trilinear when mipmapped).</summary>
    public static Texture2D UploadTexture(byte[] rgba, int w, int h, bool mipmaps)
    {
        var img = Raylib.GenImageColor(w, h, RColor.Blank);
        fixed (byte* src = rgba) Buffer.MemoryCopy(src, img.Data, (long)w * h * 4, (long)w * h * 4);
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        if (mipmaps)
        {
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        }
        else Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    // ------------------------------------------------------------------ scene geometry

    private void Prepare(Scene scene)
    {
        if (!ReferenceEquals(scene, _scene))
        {
            ReleaseScene();
            _scene = scene;
            BuildStatics(scene);
        }
        else if (++_frame % 15 == 0)
        {
            // Static objects may still be shown or hidden (never moved): remake only the chunks that changed.
            foreach (var c in _chunks)
                if (StaticBatcher.IsStale(c.Chunk))
                {
                    StaticBatcher.Rebuild(c.Chunk);
                    Upload(c);
                    _staticVersion++;
                }
            if (CountStatics(scene) != _staticRendererCount) { ReleaseStatics(); BuildStatics(scene); }
        }
        _movers.Sync(scene, _drawnByChunks);
        foreach (var g in _movers.Retired) if (g.GpuVersion >= 0) Raylib.UnloadMesh(g.Gpu);
        _movers.Retired.Clear();
    }

    private static int CountStatics(Scene scene)
    {
        int n = 0;
        var list = scene.Renderers;
        for (int i = 0; i < list.Count; i++) if (list[i].GameObject.IsStatic) n++;
        return n;
    }

    private void BuildStatics(Scene scene)
    {
        _staticVersion++;
        _staticRendererCount = CountStatics(scene);
        foreach (var chunk in StaticBatcher.Build(scene.Renderers))
        {
            foreach (var m in chunk.Members) _batched.Add(m);
            var g = new GpuChunk { Chunk = chunk };
            Upload(g);
            _chunks.Add(g);
        }
    }

    private static void Upload(GpuChunk g)
    {
        if (g.Uploaded) { Raylib.UnloadMesh(g.Mesh); g.Uploaded = false; }
        var data = g.Chunk.Mesh;
        g.Center = data.Center;
        g.Radius = data.Radius;
        g.Min = data.BoundsMin;
        g.Max = data.BoundsMax;
        if (data.VertexCount == 0) return;
        g.Mesh = ToGpu(data);
        g.Uploaded = true;
    }

    private static RMesh ToGpu(MeshData d)
    {
        var m = new RMesh(d.VertexCount, d.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocTexCoords2();
        m.AllocColors();
        m.AllocIndices();
        var pos = m.VerticesAs<Vector3>();
        var nor = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        var uv2 = m.TexCoords2As<Vector2>();
        var col = m.ColorsAs<uint>();
        var idx = m.IndicesAs<ushort>();
        for (int i = 0; i < d.VertexCount; i++)
        {
            pos[i] = d.Positions[i];
            nor[i] = d.Normals[i];
            uv[i] = d.Uvs[i];
            uv2[i] = new Vector2(d.Emission[i], 0);
            col[i] = d.Colors[i];
        }
        for (int i = 0; i < d.Indices.Count; i++) idx[i] = d.Indices[i];
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>The group's mesh on the GPU, uploaded again after each rebuild; false when it has nothing to draw.</summary>
    private static bool EnsureGpu(MoverGroup g)
    {
        if (g.GpuVersion == g.Version) return g.Mesh.VertexCount > 0;
        if (g.GpuVersion >= 0) Raylib.UnloadMesh(g.Gpu);
        g.GpuVersion = -1;
        if (g.Mesh.VertexCount == 0) return false;
        g.Gpu = ToGpu(g.Mesh);
        g.GpuVersion = g.Version;
        return true;
    }

    /// <summary>World centre and radius of a group's mesh where its anchor is now.</summary>
    private static (Vector3 Centre, float Radius, Matrix4x4 World) Placement(MoverGroup g)
    {
        var world = g.Anchor.LocalToWorld;
        var s = Vector3.Abs(g.Anchor.LossyScale);
        return (Vector3.Transform(g.Mesh.Center, world), g.Mesh.Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), world);
    }

    // ------------------------------------------------------------------ drawing

    /// <summary>
    /// Draws the current camera's view into the view texture at <paramref name="width"/> × <paramref name="height"/> pixels.
    /// Call outside any other texture mode; <see cref="Composite"/> then puts it on the target.
    /// </summary>
    public void Render(Scene scene, QualityProfile q, int width, int height, float time)
    {
        Timings.Begin("prepare");
        Prepare(scene);
        EnsureView(width, height);
        UseProgram(q);
        var cam = PCamera.Current(scene);
        var clear = ToColor(scene.ClearColor);
        DrawCalls = 0;
        Triangles = 0;
        if (cam is null)
        {
            Raylib.BeginTextureMode(_view);
            Raylib.ClearBackground(clear);
            Raylib.EndTextureMode();
            return;
        }

        var ct = cam.Transform;
        var eye = ct.Position;
        var forward = Vector3.Normalize(ct.Forward);
        var view = GlMath.View(eye, Vector3.Normalize(ct.Right), Vector3.Normalize(ct.Up), forward);
        // Beyond the fog's distance everything is the fog's colour, which is the clear colour: nothing there needs drawing.
        float far = Math.Min(cam.Far, scene.FogDistance * 1.01f);
        var proj = GlMath.Perspective(Math.Clamp(cam.FieldOfView, 5f, 170f), width / (float)height, Math.Max(0.01f, cam.Near), Math.Max(cam.Near + 0.1f, far));
        var frustum = Frustum.From(proj * view);
        _floors = scene.Name == VoskarGame.InGame ? FloorCulling.For(eye) : FloorCulling.None;

        SetLights(scene, q, eye, forward, time, out bool shadows, out var lightVP, out var lightFrustum);
        Timings.End();
        if (shadows)
        {
            Timings.Begin("shadow");
            RenderShadowCasters(_shadow, lightVP, lightFrustum, scene);
            Timings.End();
        }

        Timings.Begin("main");
        Raylib.BeginTextureMode(_view);
        Raylib.ClearBackground(clear);
        Rlgl.EnableDepthTest();
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(view);
        // The view mirrors the left-handed world, so outward faces reach the screen wound clockwise.
        Rlgl.SetCullFace(0);
        DrawOpaque(scene, frustum, eye);
        DrawGlass();
        _held.Draw(scene, cam, proj, _materials);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
        Timings.End();
    }

    /// <summary>Stretches the last rendered view over <paramref name="outWidth"/> × <paramref name="outHeight"/> of the current target.</summary>
    public void Composite(QualityProfile q, int outWidth, int outHeight, float time)
    {
        if (_view.Id == 0) return;
        Timings.Begin("composite");
        int width = _view.Texture.Width, height = _view.Texture.Height;
        if (!q.Fxaa)
        {
            // The lower qualities put their vignette on in the lighting pass: a plain stretch is all that is left.
            Raylib.DrawTexturePro(_view.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, outWidth, outHeight), Vector2.Zero, 0, RColor.White);
            Timings.End();
            return;
        }
        Raylib.BeginShaderMode(_composite);
        Raylib.SetShaderValue(_composite, _uTexel, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_composite, _uFxaa, q.Fxaa ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_composite, _uGrain, (float)(time % 97.0) * 13.7f, ShaderUniformDataType.Float);
        Raylib.DrawTexturePro(_view.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, outWidth, outHeight), Vector2.Zero, 0, RColor.White);
        Raylib.EndShaderMode();
        Timings.End();
    }

    private void DrawOpaque(Scene scene, Frustum frustum, Vector3 eye)
    {
        _glass.Clear();
        // Near to far, so the depth test spares the shading of what nearer walls hide.
        foreach (var c in _chunks) c.SortKey = Vector3.DistanceSquared(Vector3.Clamp(eye, c.Min, c.Max), eye);
        _chunks.Sort(_byKey);
        int glassIndex = (int)Surface.Glass;
        foreach (var c in _chunks)
        {
            if (!c.Uploaded || _floors.Hides(c.Min.Y, c.Max.Y) || !frustum.Sees(c.Center, c.Radius)) continue;
            if ((int)c.Chunk.Surface == glassIndex) { _glass.Add((c.Mesh, glassIndex, Matrix4x4.Identity)); continue; }
            Raylib.DrawMesh(c.Mesh, _materials[(int)c.Chunk.Surface], Matrix4x4.Identity);
            DrawCalls++;
            Triangles += c.Mesh.TriangleCount;
        }
        var groups = _movers.Groups;
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (!EnsureGpu(g)) continue;
            var (centre, radius, world) = Placement(g);
            if (_floors.Hides(centre.Y - radius, centre.Y + radius) || !frustum.Sees(centre, radius)) continue;
            var model = GlMath.FromNumerics(world);
            if (g.Surface == Surface.Glass) { _glass.Add((g.Gpu, glassIndex, model)); continue; }
            Raylib.DrawMesh(g.Gpu, _materials[(int)g.Surface], model);
            DrawCalls++;
            Triangles += g.Gpu.TriangleCount;
        }
    }

    // Static renderers present at the last batch are drawn by their chunk; later ones are drawn one by one.
    private bool IsInChunks(MeshRenderer r) => _batched.Contains(r);
    private readonly HashSet<MeshRenderer> _batched = new(ReferenceEqualityComparer.Instance);

    private void DrawGlass()
    {
        if (_glass.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var (mesh, surface, model) in _glass)
        {
            Raylib.DrawMesh(mesh, _materials[surface], model);
            DrawCalls++;
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void SetLights(Scene scene, QualityProfile q, Vector3 eye, Vector3 camForward, float time,
        out bool shadows, out Matrix4x4 lightVP, out Frustum lightFrustum)
    {
        PLight? sun = null, spot = null;
        _lampPick.Clear();
        var lights = scene.Lights;
        float spotScore = float.MaxValue;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.IsActiveAndEnabled || l.Intensity <= 0) continue;
            if (l.Kind == LightKind.Directional) { sun ??= l; continue; }
            _lampPick.Add(l);
            if (l.Kind != LightKind.Spot) continue;
            // The flashlight: the spot carried with the camera, else the one nearest to it.
            float score = Vector3.DistanceSquared(l.Transform.Position, eye) + (CarriedByCamera(l, scene) ? -1e6f : 0f);
            if (score < spotScore) { spotScore = score; spot = l; }
        }
        if (spot is not null) _lampPick.Remove(spot);

        Set(_uViewPos, eye);
        if (_view.Id != 0) Set(_uViewTexel, new Vector2(1f / _view.Texture.Width, 1f / _view.Texture.Height));
        var amb = scene.AmbientLight;
        Set(_uAmbient, new Vector3(amb.X, amb.Y, amb.Z));
        Set(_uFogColor, scene.FogColor);
        SetF(_uFogDistance, Math.Max(0.1f, scene.FogDistance));

        shadows = false;
        lightVP = Matrix4x4.Identity;
        lightFrustum = default;
        Texture2D shadowMap = default;
        if (sun is not null)
        {
            var dir = Vector3.Normalize(sun.Transform.Forward);
            Set(_uSunDir, dir);
            Set(_uSunColor, sun.Color * sun.Intensity);
            if (q.ShadowMapSize > 0 && q.StaticShadows)
            {
                EnsureStaticShadow(dir, q.ShadowMapSize);
                if (_staticShadow.Size > 0)
                {
                    Raylib.SetShaderValueMatrix(_lit, _uLightVP, _staticLightVP);
                    SetF(_uShadowTexel, _staticTexel);
                    shadowMap = _staticShadow.Rt.Depth;
                }
            }
            else if (q.ShadowMapSize > 0)
            {
                _shadow.Ensure(q.ShadowMapSize);
                lightVP = LightViewProjection(dir, eye + camForward * (ShadowHalfExtent * 0.4f), q.ShadowMapSize);
                lightFrustum = Frustum.From(lightVP);
                shadows = true;
                Raylib.SetShaderValueMatrix(_lit, _uLightVP, lightVP);
                SetF(_uShadowTexel, 2 * ShadowHalfExtent / q.ShadowMapSize);
                shadowMap = _shadow.Rt.Depth;
            }
        }
        else Set(_uSunColor, Vector3.Zero);
        SetI(_uShadowMode, shadowMap.Id != 0 ? (q.SoftShadows ? 2 : 1) : 0);
        for (int i = 0; i < _materials.Length; i++)
            _materials[i].Maps[(int)MaterialMapIndex.Occlusion].Texture = shadowMap;

        if (spot is not null)
        {
            var st = spot.Transform;
            Set(_uSpotPos, st.Position);
            Set(_uSpotDir, Vector3.Normalize(st.Forward));
            Set(_uSpotColor, spot.Color * spot.Intensity * FlickerOf(spot, time));
            float half = Math.Clamp(spot.SpotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f;
            Set(_uSpotCone, new Vector2(MathF.Cos(half), MathF.Cos(half * 0.65f)));
            SetF(_uSpotRange, Math.Max(0.1f, spot.Range));
        }
        else Set(_uSpotColor, Vector3.Zero);
        SetI(_uSpotOn, spot is not null ? 1 : 0);

        // The nearest lamps that can reach the camera's surroundings.
        int n = Math.Min(q.MaxLamps, Shaders.LampSlots);
        int count = 0;
        for (int k = 0; k < n && _lampPick.Count > 0; k++)
        {
            int best = -1;
            float bestD = float.MaxValue;
            for (int i = 0; i < _lampPick.Count; i++)
            {
                float d = Vector3.Distance(_lampPick[i].Transform.Position, eye) - _lampPick[i].Range;
                if (d < bestD) { bestD = d; best = i; }
            }
            var l = _lampPick[best];
            _lampPick.RemoveAt(best);
            _lampPos[count] = new Vector4(l.Transform.Position, Math.Max(0.1f, l.Range));
            _lampColor[count] = l.Color * l.Intensity * FlickerOf(l, time);
            _lampDir[count] = l.Kind == LightKind.Spot
                ? new Vector4(Vector3.Normalize(l.Transform.Forward), MathF.Cos(Math.Clamp(l.SpotAngle, 1f, 179f) * MathF.PI / 360f))
                : new Vector4(0, -1, 0, -2f);
            count++;
        }
        SetI(_uLampCount, count);
        if (count > 0)
        {
            Raylib.SetShaderValueV(_lit, _uLampPos, _lampPos, ShaderUniformDataType.Vec4, count);
            Raylib.SetShaderValueV(_lit, _uLampColor, _lampColor, ShaderUniformDataType.Vec3, count);
            Raylib.SetShaderValueV(_lit, _uLampDir, _lampDir, ShaderUniformDataType.Vec4, count);
        }
    }

    private static bool CarriedByCamera(PLight l, Scene scene)
    {
        var cam = PCamera.Current(scene);
        if (cam is null) return false;
        var camRoot = cam.Transform;
        while (camRoot.Parent is not null) camRoot = camRoot.Parent;
        for (var t = l.Transform; t is not null; t = t.Parent) if (t == camRoot) return true;
        return false;
    }

    /// <summary>Brightness factor of a flickering light at <paramref name="time"/> seconds: a restless hum with rare drop-outs.</summary>
    public static float FlickerOf(PLight l, float time)
    {
        if (l.Flicker <= 0) return 1f;
        int salt = l.GetHashCode();
        float amount = Math.Min(1f, l.Flicker);
        float hum = 0.5f + 0.25f * MathF.Sin(time * 17.3f + salt % 7) + 0.25f * MathF.Sin(time * 7.1f + salt % 13);
        float f = 1f - amount * 0.6f * (1f - hum);
        // Now and then the lamp nearly dies for a twelfth of a second.
        if (Noise.Hash((int)(time * 12f), salt, 3) > 0.94f) f *= 1f - 0.8f * amount;
        return Math.Clamp(f, 0f, 1f);
    }

    public const float ShadowHalfExtent = 22f;
    public const float ShadowHalfDepth = 60f;

    /// <summary>The sun's orthographic view-projection around <paramref name="centre"/>, snapped to whole texels so shadows do not crawl as the camera moves.</summary>
    public static Matrix4x4 LightViewProjection(Vector3 dir, Vector3 centre, int mapSize)
    {
        var up = MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var back = -dir;                                        // eye space +z points back toward the light
        var right = Vector3.Normalize(Vector3.Cross(up, back));
        var upv = Vector3.Cross(back, right);
        float texel = 2 * ShadowHalfExtent / mapSize;
        float x = MathF.Round(Vector3.Dot(centre, right) / texel) * texel;
        float y = MathF.Round(Vector3.Dot(centre, upv) / texel) * texel;
        float z = Vector3.Dot(centre, back);
        var snapped = right * x + upv * y + back * z;
        var view = new Matrix4x4(
            right.X, right.Y, right.Z, -Vector3.Dot(right, snapped),
            upv.X, upv.Y, upv.Z, -Vector3.Dot(upv, snapped),
            back.X, back.Y, back.Z, -Vector3.Dot(back, snapped),
            0, 0, 0, 1);
        return GlMath.Ortho(ShadowHalfExtent, ShadowHalfDepth) * view;
    }

    /// <summary>Draws the shadow casters' depth into <paramref name="target"/>: the static chunks, and the movers of <paramref name="movers"/> when given.</summary>
    private void RenderShadowCasters(ShadowTarget target, Matrix4x4 lightVP, Frustum lightFrustum, Scene? movers)
    {
        Raylib.BeginTextureMode(target.Rt);
        Raylib.ClearBackground(RColor.White);
        Rlgl.EnableDepthTest();
        Rlgl.SetMatrixProjection(lightVP);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        int glass = (int)Surface.Glass;
        foreach (var c in _chunks)
        {
            if (!c.Uploaded || !c.Chunk.CastShadows || (int)c.Chunk.Surface == glass || !lightFrustum.Sees(c.Center, c.Radius)) continue;
            Raylib.DrawMesh(c.Mesh, _depthMaterial, Matrix4x4.Identity);
        }
        if (movers is not null)
            foreach (var g in _movers.Groups)
            {
                if (!g.CastShadows || g.Surface == Surface.Glass || !EnsureGpu(g)) continue;
                var (centre, radius, world) = Placement(g);
                if (!lightFrustum.Sees(centre, radius)) continue;
                Raylib.DrawMesh(g.Gpu, _depthMaterial, GlMath.FromNumerics(world));
            }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
    }

    private void EnsureView(int w, int h)
    {
        if (_view.Id != 0 && _view.Texture.Width == w && _view.Texture.Height == h) return;
        if (_view.Id != 0) Raylib.UnloadRenderTexture(_view);
        _view = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_view.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_view.Texture, TextureWrap.Clamp);
    }

    /// <summary>A depth-only render target for the sun's shadow map.</summary>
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
                Depth = new Texture2D { Id = depth, Width = size, Height = size, Format = (PixelFormat)19, Mipmaps = 1 },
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

    private readonly ShadowTarget _shadow = new(), _staticShadow = new();
    private Matrix4x4 _staticLightVP;
    private float _staticTexel;
    private (Vector3 Dir, int Size, int Version) _staticShadowKey;
    private int _staticVersion;

    /// <summary>
    /// The shadow map of the static geometry over the whole level, drawn again only when the sun turns, the size changes
    /// or static objects were shown or hidden.
    /// </summary>
    private void EnsureStaticShadow(Vector3 dir, int size)
    {
        var key = (dir, size, _staticVersion);
        if (_staticShadow.Size == size && _staticShadowKey == key) return;
        _staticShadowKey = key;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var c in _chunks)
        {
            if (!c.Uploaded || !c.Chunk.CastShadows || c.Chunk.Surface == Surface.Glass) continue;
            min = Vector3.Min(min, c.Min);
            max = Vector3.Max(max, c.Max);
        }
        if (min.X > max.X) { _staticShadow.Release(); return; }
        _staticShadow.Ensure(size);
        _staticLightVP = BoxLightViewProjection(dir, min, max, out _staticTexel, size);
        RenderShadowCasters(_staticShadow, _staticLightVP, Frustum.From(_staticLightVP), null);
    }

    /// <summary>The sun's orthographic view-projection that just holds the box <paramref name="min"/>..<paramref name="max"/>.</summary>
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
            var p = new Vector3((i & 1) != 0 ? max.X : min.X, (i & 2) != 0 ? max.Y : min.Y, (i & 4) != 0 ? max.Z : min.Z);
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

    private void ReleaseStatics()
    {
        foreach (var c in _chunks) if (c.Uploaded) Raylib.UnloadMesh(c.Mesh);
        _chunks.Clear();
        _batched.Clear();
    }

    private void ReleaseScene()
    {
        ReleaseStatics();
        _movers.Clear();
        foreach (var g in _movers.Retired) if (g.GpuVersion >= 0) Raylib.UnloadMesh(g.Gpu);
        _movers.Retired.Clear();
    }

    private void Set(int loc, Vector3 v) => Raylib.SetShaderValue(_lit, loc, v, ShaderUniformDataType.Vec3);
    private void Set(int loc, Vector2 v) => Raylib.SetShaderValue(_lit, loc, v, ShaderUniformDataType.Vec2);
    private void SetF(int loc, float v) => Raylib.SetShaderValue(_lit, loc, v, ShaderUniformDataType.Float);
    private void SetI(int loc, int v) => Raylib.SetShaderValue(_lit, loc, v, ShaderUniformDataType.Int);

    public static RColor ToColor(Vector3 c) => new((byte)Math.Clamp(c.X * 255f, 0, 255), (byte)Math.Clamp(c.Y * 255f, 0, 255), (byte)Math.Clamp(c.Z * 255f, 0, 255), (byte)255);

    public void Dispose()
    {
        ReleaseScene();
        _held.Dispose();
        _shadow.Release();
        _staticShadow.Release();
        if (_view.Id != 0) Raylib.UnloadRenderTexture(_view);
        foreach (var t in _textures) Raylib.UnloadTexture(t);
        foreach (var p in _programs.Values) Raylib.UnloadShader(p.Shader);
        Raylib.UnloadShader(_depth);
        Raylib.UnloadShader(_composite);
    }
}
