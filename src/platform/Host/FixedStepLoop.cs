namespace VoskarGame.Platform;

/// <summary>
/// A fixed-step game loop: the game advances in steps of one frame at the target frame rate, however
/// fast or slow the drawing goes, and catches up at most <see cref="MaxCatchUp"/> steps per drawn frame
/// (a long stall is dropped, not replayed). A scene that has not run a step yet (the first, or one loaded during the
/// last step) is stepped once at once, so it is never drawn before its components have started; that step is taken
/// out of the time the next frames bring.
/// </summary>
public sealed class FixedStepLoop
{
    private double _accumulator;

    /// <summary>The scene that was active when the last step began.</summary>
    private Scene? _stepped;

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
        while (steps < MaxCatchUp && (_accumulator >= step || NotStarted))
        {
            BeforeEachStep?.Invoke();
            _stepped = Engine.ActiveScene;
            Engine.Step(step);
            AfterEachStep?.Invoke();
            _accumulator -= step;
            steps++;
            if (Engine.QuitRequested) break;
        }
        if (steps == MaxCatchUp && _accumulator >= step) _accumulator = 0;
        return steps;
    }

    private bool NotStarted => Engine.ActiveScene is { } scene && !ReferenceEquals(scene, _stepped);
}
