using System.Numerics;
using Raylib_cs;
using VoskarGame.Desktop.Dev;
using VoskarGame.Platform;
using PCamera = VoskarGame.Platform.Camera;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace VoskarGame.Desktop.Render;

/// <summary>
/// Draws the active scene's 3D view, one frame at a time: static geometry merged into one mesh per surface and cell,
/// moving objects one draw per rigid group and surface, only what lies in the cells the eye can see into; one lighting
/// model (sun with shadow map, ambient, the carried flashlight, the few lamps that reach each draw, fog into darkness).
/// Which lights light what is <see cref="LampSelection"/>'s job, the sun's maps <see cref="ShadowMaps"/>', which cells
/// show <see cref="CellCulling"/>'s.
/// </summary>
internal sealed unsafe class Renderer : IDisposable
{
    internal sealed class GpuChunk
    {
        public required StaticChunk Chunk;
        public RMesh Mesh;
        public bool Uploaded;

        /// <summary>Whether the mesh carries the fixed lamps' bake.</summary>
        public bool Baked;
        public Vector3 Center;
        public float Radius;
        public Vector3 Min, Max;
        public float SortKey;

        /// <summary>Whether any vertex carries a rim of light (see <see cref="SetRim"/>).</summary>
        public bool Rim;
    }

    private readonly Dictionary<ProgramKey, LitProgram> _programs = new();
    // The program the next draw uses; the frame's pair: one with the sun's shadow taps for what is seen from outside,
    // one without them for the rest (the same program at the qualities that keep one).
    private LitProgram _lit = null!, _outdoor = null!, _indoor = null!;
    private readonly Shader _depth;
    private readonly RMaterial[] _materials = new RMaterial[Enum.GetValues<Surface>().Length];
    private readonly Texture2D[] _textures = new Texture2D[Enum.GetValues<Surface>().Length];
    private readonly Texture2D _grime;
    private RMaterial _depthMaterial;

    private readonly MoverGroups _movers = new();
    private readonly HeldItemPass _held = new();

    /// <summary>The pass that draws the carried item and the hand holding it over the view.</summary>
    internal HeldItemPass HeldItems => _held;

    /// <summary>The camera the main pass is drawing for, while it draws.</summary>
    private PCamera? _drawingFor;
    private readonly Func<MeshRenderer, bool> _drawnByChunks;
    private readonly List<GpuChunk> _chunks = new();
    private readonly List<(RMesh Mesh, Matrix4x4 Model, int[] Cells, Vector3 Min, Vector3 Max, bool Baked)> _glass =
        new();
    private readonly Comparison<GpuChunk> _byKey = (a, b) => a.SortKey.CompareTo(b.SortKey);
    private readonly CellCulling _cells = new();
    private readonly LampSelection _lamps = new();
    private readonly ShadowMaps _shadows = new();
    private readonly List<int> _moverCells = new();

    private Scene? _scene;
    private CellMap? _map;

    // The map the drawn chunks were cut by (none until the cut into cells has taken over), and that cut on its way.
    private CellMap? _activeMap;
    private Task<List<StaticChunk>>? _cellBatch;
    private LampBake? _cellBake;
    private List<GpuChunk>? _staged;
    private int _stagedUploads;
    private int _staticRendererCount;
    private int _staticVersion;
    private int _frame;
    private RenderTexture2D _view;

    /// <summary>Draw calls of the last frame's main pass (statics, movers and glass).</summary>
    public int DrawCalls { get; private set; }

    public int StaticChunkCount => _chunks.Count;

    /// <summary>
    /// Whether the statics are drawn by their cut into cells (or the scene has no cells): what every frame of play
    /// after the first few looks like.
    /// </summary>
    public bool CellsReady => _map is null || ReferenceEquals(_activeMap, _map);

    /// <summary>Triangles of the last frame's main pass.</summary>
    public int Triangles { get; private set; }

    public int StaticTriangles => _chunks.Sum(c => c.Uploaded ? c.Mesh.TriangleCount : 0);

    /// <summary>
    /// Cells the last frame could see into, or −1 when it saw everything (no cells, or an eye outside them).
    /// </summary>
    public int CellsSeen => _cells.SeesEverything ? -1 : _cells.ReachedCount;

