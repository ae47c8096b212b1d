using Raylib_cs;
using VoskarGame.Desktop.Audio;
using VoskarGame.Desktop.Bench;
using VoskarGame.Desktop.Dev;
using VoskarGame.Desktop.Host;
using VoskarGame.Desktop.Input;
using VoskarGame.Desktop.Render;
using VoskarGame.Desktop.Ui;
using VoskarGame.Platform;

namespace VoskarGame.Desktop.Window;

/// <summary>
/// The window and the loop: the game steps at its own frame rate through a fixed-step loop while drawing follows the
/// window's pace; input is mapped before the steps, sound and pictures follow after them. The other jobs of the
/// window (drawing a frame, the display, screenshots, view placing, statistics, the draw benchmark) are in the files
/// beside this one.
/// </summary>
internal sealed partial class GameWindow : IDisposable
{
    private readonly Engine _engine;
    private readonly GameOptions _options;
    private readonly FullScreenKeys _fullScreenKeys;

    /// <summary>The play level's record while it runs, else null.</summary>
    private State.DataController? _record;
    private Player.RaycastingController? _prompt;
    private readonly FixedStepLoop _loop;
    private readonly InputMapper _mapper = new();
    private readonly RaylibInputDevice _device = new();
    private readonly SoundStart _soundStart;
    private AudioOutput? _audio;
    private readonly SoundCheck? _soundCheck;
    private readonly Renderer _renderer;
    private readonly FontCache _fonts;
    private readonly UiRenderer _ui;
    private readonly GammaPass _gamma = new();
    private readonly DevHooks _dev;
    private int _appliedRequests;
    private int _fps = int.MinValue;
    private bool _captured;
    private Scene? _scene;
    private FirstPersonInput? _player;
    private Label? _hintLabel;
    private Flow.OptionsMenu[] _optionsMenus = [];
    private bool _disposed;
    private Scene? _viewPlacedIn;
    private readonly StartupBench? _startup;
    private readonly SelfPlay? _selfPlay;
    private int _status;

    private long _renderTicks;
    private static bool Skip3D => DevSwitches.Skip3D;
    private static bool HideInterface => DevSwitches.NoInterface;

