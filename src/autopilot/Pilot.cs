using System.Globalization;
using System.Numerics;
using VoskarGame.Flow;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Autopilot;

/// <summary>Where and at what a run got stuck: the player's feet, the target it could not reach, and when.</summary>
public sealed record StallReport(Vector3 Position, string Target, Vector3 TargetPosition, double GameTime)
{
    public override string ToString() =>
        $"stuck at ({Position.X:0.0}, {Position.Y:0.0}, {Position.Z:0.0}) short of {Target} at ({TargetPosition.X:0.0}, {TargetPosition.Y:0.0}, {TargetPosition.Z:0.0}), {GameTime:0} s";
}

/// <summary>Who plays: what the pilot knows before the game and how quick its eyes and hand are.</summary>
public enum PilotProfile
{
    /// <summary>
    /// A careful player who has played before: it knows the plan of the block and its hiding places, takes in what
    /// it sees and hears at once and turns as fast as it likes.
    /// </summary>
    Careful,

    /// <summary>
    /// A first-time player: it knows the plan of the block (rooms, doors, stairs) but no hiding place and no item's
    /// place, and finds what opens by the interact prompt; it takes in what it sees and hears a reaction time late
    /// (<see cref="Pilot.NewcomerReactionSeconds"/>) and turns no faster than a hand on a mouse (<see
    /// cref="Hand.Newcomer"/>).
    /// </summary>
    Newcomer,
}

/// <summary>
/// Plays the game through the same controls a player uses: it taps the title's buttons, and in the play level
/// it walks (move intent), turns (look intent) and presses the on-screen controls by their keys. It knows what a
/// player can know: the building's plan (and, careful, its hiding places), what is on screen (the items it has seen,
/// Voskar when he is in view, what the interact prompt offers), and his footsteps as they are heard. Call <see
/// cref="BeforeFrame"/> before every engine step.
/// </summary>
public sealed class Pilot
{
    /// <summary>
    /// Game seconds without any headway in the escape (a place looked at, an item found, taken or used), while free to
    /// go about it, that count as stuck. Time spent keeping out of his way (fleeing, hiding, waiting for his steps to
    /// pass) is not counted: that is the game being played, not a pilot stuck.
    /// </summary>
    public double StallSeconds { get; init; } = 180;

    /// <summary>
    /// Game seconds without any headway at all, however the time went, that end the run as stalled: a pilot that does
    /// nothing but keep out of his way for this long is going round in circles.
    /// </summary>
    public double LongestHoldSeconds { get; init; } = 600;

    private readonly Engine _engine;
    private readonly Senses _senses;
    private readonly PilotTuning _tuning;

    /// <summary>What it has seen and heard (for the tests).</summary>
    internal Senses Senses => _senses;

    /// <summary>Its way-finding (for the tests).</summary>
    internal Navigator Navigator => _nav;
    private readonly TitleDriver _title;
    private bool _tapHeld;
    private bool _sawPlay;
    private bool _sawTitleAgain;
    private readonly Headway _headway;
    private readonly StatusLine _line = new();
    private readonly IFinder _search;
    private readonly EscapeTasks _tasks;
    private readonly Hand? _hand;

    /// <summary>
    /// A newcomer's reaction time, game seconds: a sight or a sound is acted on no sooner than this after it happened
    /// (a quarter of a second, about the time a player takes to react to something seen on a screen).
    /// </summary>
    public const double NewcomerReactionSeconds = 0.25;

    /// <summary>Who plays.</summary>
    public PilotProfile Profile { get; }

    /// <summary>How the newcomer looks for things (for the tests); null for the careful pilot.</summary>
    internal Exploration? Exploration => _search as Exploration;

    /// <summary>The hand that turns the view (for the tests); null when it turns as fast as it likes.</summary>
    internal Hand? Hand => _hand;
    private readonly Navigator _nav;
    private readonly Evader _evader;

    /// <param name="engine">The engine it plays on; it writes that engine's input.</param>
    /// <param name="mode">"Easy", "Medium", "Hard" or "Sandbox".</param>
    /// <param name="tuning">The numbers it judges by; those of its profile (<see cref="PilotTuning.For"/>) when
    /// null.</param>
    /// <param name="profile">Who plays.</param>
    public Pilot(Engine engine, string mode, PilotTuning? tuning = null, PilotProfile profile = PilotProfile.Careful)
    {
        _engine = engine;
        Profile = profile;
        _tuning = tuning ?? PilotTuning.For(profile);
        bool newcomer = profile == PilotProfile.Newcomer;
        _senses = new Senses(engine, _tuning, newcomer ? NewcomerReactionSeconds : 0);
        _title = new TitleDriver(engine, mode);
        _headway = new Headway(engine);
        // Only the careful pilot is handed the plan's hiding places.
        _search = newcomer ? new Exploration(_senses, _tuning) : new Search(_senses, _tuning);
        _hand = newcomer ? Hand.Newcomer() : null;
        _tasks = new EscapeTasks(_senses, _search);
        _nav = new Navigator(engine, _line, _search, _senses, _tuning) { MoveWhileTurning = newcomer };
        _evader = new Evader(engine, _line, _senses, _nav, _headway, _search, _tuning);
    }