    /// <summary>Shadow maps drawn so far (each is drawn again only when something it holds moved).</summary>
    public long ShadowRedraws => _shadows.Redraws;

    /// <summary>Per-pass timings, on with VOSKAR_PROFILE=1.</summary>
    public PassTimings Timings { get; } = new() { Enabled = DevSwitches.Profile };
    public int MoverMeshCount => _movers.Groups.Count;

    public Renderer()
    {
        _drawnByChunks = r => r.GameObject.IsStatic && IsInChunks(r);
        _sunlit = Sunlit;
        _depth = LitProgram.Load(Shaders.DepthVertex, Shaders.DepthFragment, "shadow depth");

        // The surfaces are painted on the worker threads from the start of the process on; only the uploads need this thread.
        var surfaces = Enum.GetValues<Surface>();
        var pixels = SurfaceTextures.Painted();
        // The stains over the walls and ceilings, in the lighting program's second texture.
        _grime = GpuMeshes.UploadTexture(SurfaceTextures.PaintedGrime());
        for (int i = 0; i < surfaces.Length; i++)
        {
            var tex = GpuMeshes.UploadTexture(pixels[i]);
            _textures[(int)surfaces[i]] = tex;
            var m = Raylib.LoadMaterialDefault();
            m.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
            m.Maps[(int)MaterialMapIndex.Albedo].Color = RColor.White;
            m.Maps[(int)MaterialMapIndex.Metalness].Texture = _grime;
            _materials[(int)surfaces[i]] = m;
        }
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;
    }

    /// <summary>Uploads RGBA8 pixels as a texture (repeating, trilinear when mipmapped).</summary>
    public static Texture2D UploadTexture(byte[] rgba, int w, int h, bool mipmaps)
        => GpuMeshes.UploadTexture(rgba, w, h, mipmaps);

    /// <summary>
    /// The lighting program of <paramref name="q"/> for a frame: with the sun's taps (<paramref name="sunShadow"/>, when
    /// the quality has a sun map and the frame uses it) and the key lamp's and the torch's maps as the frame has them.
    /// </summary>
    private static ProgramKey KeyOf(QualityProfile q, bool sunShadow, bool lampShadow, bool torch) => new(
        q.VertexLit, sunShadow && q.ShadowMapSize > 0 ? (q.SoftShadows ? 2 : 1) : 0,
        Math.Min(q.MaxLamps, LampSelection.PerDraw), lampShadow && HasLocalShadows(q), torch && HasLocalShadows(q),
        !torch && !q.VertexLit);

    /// <summary>Whether <paramref name="q"/> gives the key lamp and the torch shadow maps.</summary>
    private static bool HasLocalShadows(QualityProfile q) => q.LocalShadowSize > 0 && !q.VertexLit;

    private readonly record struct ProgramKey(bool VertexLit, int ShadowMode, int Lamps, bool LampShadow,
        bool TorchShadow, bool TorchOff);

    /// <summary>Every program a frame at <paramref name="q"/> may use.</summary>
    private static IEnumerable<ProgramKey> KeysOf(QualityProfile q)
    {
        bool local = HasLocalShadows(q);
        foreach (bool sun in q.StaticShadows || q.ShadowMapSize == 0 ? [true] : new[] { true, false })
            foreach (bool lamp in local ? new[] { true, false } : [false])
                foreach (bool torch in q.VertexLit ? [true] : new[] { true, false })
                    yield return KeyOf(q, sun, lamp, torch);
    }

    /// <summary>
    /// Makes the lighting program <paramref name="key"/> current for the materials and the uniforms; the first time a
    /// quality's program is asked for, every program of that quality is compiled, so turning on the torch or looking
    /// outside later never waits for one.
    /// </summary>
    private void UseProgram(QualityProfile q, ProgramKey key)
    {
        _outdoor = Program(q, key);
        // Indoors the sun lights nothing, so those draws skip its taps, which a software rasteriser would otherwise
        // run for every pixel.
        _indoor = key.ShadowMode > 0 && !q.StaticShadows ? Program(q, key with { ShadowMode = 0 }) : _outdoor;
        foreach (var p in _outdoor == _indoor ? [_outdoor] : new[] { _outdoor, _indoor })
        {
            // Lamp colours flicker from frame to frame: the first draw of each frame hands them over again.
            p.LampKey = -1;
            p.RimSet = -1;
            p.BakedOnSet = -1;
        }
        _lit = null!;
        Use(_outdoor);
    }

