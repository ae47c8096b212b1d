namespace VoskarGame.Platform;

/// <summary>
/// A timed routine: a sequence of steps, each ending with a wait in seconds of game time (the value it
/// yields). The step counter says which step runs next; a routine whose last step has run is finished.
/// </summary>
public sealed class Routine
{
    private readonly IEnumerator<float> _steps;
    internal double ResumeAt;
    internal long StartedFrame;

    internal Routine(Component owner, IEnumerator<float> steps)
    {
        Owner = owner;
        _steps = steps;
    }

    public Component Owner { get; }

    /// <summary>How many steps have run.</summary>
    public int Step { get; private set; }

    /// <summary>The wait, in seconds of game time, that the last step asked for.</summary>
    public float CurrentWait { get; private set; }

    public bool Finished { get; private set; }

    /// <summary>Stops the routine; its remaining steps never run.</summary>
    public void Stop() => Finished = true;

    internal void RunStep(double now, long frame)
    {
        if (Finished) return;
        Step++;
        if (_steps.MoveNext())
        {
            CurrentWait = Math.Max(0f, _steps.Current);
            ResumeAt = now + CurrentWait;
            StartedFrame = frame;
        }
        else
        {
            Finished = true;
        }
    }
}

/// <summary>Runs the timed routines of one scene.</summary>
public sealed class RoutineRunner
{
    // Small tolerance so that a wait of 0.1 s at 1/45 s frames is not pushed one frame late by rounding.
    private const double Epsilon = 1e-7;
    private readonly Scene _scene;
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _due = new();

    internal RoutineRunner(Scene scene) => _scene = scene;

    /// <summary>Routines that have not finished, in the order they were started.</summary>
    public IReadOnlyList<Routine> Active => _routines;

    public int CountOwnedBy(Component owner) => _routines.Count(r => r.Owner == owner && !r.Finished);

    internal Routine Start(Component owner, IEnumerable<float> steps)
    {
        var r = new Routine(owner, steps.GetEnumerator());
        r.RunStep(_scene.Engine.Time.Time, _scene.Engine.Time.FrameCount);
        if (!r.Finished) _routines.Add(r);
        return r;
    }

    /// <summary>Resumes every routine whose wait has elapsed; called after the frame's per-frame steps.</summary>
    internal void Resume()
    {
        var time = _scene.Engine.Time;
        _due.Clear();
        foreach (var r in _routines)
            if (!r.Finished && time.FrameCount > r.StartedFrame && time.Time + Epsilon >= r.ResumeAt
                && r.Owner.IsActiveAndEnabled)
                _due.Add(r);
        foreach (var r in _due)
        {
            if (_scene.Engine.ActiveScene != _scene) return;
            r.RunStep(time.Time, time.FrameCount);
        }
        _routines.RemoveAll(r => r.Finished);
    }
}