    /// <summary>
    /// Escaped once the ending scene is reached, caught when Voskar kills the player, stalled when it gets nowhere;
    /// null while playing.
    /// </summary>
    public GameOutcome? Outcome { get; private set; }

    /// <summary>Game time, seconds, at which the outcome was decided.</summary>
    public double OutcomeTime { get; private set; }

    /// <summary>Set with the outcome "stalled": where it was and what it could not reach.</summary>
    public StallReport? Stall { get; private set; }

    /// <summary>True once the outcome is known and the game is back on the title (or, stalled, at once).</summary>
    public bool Finished => Outcome == GameOutcome.Stalled
        || (Outcome is not null && _engine.ActiveScene?.Name == GameScenes.Title && _sawTitleAgain);

    /// <summary>Fill <see cref="Debug"/> with path details (for tracing a stuck run).</summary>
    public bool Trace
    {
        get => _line.Trace;
        set => _line.Trace = value;
    }

    public string Debug => _line.Debug;

    /// <summary>What it is doing, for logs.</summary>
    public string Status
    {
        get => _line.Status;
        private set => _line.Status = value;
    }

    /// <summary>Times the pilot has fled; for the report and the tests.</summary>
    public int Flights => _evader.Flights;

    /// <summary>Times it shut itself in a locker.</summary>
    public int Hidings => _evader.Hidings;

    /// <summary>Doors it shut behind it while fleeing.</summary>
    public int DoorsShut => _evader.DoorsShut;

    /// <summary>Game seconds held up without headway (see <see cref="Headway"/>).</summary>
    private double Held => _headway.Held;

    /// <summary>
    /// What it was doing, and where, in the last frame it had the controls (for a report of how a game ended).
    /// </summary>
    public string LastDeed { get; private set; } = "";

    public void BeforeFrame()
    {
        var scene = _engine.ActiveScene;
        var input = _engine.Input;
        input.Move = Vector2.Zero;
        input.Look = Vector2.Zero;
        if (_tapHeld)
        {
            for (int i = 0; i < input.Pointers.Count; i++)
                input.Pointers[i] = input.Pointers[i] with { Phase = PointerPhase.Ended };
            _tapHeld = false;
            return;
        }
        if (scene is null || Outcome == GameOutcome.Stalled) return;
        if (_engine.Adverts.Showing is not null)
        {
            Status = "advert";
            return;
        }
        switch (scene.Name)
        {
            case GameScenes.Title:
                if (Outcome is not null) { _sawTitleAgain = true; return; }
                Title(scene);
                break;
            case GameScenes.InGame:
                _sawPlay = true;
                Play(scene);
                TurnByHand(scene);
                break;
            case GameScenes.Ending:
                input.ControlsHeld.Remove(Controls.Sprint);
                if (Outcome is null) Decide(GameOutcome.Escaped);
                break;
        }
    }

    private void Decide(GameOutcome outcome)
    {
        Outcome = outcome;
        OutcomeTime = _engine.Time.Time;
        _engine.Input.ControlsHeld.Remove(Controls.Sprint);
    }

    private void Title(Scene scene)
    {
        if (_sawPlay) return;
        if (_title.Tap(scene)) _tapHeld = true;
        if (_title.Status is { } status) Status = status;
    }

    // ---- play ----

    /// <summary>Gives the turn asked for this frame only as fast as the hand turns (a newcomer's).</summary>
    private void TurnByHand(Scene scene)
    {
        if (_hand is null) return;
        var input = _engine.Input;
        var fpsc = scene.ComponentsOf<DataController>().FirstOrDefault()?.Player.GetComponent<FirstPersonController>();
        if (fpsc is null)
        {
            _hand.Rest();
            return;
        }
        // The look intent is degrees over the sensitivity: turned to degrees, held back, and back again.
        var sensitivity = new Vector2(MathF.Max(0.01f, fpsc.LookSensitivityX), MathF.Max(0.01f, fpsc.LookSensitivityY));
        float dt = _engine.Time.DeltaTime > 0 ? _engine.Time.DeltaTime : 1f / 45f;
        var asked = input.Look * sensitivity;
        var given = _hand.Turn(asked, dt);
        input.Look = given / sensitivity;
        // The walk was asked for in the body's frame as it would face after the whole turn: the body faces short of
        // that, so the same way over the ground lies that much further round.
        float behind = (asked.X - given.X) * Euler.Deg2Rad;
        var move = input.Move;
        input.Move = new Vector2(move.X * MathF.Cos(behind) + move.Y * MathF.Sin(behind),
            move.Y * MathF.Cos(behind) - move.X * MathF.Sin(behind));
    }