    /// <param name="engine">The engine the game runs on.</param>
    /// <param name="options">The command line.</param>
    /// <param name="fonts">The game's fonts (their atlases perhaps on their way); the window owns them from now on.</param>
    /// <param name="selfPlay">With <c>--autoplay</c> or <c>--soak</c>: the run that plays in this window; the loop ends
    /// when it is done.</param>
    public GameWindow(Engine engine, GameOptions options, FontCache fonts, SelfPlay? selfPlay = null)
    {
        _engine = engine;
        _dev = new DevHooks(engine, options);
        _options = options;
        _fullScreenKeys = new FullScreenKeys(options.Windowed);
        _selfPlay = selfPlay;
        // Runs that take pictures, play by themselves or time things have nobody to greet.
        engine.Display.GreetsPlayer = options.ScreenshotPath is null && selfPlay is null && !options.BenchStartup
            && !options.BenchDraw && options.ShotWhen is null;
        _loop = new FixedStepLoop(engine);
        // Heard until the device says otherwise: the first frames of a normal start show no captions for a device
        // that opens a few milliseconds later.
        engine.Sound.Present = true;
        _soundStart = new SoundStart();
        _soundCheck = SoundCheck.FromSwitches(engine);
        // Machine players set their inputs before every game step, not once per drawn frame, so no tap falls between steps.
        _loop.BeforeEachStep = () => { _dev.BeforeStep(); _selfPlay?.BeforeStep(); };
        if (selfPlay is not null) _loop.AfterEachStep = () => selfPlay.AfterStep(_loop.StepSeconds);
        StartupTrace.Mark("session fields");
        _renderer = new Renderer();
        _renderer.WorldMarks = () => OfferMarks.DrawOutline(Offered());
        StartupTrace.Mark("renderer");
        _fonts = fonts;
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
            _device.BeginFrame();
            bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
            if (_device.Pressed(KeyboardKey.F11) || (alt && _device.Pressed(KeyboardKey.Enter)))
            {
                var (toggle, note) = _fullScreenKeys.Press();
                if (note is not null) Console.Error.WriteLine($"voskar: {note}");
                if (toggle) ToggleFullScreen();
            }
            bool shot = _device.Pressed(KeyboardKey.F12);

            int ww = Math.Max(1, Raylib.GetRenderWidth()), wh = Math.Max(1, Raylib.GetRenderHeight());
            _engine.Display.Size = (ww, wh);
            ApplyFrameRate();

            var scene = _engine.ActiveScene;
            TrackScene(scene);
            TraceFirstFrame("fonts");
            UpdateCursor(scene);
            float dt = Raylib.GetFrameTime();
            _mapper.Bindings = _engine.Settings;
            _mapper.MenuOpen = scene is not null && (scene.UI.WantsCursor || _player is null);
            _mapper.CapturingKey = _optionsMenus.Any(m => m.Listening is not null && m.IsActiveAndEnabled);
            _mapper.Map(_device, _engine.Input, UISystem.ScaleFor(ww, wh), dt);
            if (_record is not null && _selfPlay is null) KeyHintTutor.Saw(_engine.Input, _engine.Settings);
            _dev.BeforeSteps();
            _soundCheck?.BeforeSteps();
            int steps = Advance(dt);
            _mapper.AfterSteps(steps);

            scene = _engine.ActiveScene;
            TrackScene(scene);
            TraceFirstFrame("stepped");
            if (_audio is null && _soundStart.Settled(out var backend, out var why))
                _audio = new AudioOutput(_engine, backend, why);
            _audio?.Update(scene);
            _soundCheck?.AfterMix();
            UpdateHintLabel();

            PlaceView(scene);
            TraceFirstFrame("sound and view");

            var q = QualityProfile.For(_engine.Display.QualityLevel);
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            DrawOnce(scene, q, ww, wh, !Skip3D);
            if (frames >= 10) _renderTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
            frames++;
            // Once the first picture is up, the code of play is readied in the background.
            if (frames == 1)
            {
                CodeWarmer.Start();
                GameScenes.PrepareAhead();
            }
            if (_startup is not null && _startup.AfterFrame(_engine, scene)) break;
            // Benchmarks time the frames after the first few (shader warm-up, font atlases, batching).
            if (frames == 10) clock.Start();

            if (shot) SaveKeyScreenshot();
            if (_options.ScreenshotPath is { } path && frames >= _options.ShotFrames
                && (_soundCheck?.ReadyForShot ?? true))
            {
                if (!SaveScreenshot(path, 1, report: false)) _status = 1;
                break;
            }
            if (_selfPlay is { Done: true }) break;
        }
        ReportUncapped(frames, clock);
        if (_selfPlay is not null) _status = _selfPlay.Finish(Console.Out);
        return _status;
    }

    private int Advance(float dt)
    {
        if (_selfPlay is null) return _loop.Advance(dt);
        try { return _loop.Advance(dt); }
        catch (Exception e) when (_selfPlay.Absorb(e)) { return 1; }
    }

    private void TrackScene(Scene? scene)
    {
        if (ReferenceEquals(scene, _scene)) return;
        _scene = scene;
        _traceFrameOf = scene?.Name;
        _fade.Begin(scene?.Name == GameScenes.Title);
        _player = scene?.ComponentsOf<FirstPersonInput>().FirstOrDefault();
        _hintLabel = scene?.Find(HintLine.ObjectName)?.GetComponent<Label>();
        _record = DesktopOverlay.Record(scene);
        _prompt = scene?.ComponentsOf<Player.RaycastingController>().FirstOrDefault();
        _optionsMenus = scene?.ComponentsOf<Flow.OptionsMenu>().ToArray() ?? [];
        _ui.Prepare(scene);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _ui.Dispose();
        _gamma.Dispose();
        _fonts.Dispose();
        _renderer.Dispose();
        _audio?.Dispose();
        _device.Dispose();
    }
}
