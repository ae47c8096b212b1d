using System.Numerics;
using Voskar.Flow;
using Voskar.Platform;
using Voskar.State;

namespace Voskar.Autopilot;

/// <summary>Where and at what a run got stuck: the player's feet, the target it could not reach, and when.</summary>
public sealed record StallReport(Vector3 Position, string Target, Vector3 TargetPosition, double GameTime)
{
    public override string ToString() =>
        $"stuck at ({Position.X:0.0}, {Position.Y:0.0}, {Position.Z:0.0}) short of {Target} at ({TargetPosition.X:0.0}, {TargetPosition.Y:0.0}, {TargetPosition.Z:0.0}), {GameTime:0} s";
}

/// <summary>
/// Plays the game through the same controls a player uses: it taps the title's buttons, and in the play level
/// it walks (move intent), turns (look intent) and presses the on-screen controls by their keys. It knows what a
/// player can know: the building's plan and its hiding places, what is on screen (the items it has seen, Voskar
/// when he is in view), and his footsteps as they are heard. Call <see cref="BeforeFrame"/> before every engine
/// step.
/// </summary>
public sealed partial class Pilot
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
    private readonly string _mode;
    private readonly Senses _senses;

    /// <summary>What it has seen and heard (for the tests).</summary>
    internal Senses Senses => _senses;
    private int _titleStep;
    private double _waitUntil;
    private bool _tapHeld;
    private bool _sawPlay;
    private bool _sawTitleAgain;
    private int _headway = -1;
    private double _headwayAt;

    /// <summary>Game seconds since the last headway that the pilot was free to go about its task.</summary>
    private double _freeWithoutHeadway;
    private double _lastPlayAt = double.NaN;
    private bool _wasFree;

    /// <param name="engine">The engine it plays on; it writes that engine's input.</param>
    /// <param name="mode">"Easy", "Medium", "Hard" or "Sandbox".</param>
    public Pilot(Engine engine, string mode)
    {
        _engine = engine;
        _mode = mode;
        _senses = new Senses(engine);
    }

    /// <summary>
    /// "escaped" once the ending scene is reached, "caught" when Voskar kills the player, "stalled" when it gets
    /// nowhere; null while playing.
    /// </summary>
    public string? Outcome { get; private set; }

    /// <summary>Game time, seconds, at which the outcome was decided.</summary>
    public double OutcomeTime { get; private set; }

    /// <summary>Set with the outcome "stalled": where it was and what it could not reach.</summary>
    public StallReport? Stall { get; private set; }

    /// <summary>True once the outcome is known and the game is back on the title (or, stalled, at once).</summary>
    public bool Finished => Outcome == "stalled"
        || (Outcome is not null && _engine.ActiveScene?.Name == VoskarGame.Title && _sawTitleAgain);

    /// <summary>Fill <see cref="Debug"/> with path details (for tracing a stuck run).</summary>
    public bool Trace { get; set; }

    public string Debug { get; private set; } = "";

    /// <summary>What it is doing, for logs.</summary>
    public string Status { get; private set; } = "";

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
        if (scene is null || Outcome == "stalled") return;
        if (_engine.Adverts.Showing is not null)
        {
            Status = "advert";
            return;
        }
        switch (scene.Name)
        {
            case VoskarGame.Title:
                if (Outcome is not null) { _sawTitleAgain = true; return; }
                Title(scene);
                break;
            case VoskarGame.InGame:
                _sawPlay = true;
                Play(scene);
                break;
            case VoskarGame.Ending:
                input.ControlsHeld.Remove(Controls.Sprint);
                if (Outcome is null) Decide("escaped");
                break;
        }
    }

    private void Decide(string outcome)
    {
        Outcome = outcome;
        OutcomeTime = _engine.Time.Time;
        _engine.Input.ControlsHeld.Remove(Controls.Sprint);
    }

    // ---- title ----

    private static readonly Dictionary<string, string[]> Captions = new()
    {
        ["play"] = ["Play", "플레이"],
        ["normal"] = ["Normal Mode", "일반 모드"],
        ["sandbox"] = ["Sandbox Mode", "샌드박스 모드"],
        ["Easy"] = ["Easy", "쉬움"],
        ["Medium"] = ["med", "보통"],
        ["Hard"] = ["hard", "어려움"],
    };

    private void Title(Scene scene)
    {
        if (_sawPlay) return;
        if (_engine.Time.UnscaledTime < _waitUntil) return;
        string[] sequence = _mode == "Sandbox" ? ["play", "sandbox"] : ["play", "normal", _mode];
        if (_titleStep >= sequence.Length) return;
        var button = FindButton(scene, Captions[sequence[_titleStep]]);
        Status = $"title: {sequence[_titleStep]}";
        if (button is null) return;
        var centre = scene.UI.RectOf(button).Center;
        _engine.Input.Pointers.Add(new Pointer(1, centre, PointerPhase.Began));
        _tapHeld = true;
        _titleStep++;
        _waitUntil = _engine.Time.UnscaledTime + 0.3;
    }

    private static Button? FindButton(Scene scene, string[] captions)
    {
        foreach (var button in scene.ComponentsOf<Button>())
        {
            if (!UISystem.IsVisible(button) || !button.Interactable) continue;
            foreach (var label in button.GameObject.GetComponentsInChildren<Label>())
                if (captions.Contains(label.Text.Trim())) return button;
        }
        return null;
    }

    // ---- play ----

    private void Play(Scene scene)
    {
        var dc = scene.ComponentsOf<DataController>().FirstOrDefault();
        if (dc is null) return;
        if (dc.playerdeath && Outcome is null) Decide("caught");
        if (Outcome is not null || !dc.introend || !dc.Player.ActiveInHierarchy)
        {
            Status = dc.introend ? "waiting" : "intro";
            _engine.Input.ControlsHeld.Remove(Controls.Sprint);
            _headwayAt = _engine.Time.Time;
            _freeWithoutHeadway = 0;
            _lastPlayAt = double.NaN;
            return;
        }
        if (dc.pausemenu.ActiveInHierarchy)
        {
            _lastPlayAt = double.NaN;
            return;
        }
        var mesh = scene.Navigation.Mesh;
        if (mesh is null) return;
        var feet = dc.Player.GetRequired<CharacterController>().FootPosition;
        if (_pressCooldown > 0) _pressCooldown--;

        LearnPlaces(scene);
        _senses.Sense(scene, dc);
        Record(dc, feet);
        LookAround(scene, dc);
        var goal = NextGoal(scene, dc, mesh, feet);
        if (CheckHeadway(dc, feet, goal)) return;
        LastDeed = $"{Status} at ({feet.X:0.0}, {feet.Y:0.0}, {feet.Z:0.0})";
        _wasFree = false;
        if (Evade(scene, dc, mesh, feet, goal)) return;
        _wasFree = true;
        // On a long way with a full breath, run: less time in the open. The breath comes back while walking on.
        var input = _engine.Input;
        float breath = Senses.Breath(dc);
        if (_hurry
            || (input.ControlsHeld.Contains(Controls.Sprint) ? breath > 0.3f : breath >= Senses.FullBreath(dc) - 0.01f)
                && _path.Length > 10f && !dc.iscrouching)
            input.ControlsHeld.Add(Controls.Sprint);
        else input.ControlsHeld.Remove(Controls.Sprint);
        if (goal is null)
        {
            Status = "no goal";
            return;
        }
        if (WaitAtStairs(dc, feet))
        {
            _wasFree = false;
            return;
        }
        Pursue(scene, dc, goal.Value);
    }

    /// <summary>
    /// Counts the headway made in the escape; a long stretch without any ends the run as stalled. True when it did.
    /// </summary>
    private bool CheckHeadway(DataController dc, Vector3 feet, Goal? goal)
    {
        var escape = EscapeProgress.Of(dc);
        int headway = _looked.Count + _senses.KnownItemCount
                      + Enumerable.Range(0, 4).Count(i => Senses.TapeInHand(dc, i)) + 2 * escape.TapesInCase
                      + (Senses.DuctTapeInHand(dc) ? 1 : 0) + (escape.CoverOpen ? 1 : 0) + (escape.FuseMended ? 2 : 0)
                      + (dc.mad ? 1 : 0);
        double now = _engine.Time.Time;
        if (_wasFree && !double.IsNaN(_lastPlayAt)) _freeWithoutHeadway += now - _lastPlayAt;
        _lastPlayAt = now;
        if (headway != _headway)
        {
            _headway = headway;
            _headwayAt = now;
            _freeWithoutHeadway = 0;
            return false;
        }
        if (_freeWithoutHeadway < StallSeconds && Held < LongestHoldSeconds) return false;
        var target = goal?.Target;
        Stall = new StallReport(feet, target?.Name ?? "(nothing to do)", target?.Transform.Position ?? feet, now);
        Decide("stalled");
        Status = Stall.ToString();
        var input = _engine.Input;
        input.Move = Vector2.Zero;
        input.Look = Vector2.Zero;
        return true;
    }
}
