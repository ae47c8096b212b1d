namespace Voskar.Platform;

/// <summary>
/// Steps an engine frame by frame with a fixed frame duration and no window, no sound and no devices.
/// Tests drive the game through it, and the game's headless option runs on it.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Engine engine, float frameSeconds = 1f / 45f)
    {
        if (frameSeconds <= 0) throw new ArgumentOutOfRangeException(nameof(frameSeconds));
        Engine = engine;
        FrameSeconds = frameSeconds;
    }

    public Engine Engine { get; }

    /// <summary>Real seconds per frame.</summary>
    public float FrameSeconds { get; set; }

    public Scene Scene => Engine.ActiveScene ?? throw new InvalidOperationException("no scene is loaded");

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !Engine.QuitRequested; i++) Engine.Step(FrameSeconds);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f));

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds or <paramref name="maxSeconds"/> have passed; true when it held.
    /// </summary>
    public bool RunUntil(Func<bool> done, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / FrameSeconds);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            if (Engine.QuitRequested) return false;
            Engine.Step(FrameSeconds);
        }
        return done();
    }
}

/// <summary>
/// A fixed-step game loop: the game advances in steps of one frame at the target frame rate, however
/// fast or slow the drawing goes, and catches up at most <see cref="MaxCatchUp"/> steps per drawn frame
/// (a long stall is dropped, not replayed).
/// </summary>
public sealed class FixedStepLoop
{
    private double _accumulator;

    public FixedStepLoop(Engine engine) => Engine = engine;

    public Engine Engine { get; }
    public int MaxCatchUp { get; set; } = 4;

    /// <summary>Called before each step (a machine player sets its inputs there), or null.</summary>
    public Action? BeforeEachStep { get; set; }

    /// <summary>Called after each step, or null.</summary>
    public Action? AfterEachStep { get; set; }

    /// <summary>Seconds per game step: one frame at the game's target frame rate (60 when it sets none).</summary>
    public float StepSeconds => 1f / (Engine.Time.TargetFrameRate > 0 ? Engine.Time.TargetFrameRate : 60);

    /// <summary>Feeds <paramref name="realSeconds"/> of elapsed time; returns how many steps ran.</summary>
    public int Advance(double realSeconds)
    {
        _accumulator += Math.Max(0, realSeconds);
        int steps = 0;
        float step = StepSeconds;
        while (_accumulator >= step && steps < MaxCatchUp)
        {
            BeforeEachStep?.Invoke();
            Engine.Step(step);
            AfterEachStep?.Invoke();
            _accumulator -= step;
            steps++;
            if (Engine.QuitRequested) break;
        }
        if (steps == MaxCatchUp && _accumulator >= step) _accumulator = 0;
        return steps;
    }
}