    private LitProgram Program(QualityProfile q, ProgramKey key)
    {
        if (!_programs.ContainsKey(key)) Compile(q);
        // A scene without a sun needs the program without its taps, which a quality's set may not hold.
        if (!_programs.TryGetValue(key, out var p))
            _programs[key] = p = LitProgram.Compile(key.VertexLit, key.ShadowMode, key.Lamps, key.LampShadow,
                key.TorchShadow, key.TorchOff);
        return p;
    }

    private void Use(LitProgram p)
    {
        if (ReferenceEquals(p, _lit)) return;
        _lit = p;
        for (int i = 0; i < _materials.Length; i++) _materials[i].Shader = p.Shader;
    }

    private void Compile(QualityProfile q)
    {
        foreach (var k in KeysOf(q))
            if (!_programs.ContainsKey(k))
                _programs[k] = LitProgram.Compile(k.VertexLit, k.ShadowMode, k.Lamps, k.LampShadow, k.TorchShadow,
                    k.TorchOff);
    }

    /// <summary>Compiles the lighting programs of every quality now, so no frame in play waits for one.</summary>
    public void CompilePrograms()
    {
        for (int level = 0; level <= 2; level++) Compile(QualityProfile.For(level));
    }

    // ------------------------------------------------------------------ scene geometry

