using VoskarGame.Autopilot;
using VoskarGame.Autopilot.Checks;
using VoskarGame.Platform;

namespace VoskarGame.Desktop.Dev;

/// <summary>
/// A run that plays by itself, <c>--autoplay</c> (one game by the autopilot) or <c>--soak</c> (random inputs checked
/// against the game's rules), the same with a window or without: whoever steps the engine calls <see
/// cref="BeforeStep"/> and <see cref="AfterStep"/> around each step, stops at <see cref="Done"/> and prints <see
/// cref="Finish"/>.
/// </summary>
internal sealed class SelfPlay
{
    private readonly Engine _engine;
    private readonly GameOptions _options;
    private readonly Pilot? _pilot;
    private readonly Soak? _soak;
    private readonly double _limit;
    private readonly string _mode;
    private string? _breach;

    /// <summary>
    /// Opens the title (whatever mode is stored, the run starts there and taps its way in) and sets up the player.
    /// <paramref name="host"/> is the headless host that steps a run without a window; a window passes one too, for its
    /// step length.
    /// </summary>
    public SelfPlay(Engine engine, HeadlessHost host, GameOptions options)
    {
        _engine = engine;
        _options = options;
        GameScenes.Start(engine);
        if (options.SoakMinutes is { } minutes)
        {
            _mode = options.Mode ?? "every mode";
            _soak = new Soak(engine, host, engine.Random.Seed, options.Mode);
            if (DevSwitches.Trace) _soak.Trace = Console.Error;
            _soak.Begin(minutes);
        }
        else
        {
            _mode = options.Mode ?? "Medium";
            _pilot = new Pilot(engine, _mode, profile: options.PilotProfile) { Trace = DevSwitches.Trace };
            _limit = options.Seconds ?? GameOptions.DefaultAutoplayLimit;
        }
    }

    /// <summary>
    /// True when the game is over (autoplay back on the title, the soak's time spent, a rule broken) or the game quit.
    /// </summary>
    public bool Done => _breach is not null || _engine.QuitRequested
        || (_soak?.Done ?? (_pilot!.Finished || _engine.Time.UnscaledTime >= _limit));

    public void BeforeStep()
    {
        if (Done) return;
        if (_soak is not null) _breach ??= _soak.BeforeStep();
        else _pilot!.BeforeFrame();
    }

    public void AfterStep(float stepSeconds)
    {
        if (_soak is not null)
        {
            _breach ??= _soak.AfterStep(stepSeconds);
            return;
        }
        if (DevSwitches.Trace && _engine.Time.FrameCount % 90 == 0)
        {
            var player = _engine.ActiveScene?.Find("Player");
            var panels =
                _engine.ActiveScene?.ComponentsOf<CursorPanel>().Where(p => UISystem.IsVisible(p)).Select(p => p.GameObject.Name);
            Console.Error.WriteLine($"{_engine.Time.UnscaledTime,7:0.0} {_engine.ActiveScene?.Name} ts {_engine.Time.TimeScale} [{string.Join(",", panels ?? [])}] {_pilot!.Status} at {player?.Transform.Position} {_pilot.Debug}");
        }
    }

    /// <summary>
    /// An exception of the game during a step: a soak reports it as a broken rule; an autoplay run lets it through.
    /// </summary>
    public bool Absorb(Exception e)
    {
        if (_soak is null) return false;
        _breach ??= _soak.Describe(e);
        return true;
    }

    /// <summary>
    /// Prints the outcome to standard output; the exit status (0 for an escape or death, or a soak that kept every
    /// rule).
    /// </summary>
    public int Finish(TextWriter output)
    {
        ulong seed = _engine.Random.Seed;
        if (_soak is not null)
        {
            if (_breach is null)
            {
                var outcomes = string.Join(", ", _soak.Outcomes.Select(p => $"{p.Key} {p.Value}"));
                output.WriteLine($"voskar: soak ({_mode}) of {_options.SoakMinutes} min of game time kept every rule over {_soak.Frames} frames, {_soak.Games} games ({outcomes}); seed {seed}; last: {_soak.LastStatus}");
                return 0;
            }
            output.WriteLine($"voskar: soak broke a rule at {_breach} (seed {seed}; rerun with --soak {_options.SoakMinutes} --seed {seed})");
            return 1;
        }
        string outcome = (_pilot!.Outcome ?? GameOutcome.Unfinished).Word();
        double time = _pilot.Outcome is null ? _engine.Time.Time : _pilot.OutcomeTime;
        string stall = _pilot.Stall is { } st ? $"; {st}" : "";
        output.WriteLine($"voskar: autopilot ({_mode}) {outcome} after {time:0.0} s of game time (seed {seed}; last: {_pilot.LastDeed}{stall})");
        return _pilot.Outcome is null ? 1 : 0;
    }
}
