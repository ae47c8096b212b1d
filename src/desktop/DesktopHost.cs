using System.Numerics;
using Raylib_cs;
using Voskar.Desktop.Audio;
using Voskar.Desktop.Bench;
using Voskar.Desktop.Input;
using Voskar.Desktop.Render;
using Voskar.Desktop.Ui;
using Voskar.Platform;
using Voskar.State;

namespace Voskar.Desktop;

/// <summary>
/// The window and the loop: the game steps at its own frame rate through a fixed-step loop while drawing follows the
/// window's pace; input is mapped before the steps, sound and pictures follow after them.
/// </summary>
internal static partial class DesktopHost
{
    /// <summary>Exit status when no window can be opened.</summary>
    public const int NoDisplayStatus = 3;

    public static int Run(GameOptions options)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("voskar: no display (neither DISPLAY nor WAYLAND_DISPLAY is set); run under a desktop session or xvfb-run, or use --headless");
            return NoDisplayStatus;
        }

        Engine engine;
        if (options.BenchDraw) engine = DrawBench.CreateEngine(options);
        else
        {
            engine = GameSetup.CreateEngine(options);
            GameSetup.Begin(engine, options);
        }

        var (w, h) = options.BenchDraw ? DrawBench.WindowSize : options.WindowSize ?? (1280, 720);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        StartupTrace.Mark("before window");
        Raylib.InitWindow(w, h, "Voskar");
        StartupTrace.Mark("window");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("voskar: the window could not be opened (no usable display or OpenGL 3.3); try --headless");
            return NoDisplayStatus;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        SetIcon();

        StartupTrace.Mark("icon");
        using var session = new Session(engine, options);
        StartupTrace.Mark("session");
        int status = options.BenchDraw ? session.RunDrawBench() : session.Loop();
        session.Dispose();
        Raylib.CloseWindow();
        return status;
    }

    private static unsafe void SetIcon()
    {
        var pic = PictureArt.Draw(PictureArt.WindowIcon);
        var img = Raylib.GenImageColor(pic.Width, pic.Height, Color.Blank);
        fixed (byte* src = pic.Rgba) Buffer.MemoryCopy(src, img.Data, pic.Rgba.Length, pic.Rgba.Length);
        Raylib.SetWindowIcon(img);
        Raylib.UnloadImage(img);
    }

    private sealed partial class Session : IDisposable
    {
        private readonly Engine _engine;
        private readonly GameOptions _options;
        private readonly FixedStepLoop _loop;
        private readonly InputMapper _mapper = new();
        private readonly RaylibInputDevice _device = new();
        private readonly AudioOutput _audio = new();
        private readonly Renderer _renderer;
        private readonly FontCache _fonts;
        private readonly UiRenderer _ui;
        private readonly DevHooks _dev;
        private int _appliedRequests;
        private int _fps = int.MinValue;
        private bool _captured;
        private Scene? _scene;
        private FirstPersonInput? _player;
        private Label? _hintLabel;
        private bool _disposed;
        private Scene? _viewPlacedIn;
        private readonly StartupBench? _startup;

        /// <summary>Developer aids: VOSKAR_NO_UI=1 leaves the interface out, to look at the 3D view alone; VOSKAR_SKIP_3D=1 leaves the 3D view out, to time an empty frame.</summary>
        private long _renderTicks;
        private static readonly bool Skip3D = Environment.GetEnvironmentVariable("VOSKAR_SKIP_3D") == "1";
        private static readonly bool HideInterface = Environment.GetEnvironmentVariable("VOSKAR_NO_UI") == "1";

        public Session(Engine engine, GameOptions options)
        {
            _engine = engine;
            _dev = new DevHooks(engine, options);
            _options = options;
            _loop = new FixedStepLoop(engine);
            StartupTrace.Mark("session fields");
            _renderer = new Renderer();
            StartupTrace.Mark("renderer");
            _fonts = new FontCache(Path.Combine(AppContext.BaseDirectory, "fonts"), new GlyphSet());
            StartupTrace.Mark("fonts");
            _ui = new UiRenderer(_fonts);
            StartupTrace.Mark("interface");
            if (options.BenchStartup) _startup = new StartupBench();
        }

        public int Loop()
        {
            _dev.FastForward();
            int frames = 0;
            var clock = new System.Diagnostics.Stopwatch();
            while (!Raylib.WindowShouldClose() && !_engine.QuitRequested)
            {
                ApplyDisplayRequests();
                bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
                if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter))) ToggleFullScreen();
                bool shot = Raylib.IsKeyPressed(KeyboardKey.F12);

                int ww = Math.Max(1, Raylib.GetRenderWidth()), wh = Math.Max(1, Raylib.GetRenderHeight());
                _engine.Display.Size = (ww, wh);
                ApplyFrameRate();

                var scene = _engine.ActiveScene;
                TrackScene(scene);
                UpdateCursor(scene);
                float dt = Raylib.GetFrameTime();
                _mapper.Map(_device, _engine.Input, wh / UISystem.ReferenceHeight, dt);
                _dev.BeforeSteps();
                int steps = _loop.Advance(dt);
                _mapper.AfterSteps(steps);

                scene = _engine.ActiveScene;
                TrackScene(scene);
                _audio.Update(scene);
                UpdateHintLabel();

                PlaceView(scene);

                var q = QualityProfile.For(_engine.Display.QualityLevel);
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                DrawOnce(scene, q, ww, wh, !Skip3D);
                if (frames >= 10) _renderTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
                frames++;
                if (_startup is not null && _startup.AfterFrame(_engine, scene)) break;
                // Benchmarks time the frames after the first few (shader warm-up, font atlases, batching).
                if (frames == 10) clock.Start();

                if (shot) SaveScreenshot(Path.Combine(ScreenshotFolder(), ScreenshotPaths.FileName(DateTime.Now)), 2, report: true);
                if (_options.ScreenshotPath is { } path && frames >= _options.Frames)
                {
                    SaveScreenshot(path, 1, report: false);
                    break;
                }
            }
            if (_options.Uncapped && frames > 10)
            {
                double s = clock.Elapsed.TotalSeconds;
                Console.Error.WriteLine($"voskar: {frames - 10} frames in {s:0.00} s: {(frames - 10) / s:0.0} fps at {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, quality {_engine.Display.QualityLevel}, {_renderer.DrawCalls} draw calls, {_renderer.StaticChunkCount} static meshes, {_renderer.MoverMeshCount} mover meshes, {_scene?.Renderers.Count} renderers, 3D submission {_renderTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency / (frames - 10):0.00} ms/frame");
            }
            return 0;
        }

        private void TrackScene(Scene? scene)
        {
            if (ReferenceEquals(scene, _scene)) return;
            _scene = scene;
            _player = scene?.ComponentsOf<FirstPersonInput>().FirstOrDefault();
            _hintLabel = scene?.Find(HintLine.ObjectName)?.GetComponent<Label>();
            _ui.Prepare(scene);
        }

        /// <summary>One whole frame onto the window: the 3D view (unless <paramref name="draw3D"/> is false), then the interface over it.</summary>
        private void DrawOnce(Scene? scene, QualityProfile q, int ww, int wh, bool draw3D)
        {
            if (scene is not null && draw3D)
            {
                var (vw, vh) = q.ViewSize(ww, wh);
                _renderer.Render(scene, q, vw, vh, (float)_engine.Time.UnscaledTime);
            }
            Raylib.BeginDrawing();
            DrawFrame(scene, q, ww, wh, draw3D);
            _renderer.Timings.Begin("swap");
            Raylib.EndDrawing();
            _renderer.Timings.End();
        }

        /// <summary>With <c>--view</c>, puts the player's camera at the named place once the intro has handed over.</summary>
        private void PlaceView(Scene? scene)
        {
            if (_options.View is not { } name || scene is null || ReferenceEquals(scene, _viewPlacedIn) || scene.Name != VoskarGame.InGame) return;
            var dc = scene.ComponentsOf<State.DataController>().FirstOrDefault();
            if (dc is null || !dc.introend || ViewPoints.Named(name) is not { } view) return;
            if (ViewPoints.Place(scene, view)) _viewPlacedIn = scene;
        }

        /// <summary>Draws the 3D view, the interface, the key hint and any advert onto the current target.</summary>
        private void DrawFrame(Scene? scene, QualityProfile q, int width, int height, bool draw3D = true)
        {
            Raylib.ClearBackground(Color.Black);
            if (scene is not null)
            {
                if (draw3D) _renderer.Composite(q, width, height, (float)_engine.Time.UnscaledTime);
                _renderer.Timings.Begin("ui");
                _ui.Prepare(scene);
                if (!HideInterface) _ui.Draw(scene, height);
                if (_captured)
                {
                    // A faint dot where the look ray goes.
                    Raylib.DrawCircleV(new Vector2(width * 0.5f, height * 0.5f), Math.Max(1.5f, height / 400f), new Color(230, 225, 215, 150));
                    if (_hintLabel is null)
                        _ui.DrawCaption(HintLine.For(_engine.Settings.GetInt(SettingKeys.English)), "koreanfont", width, height, 24, 14, new Color(215, 208, 195, 150));
                }
                Rlgl.DrawRenderBatchActive();
                _renderer.Timings.End();
            }
            if (_engine.Adverts.Showing is { } ad)
                _ui.DrawAdvert(ad, _engine.Adverts.ShownFor, _engine.Adverts.ShowSeconds, width, height);
        }

        private void UpdateHintLabel()
        {
            if (_hintLabel is null) return;
            string text = HintLine.For(_engine.Settings.GetInt(SettingKeys.English));
            if (_hintLabel.Text != text) _hintLabel.Text = text;
        }

        private void UpdateCursor(Scene? scene)
        {
            bool want = InputMapper.WantsCapture(Raylib.IsWindowFocused(), _player is { } p && p.IsActiveAndEnabled,
                scene?.UI.WantsCursor ?? false, _engine.Adverts.Showing is not null);
            if (want == _captured) return;
            _captured = want;
            _mapper.CursorCaptured = want;
            if (want) Raylib.DisableCursor();
            else Raylib.EnableCursor();
        }

        private void ApplyFrameRate()
        {
            int fps = _options.Uncapped ? 0 : Math.Max(0, _engine.Time.TargetFrameRate);
            if (fps == _fps) return;
            _fps = fps;
            Raylib.SetTargetFPS(fps);
        }

        private void ApplyDisplayRequests()
        {
            var display = _engine.Display;
            if (display.ResolutionRequests == _appliedRequests || display.RequestedResolution is not { } req) return;
            _appliedRequests = display.ResolutionRequests;
            int monitor = Raylib.GetCurrentMonitor();
            int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
            bool pinned = _options.Windowed;
            if (pinned && _options.WindowSize is not null)
            {
                Console.Error.WriteLine($"voskar: keeping the {_options.WindowSize.Value.Width}x{_options.WindowSize.Value.Height} window given by --size (the game asked for {req.Width}x{req.Height})");
                return;
            }
            var plan = DisplayPlanner.Plan(req.Width, req.Height, req.FullScreen, mw, mh, pinned);
            Console.Error.WriteLine($"voskar: {plan.Note}");
            if (Raylib.IsWindowFullscreen() && !plan.FullScreen) Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(plan.Width, plan.Height);
            if (plan.FullScreen && !Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
            if (!plan.FullScreen && mw > 0 && mh > 0)
            {
                var pos = Raylib.GetMonitorPosition(monitor);
                Raylib.SetWindowPosition((int)pos.X + (mw - plan.Width) / 2, (int)pos.Y + Math.Max(0, (mh - plan.Height) / 2));
            }
        }

        private void ToggleFullScreen()
        {
            int monitor = Raylib.GetCurrentMonitor();
            if (!Raylib.IsWindowFullscreen())
            {
                // Full screen at the monitor's own size: the sharpest picture and no mode change on most systems.
                Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
                Raylib.ToggleFullscreen();
                Console.Error.WriteLine("voskar: full screen");
            }
            else
            {
                Raylib.ToggleFullscreen();
                var (w, h) = _options.WindowSize ?? (1280, 720);
                Raylib.SetWindowSize(w, h);
                Console.Error.WriteLine("voskar: windowed");
            }
        }

        private string ScreenshotFolder()
        {
            string data = Path.GetDirectoryName(SettingsStore.DefaultPath(_options.SettingsPath)) is { Length: > 0 } d ? d : AppContext.BaseDirectory;
            return ScreenshotPaths.Folder(Environment.GetEnvironmentVariable, Directory.Exists, Path.GetFullPath(data));
        }

        /// <summary>Draws the current frame again into an off-screen picture <paramref name="factor"/> times the window's size and saves it as PNG.</summary>
        private void SaveScreenshot(string path, int factor, bool report)
        {
            int ww = Math.Max(1, Raylib.GetRenderWidth()), wh = Math.Max(1, Raylib.GetRenderHeight());
            int w = ww * factor, h = wh * factor;
            var target = Raylib.LoadRenderTexture(w, h);
            var scene = _engine.ActiveScene;
            var q = QualityProfile.For(_engine.Display.QualityLevel);
            // The 3D view of a screenshot is rendered at full scale of the bigger picture.
            var full = q with { RenderScale = 1f };
            if (scene is not null) _renderer.Render(scene, full, w, h, (float)_engine.Time.UnscaledTime);
            Raylib.BeginTextureMode(target);
            DrawFrame(scene, full, w, h);
            Raylib.EndTextureMode();

            var img = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref img);
            // Blending leaves partial alpha behind translucent widgets; a screenshot is opaque, as on screen.
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            bool ok = Raylib.ExportImage(img, path);
            Raylib.UnloadImage(img);
            Raylib.UnloadRenderTexture(target);
            if (!ok) Console.Error.WriteLine($"voskar: could not save the screenshot to {path}");
            else if (report) Console.Error.WriteLine($"voskar: screenshot saved to {Path.GetFullPath(path)} ({w}x{h})");
        }

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            _ui.Dispose();
            _fonts.Dispose();
            _renderer.Dispose();
            _audio.Dispose();
        }
    }
}