    private void Prepare(Scene scene)
    {
        if (!ReferenceEquals(scene, _scene))
        {
            ReleaseScene();
            _scene = scene;
            _map = CellMap.Of(scene);
            // The level's first frames draw the statics merged whole, which is quick; the cut into cells is made on
            // the worker threads meanwhile, from the same shapes (worked out once, here), and takes over once it is
            // uploaded. It starts after the merge, which it would otherwise take every core from.
            var (members, shapes) = StaticBatcher.Shapes(scene.Renderers);
            _lamps.Bake = null;
            BuildStatics(scene, StaticBatcher.Assemble(members, shapes, null), null);
            if (_map is { } map)
            {
                // The lamps shining now are baked into the cut; lamps are read on this thread, the rest is the workers'.
                var bake = _cellBake = LampBake.Snapshot(scene, map);
                _cellBatch = Task.Run(() => StaticBatcher.Assemble(members, shapes, map, bake));
            }
        }
        else
        {
            TakeOverCellBatch();
            if (++_frame % 15 == 0)
            {
                // Static objects may still be shown or hidden (never moved): remake only the chunks that changed.
                foreach (var c in _chunks)
                    if (StaticBatcher.IsStale(c.Chunk))
                    {
                        StaticBatcher.Rebuild(c.Chunk, _activeMap, _lamps.Bake);
                        Upload(c);
                        _staticVersion++;
                    }
                if (CountStatics(scene) != _staticRendererCount)
                {
                    DropCellBatch();
                    ReleaseStatics();
                    if (_map is null) _lamps.Bake = null;
                    BuildStatics(scene, StaticBatcher.Build(scene.Renderers, _map, _lamps.Bake), _map);
                }
            }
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

    /// <summary>Draws the statics by <paramref name="chunks"/>, cut by <paramref name="map"/> (none: merged whole).</summary>
    private void BuildStatics(Scene scene, List<StaticChunk> chunks, CellMap? map)
    {
        _staticVersion++;
        _staticRendererCount = CountStatics(scene);
        _activeMap = map;
        foreach (var chunk in chunks)
        {
            foreach (var m in chunk.Members) _batched.Add(m);
            var g = new GpuChunk { Chunk = chunk };
            Upload(g);
            _chunks.Add(g);
        }
    }

    /// <summary>
    /// Milliseconds a frame may spend uploading chunks of the cell cut (at least one goes each frame), so the
    /// take-over never stalls a frame: forty chunks at once cost one frame some 50 ms on a busy software rasteriser.
    /// </summary>
    private const double UploadBudgetMs = 3;

    /// <summary>Once the cut into cells is ready, uploads it a few chunks a frame and then draws by it.</summary>
    private void TakeOverCellBatch()
    {
        if (_cellBatch is not { IsCompleted: true } batch) return;
        if (!batch.IsCompletedSuccessfully)
        {
            Console.Error.WriteLine($"voskar: the level could not be cut into cells ({batch.Exception?.GetBaseException().Message}); drawing it whole");
            _cellBatch = null;
            return;
        }
        _staged ??= batch.Result.Select(c => new GpuChunk { Chunk = c }).ToList();
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        do Upload(_staged[_stagedUploads++]);
        while (_stagedUploads < _staged.Count
            && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < UploadBudgetMs);
        if (_stagedUploads < _staged.Count) return;
        // The same geometry in other meshes: the whole-level shadow map stays as it is.
        foreach (var c in _chunks) if (c.Uploaded) Raylib.UnloadMesh(c.Mesh);
        _chunks.Clear();
        _chunks.AddRange(_staged);
        _batched.Clear();
        foreach (var c in _chunks) foreach (var m in c.Chunk.Members) _batched.Add(m);
        _activeMap = _map;
        _lamps.Bake = _cellBake;
        _staged = null;
        _stagedUploads = 0;
        _cellBatch = null;
    }

    private void DropCellBatch()
    {
        if (_staged is not null) foreach (var c in _staged) if (c.Uploaded) Raylib.UnloadMesh(c.Mesh);
        _staged = null;
        _stagedUploads = 0;
        _cellBatch = null;
    }

    private static void Upload(GpuChunk g)
    {
        if (g.Uploaded) { Raylib.UnloadMesh(g.Mesh); g.Uploaded = false; }
        var data = g.Chunk.Mesh;
        g.Center = data.Center;
        g.Radius = data.Radius;
        g.Min = data.BoundsMin;
        g.Max = data.BoundsMax;
        g.Rim = HasRim(data);
        g.Baked = data.LampIds is not null;
        if (data.VertexCount == 0) return;
        g.Mesh = GpuMeshes.ToGpu(data);
        g.Uploaded = true;
    }

    // Static renderers present at the last batch are drawn by their chunk; later ones are drawn one by one.
    private bool IsInChunks(MeshRenderer r) => _batched.Contains(r);
    private readonly HashSet<MeshRenderer> _batched = new(ReferenceEqualityComparer.Instance);

    // ------------------------------------------------------------------ the frame

    /// <summary>
    /// Drawn into the 3D view after the level and before the carried item, with the view's matrices and depth test on.
    /// </summary>
    public Action? WorldMarks { get; set; }

    /// <summary>
    /// Draws the current camera's view into the view texture at <paramref name="width"/> × <paramref name="height"/>
    /// pixels. Call outside any other texture mode; <see cref="Composite"/> then puts it on the target.
    /// </summary>

    public void Render(Scene scene, QualityProfile q, int width, int height, float time)
    {
        Timings.Begin("prepare");
        Prepare(scene);
        EnsureView(width, height);
        _vertexLit = q.VertexLit;
        var cam = PCamera.Current(scene);
        var clear = ToColor(scene.ClearColor);
        DrawCalls = 0;
        Triangles = 0;
        if (cam is null)
        {
            Raylib.BeginTextureMode(_view);
            Raylib.ClearBackground(clear);
            Raylib.EndTextureMode();
            Timings.End();
            return;
        }

        var ct = cam.Transform;
        var eye = ct.Position;
        var forward = Vector3.Normalize(ct.Forward);
        var view = GlMath.View(eye, Vector3.Normalize(ct.Right), Vector3.Normalize(ct.Up), forward);
        // Beyond the fog's distance everything is the fog's colour, which is the clear colour: nothing there needs drawing.
        float far = Math.Min(cam.Far, scene.FogDistance * 1.01f);
        var proj = GlMath.Perspective(Math.Clamp(cam.FieldOfView, 5f, 170f), width / (float)height,
            Math.Max(0.01f, cam.Near), Math.Max(cam.Near + 0.1f, far));
        var viewProjection = proj * view;
        var frustum = Frustum.From(viewProjection);
        _cells.Walk(_activeMap, eye, viewProjection);
        _lamps.Gather(scene, _activeMap, eye, forward, time);
        Timings.End();

        Timings.Begin("shadow");
        var sunMap = SunShadow(q);
        Timings.End();
        Timings.Begin("local shadow");
        var local = DrawLocalShadows(q, eye, Vector3.Normalize(ct.Right), Vector3.Normalize(ct.Up));
        Timings.End();

        UseProgram(q, KeyOf(q, sunMap.Id != 0, local.LampMap.Id != 0, _lamps.Spot is not null));
        SetFrameLights(_outdoor, scene, eye, time, sunMap, local);
        if (_indoor != _outdoor) SetFrameLights(_indoor, scene, eye, time, sunMap, local);

        Timings.Begin("main");
        Raylib.BeginTextureMode(_view);
        Raylib.ClearBackground(clear);
        Rlgl.EnableDepthTest();
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(view);
        // The view mirrors the left-handed world, so outward faces reach the screen wound clockwise.
        Rlgl.SetCullFace(0);
        int lamps = Math.Min(q.MaxLamps, LampSelection.PerDraw);
        _drawingFor = cam;
        _held.Prepare(scene);
        DrawOpaque(frustum, eye, lamps);
        _drawingFor = null;
        DrawGlass(lamps);
        // Marks the interface puts into the world (what the interact key offers), hidden by what stands before them.
        if (WorldMarks is { } marks)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(proj);
            Rlgl.SetMatrixModelView(view);
            marks();
        }
        // The carried item is lit by the lamps about the eye.
        var near = new Vector3(0.5f);
        StaticBatcher.CellsTouching(_activeMap, eye - near, eye + near, 0f, _moverCells);
        SunFor(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_moverCells));
        BakedOn(false);
        _lamps.Apply(_lit, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_moverCells), eye - near,
            eye + near, lamps);
        SetRim(true);
        _held.Draw(scene, cam, proj, _materials);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
        Timings.End();
    }

    /// <summary>
    /// Puts the last rendered view on the current target, <paramref name="outWidth"/> × <paramref name="outHeight"/>:
    /// the final-image pass, a plain stretch: what each pixel gets on its own (the vignette, the grain) the lighting pass
    /// does, so no quality pays a full-screen pass for it.
    /// </summary>
    public void Composite(int outWidth, int outHeight)
    {
        if (_view.Id == 0) return;
        Timings.Begin("composite");
        int width = _view.Texture.Width, height = _view.Texture.Height;
        // The lighting pass has put the vignette (and at the high quality the grain) on: what is left is a stretch.
        Raylib.DrawTexturePro(_view.Texture, new Rectangle(0, 0, width, -height),
            new Rectangle(0, 0, outWidth, outHeight), Vector2.Zero, 0, RColor.White);
        Timings.End();
    }

    private void DrawOpaque(Frustum frustum, Vector3 eye, int lamps)
    {
        _glass.Clear();
        // Near to far, so the depth test spares the shading of what nearer walls hide.
        foreach (var c in _chunks) c.SortKey = Vector3.DistanceSquared(Vector3.Clamp(eye, c.Min, c.Max), eye);
        _chunks.Sort(_byKey);
        foreach (var c in _chunks)
        {
            if (!c.Uploaded || !frustum.Sees(c.Center, c.Radius) || !_cells.Sees(c.Chunk.Cells, c.Min, c.Max)) continue;
            if (c.Chunk.Surface == Surface.Glass)
            {
                _glass.Add((c.Mesh, Matrix4x4.Identity, c.Chunk.Cells, c.Min, c.Max, c.Baked));
                continue;
            }
            // The program first (the sun's taps or not), then what it is handed for this draw.
            SunFor(c.Chunk.Cells);
            BakedOn(c.Baked);
            _lamps.Apply(_lit, c.Chunk.Cells, c.Min, c.Max, lamps);
            SetRim(c.Rim);
            Raylib.DrawMesh(c.Mesh, _materials[(int)c.Chunk.Surface], Matrix4x4.Identity);
            DrawCalls++;
            Triangles += c.Mesh.TriangleCount;
        }
        var groups = _movers.Groups;
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            // What the eye's own hand holds is drawn by the held item's pass, in its held pose.
            if (_drawingFor is { } viewer && _held.InHandOf(viewer, g.Anchor)) continue;
            if (!GpuMeshes.Ensure(g)) continue;
            var (centre, radius, world) = GpuMeshes.Placement(g);
            if (!frustum.Sees(centre, radius)) continue;
            var lo = centre - new Vector3(radius);
            var hi = centre + new Vector3(radius);
            StaticBatcher.CellsTouching(_activeMap, lo, hi, StaticBatcher.CellReach, _moverCells);
            var cells = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_moverCells);
            if (!_cells.Sees(cells, lo, hi)) continue;
            var model = GlMath.FromNumerics(world);
            if (g.Surface == Surface.Glass)
            {
                _glass.Add((g.Gpu, model, _moverCells.ToArray(), lo, hi, false));
                continue;
            }
            SunFor(cells);
            BakedOn(false);
            _lamps.Apply(_lit, cells, lo, hi, lamps);
            SetRim(g.GpuRim);
            Raylib.DrawMesh(g.Gpu, _materials[(int)g.Surface], model);
            DrawCalls++;
            Triangles += g.Gpu.TriangleCount;
        }
    }

    /// <summary>
    /// The key lights' shadows, at the qualities that have them: that of the lamp lighting the eye most (of those that
    /// reach the eye's cell), looking along its beam (straight down for a round lamp), and the torch's when it is on,
    /// cast from the hand that holds it (a little right of and below the eye, so its shadows show beside what casts
    /// them). Each map is drawn again only when something it holds moved (<see cref="ShadowStamp"/>).
    /// </summary>
    private LocalShadows DrawLocalShadows(QualityProfile q, Vector3 eye, Vector3 camRight, Vector3 camUp)
    {
        var found = default(LocalShadows);
        if (!HasLocalShadows(q)) return found;
        StaticBatcher.CellsTouching(_activeMap, eye, eye, 0f, _moverCells);
        if (_lamps.KeyLamp(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_moverCells)) is { } lamp)
        {
            var origin = lamp.Transform.Position;
            var dir = lamp.Kind == LightKind.Spot ? Vector3.Normalize(lamp.Transform.Forward) : -Vector3.UnitY;
            float fov = lamp.Kind == LightKind.Spot ? Math.Clamp(lamp.SpotAngle, 1f, 150f) + 6f : 150f;
            float far = Math.Max(0.5f, lamp.Range);
            found.LampVP = LocalViewProjection(origin, dir, fov, far);
            found.LampPos = origin;
            found.Lamp = lamp;
            found.LampMap = _shadows.Local(false, found.LampVP, origin, far, q.LocalShadowSize, _staticVersion,
                _chunks, _movers, _depthMaterial);
        }
        if (_lamps.Spot is { } torch)
        {
            var origin = torch.Transform.Position + camRight * 0.22f - camUp * 0.2f;
            var dir = Vector3.Normalize(torch.Transform.Forward);
            float fov = Math.Clamp(torch.SpotAngle, 1f, 170f) + 10f;
            float far = Math.Max(0.5f, torch.Range);
            found.TorchVP = LocalViewProjection(origin, dir, fov, far);
            found.TorchMap = _shadows.Local(true, found.TorchVP, origin, far, q.LocalShadowSize, _staticVersion,
                _chunks, _movers, _depthMaterial);
        }
        return found;
    }

    /// <summary>The key lamp's and the torch's shadow maps of a frame (a texture of id 0 for none).</summary>
    private struct LocalShadows
    {
        public Texture2D LampMap, TorchMap;
        public Matrix4x4 LampVP, TorchVP;
        public Vector3 LampPos;
        public Light? Lamp;
    }

    /// <summary>A square perspective view from <paramref name="origin"/> along <paramref name="dir"/>.</summary>
    private static Matrix4x4 LocalViewProjection(Vector3 origin, Vector3 dir, float fov, float far)
    {
        var up = MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(dir, up));
        var upv = Vector3.Cross(right, dir);
        return GlMath.Perspective(fov, 1f, 0.05f, far) * GlMath.View(origin, right, upv, dir);
    }

    /// <summary>
    /// The sun (the moon, at night) lights only what is seen from outside: indoors the lamps, the torch and the ambient
    /// light do, whatever the shadow map (none at the lowest quality) would let through.
    /// </summary>
    private void SunFor(ReadOnlySpan<int> cells)
    {
        bool outside = _activeMap is null || cells.Length == 0 || cells.Contains(_activeMap.OutsideCell);
        Use(outside ? _outdoor : _indoor);
        var colour = outside ? _sunColour : Vector3.Zero;
        if (colour == _lit.SunSet) return;
        _lit.SunSet = colour;
        _lit.Set(_lit.SunColor, colour);
    }

    private Vector3 _sunColour;
    private bool _vertexLit;

    /// <summary>
    /// Tells the program whether the next draw has a rim at all: the same for every pixel of the draw, so the rim's
    /// lamp loop is skipped outright on the walls and furniture (a per-pixel test alone would run it masked for every
    /// pixel on a software rasteriser).
    /// </summary>
    private void SetRim(bool on)
    {
        int v = on ? 1 : 0;
        if (v == _lit.RimSet) return;
        _lit.RimSet = v;
        _lit.SetI(_lit.RimOn, v);
    }

    public static bool HasRim(MeshData data)
    {
        foreach (float r in data.Rim) if (r > 0f) return true;
        return false;
    }

    /// <summary>
    /// Tells the program whether the next draw's mesh carries the lamps' bake (for its floors and ceilings) and the
    /// program uses it (the lean one does).
    /// </summary>
    private void BakedOn(bool meshBaked)
    {
        var p = _lit;
        if (p.BakedOn < 0) return;
        // Only the lean program's lamp loop knows the walls' mark; the full one lights every lamp per pixel.
        int on = meshBaked && _lamps.Bake is not null && _vertexLit ? 1 : 0;
        if (on != p.BakedOnSet)
        {
            p.BakedOnSet = on;
            p.SetI(p.BakedOn, on);
        }
    }

    private void DrawGlass(int lamps)
    {
        if (_glass.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var (mesh, model, cells, lo, hi, glassBaked) in _glass)
        {
            SunFor(cells);
            BakedOn(glassBaked);
            _lamps.Apply(_lit, cells, lo, hi, lamps);
            SetRim(true);
            Raylib.DrawMesh(mesh, _materials[(int)Surface.Glass], model);
            DrawCalls++;
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// The sun's shadow map for this frame, drawn first where it is out of date: the whole level's, with the movers over a
    /// copy of it at the qualities that draw them; none where the quality has none, or at those qualities when the view
    /// sees no outside (the sun lights nothing indoors).
    /// </summary>
    private Texture2D SunShadow(QualityProfile q)
    {
        if (_lamps.Sun is not { } sun || q.ShadowMapSize <= 0) return default;
        var sunDir = Vector3.Normalize(sun.Transform.Forward);
        _shadows.EnsureWhole(sunDir, q.ShadowMapSize, _staticVersion, _chunks, _depthMaterial);
        if (!_shadows.HasWhole) return default;
        if (q.StaticShadows) return _shadows.WholeDepth;
        bool outsideSeen = _activeMap is null || _cells.Reached(_activeMap.OutsideCell);
        return outsideSeen ? _shadows.WholeWithMovers(_movers, _depthMaterial, _sunlit) : default;
    }

    /// <summary>Whether a mover stands in the open, where the sun's light and so its shadow fall.</summary>
    private bool Sunlit(MoverGroup g)
    {
        if (_activeMap is null) return true;
        var (centre, radius, _) = GpuMeshes.Placement(g);
        StaticBatcher.CellsTouching(_activeMap, centre - new Vector3(radius), centre + new Vector3(radius),
            StaticBatcher.CellReach, _sunlitCells);
        return _sunlitCells.Count == 0 || _sunlitCells.Contains(_activeMap.OutsideCell);
    }

    private readonly List<int> _sunlitCells = new();
    private readonly Func<MoverGroup, bool> _sunlit;

    /// <summary>
    /// Hands the program the frame's lights: sun and its shadow map, ambient, fog, flashlight, the key lamp's and the
    /// torch's shadows, the picture's grain.
    /// </summary>
    private void SetFrameLights(LitProgram p, Scene scene, Vector3 eye, float time, Texture2D sunMap,
        LocalShadows local)
    {
        p.Set(p.ViewPos, eye);
        if (_view.Id != 0) p.Set(p.ViewTexel, new Vector2(1f / _view.Texture.Width, 1f / _view.Texture.Height));
        p.Set(p.Ambient, Lighting.Ambient(scene.AmbientLight));
        p.Set(p.FogColor, scene.FogColor);
        if (p.BakedColor >= 0 && _lamps.Bake is { Count: > 0 } bake)
            Raylib.SetShaderValueV(p.Shader, p.BakedColor, _lamps.BakedColours, ShaderUniformDataType.Vec3, bake.Count);
        p.SetF(p.FogDistance, Math.Max(0.1f, scene.FogDistance));
        p.SetF(p.GrainSeed, (float)(time % 97.0) * 13.7f);

        if (_lamps.Sun is { } sun)
        {
            p.Set(p.SunDir, Vector3.Normalize(sun.Transform.Forward));
            _sunColour = sun.Color * sun.Intensity * scene.LightExposure;
            if (sunMap.Id != 0)
            {
                Raylib.SetShaderValueMatrix(p.Shader, p.LightVP, _shadows.WholeViewProjection);
                p.SetF(p.ShadowTexel, _shadows.WholeTexel);
            }
        }
        else _sunColour = Vector3.Zero;
        p.SunSet = _sunColour;
        p.Set(p.SunColor, _sunColour);
        if (local.LampMap.Id != 0)
        {
            p.Set(p.LocalPos, local.LampPos);
            Raylib.SetShaderValueMatrix(p.Shader, p.LocalVP, local.LampVP);
        }
        if (local.TorchMap.Id != 0) Raylib.SetShaderValueMatrix(p.Shader, p.TorchVP, local.TorchVP);
        for (int i = 0; i < _materials.Length; i++)
        {
            _materials[i].Maps[(int)MaterialMapIndex.Occlusion].Texture = sunMap;
            _materials[i].Maps[(int)MaterialMapIndex.Emission].Texture = local.LampMap;
            _materials[i].Maps[(int)MaterialMapIndex.Normal].Texture = local.TorchMap;
        }

        if (_lamps.Spot is { } spot)
        {
            var st = spot.Transform;
            p.Set(p.SpotPos, st.Position);
            p.Set(p.SpotDir, Vector3.Normalize(st.Forward));
            p.Set(p.SpotColor, spot.Color * spot.Intensity * LampSelection.FlickerOf(spot, time));
            var (outer, inner) = Lighting.ConeCosines(spot.SpotAngle);
            p.Set(p.SpotCone, new Vector2(outer, inner));
            p.SetF(p.SpotRange, Math.Max(0.1f, spot.Range));
        }
        else p.Set(p.SpotColor, Vector3.Zero);
        p.SetI(p.SpotOn, _lamps.Spot is not null ? 1 : 0);
    }

    private void EnsureView(int w, int h)
    {
        if (_view.Id != 0 && _view.Texture.Width == w && _view.Texture.Height == h) return;
        if (_view.Id != 0) Raylib.UnloadRenderTexture(_view);
        _view = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_view.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_view.Texture, TextureWrap.Clamp);
    }

    private void ReleaseStatics()
    {
        foreach (var c in _chunks) if (c.Uploaded) Raylib.UnloadMesh(c.Mesh);
        _chunks.Clear();
        _batched.Clear();
    }

    private void ReleaseScene()
    {
        DropCellBatch();
        ReleaseStatics();
        _movers.Clear();
        foreach (var g in _movers.Retired) if (g.GpuVersion >= 0) Raylib.UnloadMesh(g.Gpu);
        _movers.Retired.Clear();
    }

    public static RColor ToColor(Vector3 c) => new((byte)Math.Clamp(c.X * 255f, 0, 255),
        (byte)Math.Clamp(c.Y * 255f, 0, 255), (byte)Math.Clamp(c.Z * 255f, 0, 255), (byte)255);

    public void Dispose()
    {
        ReleaseScene();
        _held.Dispose();
        _shadows.Dispose();
        if (_view.Id != 0) Raylib.UnloadRenderTexture(_view);
        foreach (var t in _textures) Raylib.UnloadTexture(t);
        Raylib.UnloadTexture(_grime);
        foreach (var p in _programs.Values) Raylib.UnloadShader(p.Shader);
        Raylib.UnloadShader(_depth);
    }
}