    private void Play(Scene scene)
    {
        var dc = scene.ComponentsOf<DataController>().FirstOrDefault();
        if (dc is null) return;
        if (dc.playerdeath && Outcome is null) Decide(GameOutcome.Caught);
        if (Outcome is not null || !dc.introend || !dc.Player.ActiveInHierarchy)
        {
            Status = dc.introend ? "waiting" : "intro";
            _engine.Input.ControlsHeld.Remove(Controls.Sprint);
            _headway.Restart();
            return;
        }
        if (dc.pausemenu.ActiveInHierarchy)
        {
            _headway.Pause();
            return;
        }
        var mesh = scene.Navigation.Mesh;
        if (mesh is null) return;
        var feet = dc.Player.GetRequired<CharacterController>().FootPosition;
        _nav.Tick();

        _senses.Sense(scene, dc);
        Record(dc, feet);
        _search.LookAround(scene, dc);
        var goal = _tasks.NextGoal(scene, dc, mesh, feet);
        if (CheckHeadway(dc, feet, goal)) return;
        LastDeed = $"{Status} at ({feet.X:0.0}, {feet.Y:0.0}, {feet.Z:0.0})";
        _headway.WasFree = false;
        if (_evader.Evade(scene, dc, mesh, feet, goal)) return;
        _headway.WasFree = true;
        // On a long way with a full breath, run: less time in the open. The breath comes back while walking on.
        var input = _engine.Input;
        float breath = Senses.Breath(dc);
        if (_evader.Hurry
            || (input.ControlsHeld.Contains(Controls.Sprint) ? breath > 0.3f : breath >= Senses.FullBreath(dc) - 0.01f)
                && _nav.PathLength > 10f && !dc.iscrouching)
            input.ControlsHeld.Add(Controls.Sprint);
        else input.ControlsHeld.Remove(Controls.Sprint);
        if (goal is null)
        {
            Status = "no goal";
            return;
        }
        if (_evader.WaitAtStairs(dc, feet))
        {
            _headway.WasFree = false;
            return;
        }
        _nav.Pursue(scene, dc, goal.Value);
    }

    /// <summary>
    /// Counts the headway made in the escape; a long stretch without any ends the run as stalled. True when it did.
    /// </summary>
    private bool CheckHeadway(DataController dc, Vector3 feet, Goal? goal)
    {
        var escape = EscapeProgress.Of(dc);
        _headway.Count(_search.LookedCount + _senses.KnownItemCount
                       + Enumerable.Range(0, 4).Count(i => Senses.TapeInHand(dc, i)) + 2 * escape.TapesInCase
                       + (Senses.DuctTapeInHand(dc) ? 1 : 0) + (escape.CoverOpen ? 1 : 0)
                       + (escape.FuseMended ? 2 : 0) + (dc.mad ? 1 : 0));
        if (_headway.FreeWithout < StallSeconds && _headway.Held < LongestHoldSeconds) return false;
        var target = goal?.Target;
        Stall = new StallReport(feet, target?.Name ?? "(nothing to do)", target?.Transform.Position ?? feet,
            _engine.Time.Time);
        Decide(GameOutcome.Stalled);
        Status = Stall.ToString();
        var input = _engine.Input;
        input.Move = Vector2.Zero;
        input.Look = Vector2.Zero;
        return true;
    }

    // ---- the log ----

    private double _nextLogAt;

    /// <summary>
    /// A line of the pilot's state, with the game time and the pilot's feet (for a reader to set beside the truth).
    /// </summary>
    public event Action<double, Vector3, string>? Noted;

    private void Record(DataController dc, Vector3 feet)
    {
        double now = _engine.Time.Time;
        if (Noted is null || now < _nextLogAt) return;
        _nextLogAt = now + 0.5;
        var s = _senses;
        string seen = double.IsFinite(s.SinceSeen) ? $"seen {s.SinceSeen:0.0}s ago at {P(s.SeenPos)}" : "never seen";
        string heard = double.IsFinite(s.SinceHeard)
            ? $"heard {s.SinceHeard:0.0}s ago ~{s.HeardDistance:0.0}m pan {s.HeardPan:+0.0;-0.0} {s.HeardFloor} {s.HeardSide} at {P(s.HeardPlace)}"
            : "never heard";
        Noted(now, feet, string.Create(CultureInfo.InvariantCulture,
            $"{now,7:0.0} {_evader.Mood,-7} {Status} | me {P(feet)} breath {Senses.Breath(dc):0.0} held {Held:0}s{(s.HeardPlaceHolds(feet, Held) ? " placed" : "")}{(_evader.TaskSafe ? "" : " unsafe")} | {seen} | {heard} | run ~{_evader.HisSpeed(dc):0.0} m/s (fastest {s.FastestRun(false, out int runs):0.0} over {runs}), stands {s.StandSeconds:0}s"));
    }

    internal static string P(Vector3 v)
        => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.0}, {v.Y:0.0}, {v.Z:0.0})");
}
