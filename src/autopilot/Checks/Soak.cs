using System.Numerics;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Autopilot.Checks;

/// <summary>
/// A long run of play with random presses, moves and looks mixed into the autopilot's, through every mode in
/// turn, checking <see cref="Invariants"/> on every frame. It stops at the first breach or exception and says
/// which seed and frame reproduce it.
/// </summary>
public sealed class Soak
{
    private static readonly string[] TappedControls = [Controls.Interact, Controls.Drop,
        Controls.Crouch, Controls.Flashlight, Controls.Pause, Controls.Sandbox];
    private readonly Engine _engine;
    private readonly HeadlessHost _host;
    private readonly GameRandom _chaos;
    private readonly Invariants _rules = new();
    private Pilot? _pilot;
    private int _modeIndex;
    private double _chaosUntil;
    private Vector2 _chaosMove, _chaosLook;
    private bool _tapPending;

    private readonly string[] _modes;

    /// <param name="engine">The engine it plays on.</param>
    /// <param name="host">The host that steps it.</param>
    /// <param name="seed">Seeds the random inputs, so a run repeats exactly with the game's own seed.</param>
    /// <param name="mode">Play only this mode; null plays every mode in turn.</param>
    public Soak(Engine engine, HeadlessHost host, ulong seed, string? mode = null)
    {
        _engine = engine;
        _host = host;
        _modes = mode is null ? GameScenes.Modes : [mode];
        // Its own generator, seeded from the run's seed, so the inputs repeat with the game.
        _chaos = new GameRandom(seed ^ 0x5EED_50A4UL);
    }

    public int Games { get; private set; }
    public Dictionary<string, int> Outcomes { get; } = new();
    public long Frames { get; private set; }

    /// <summary>
    /// Called at each whole minute of game time with the minute and the <see cref="StateDigest"/> of that moment.
    /// </summary>
    public Action<int, ulong>? EveryMinute { get; set; }

    /// <summary>Where to write a line of progress now and then, or null.</summary>
    public TextWriter? Trace { get; set; }

    /// <summary>What the autopilot was doing last.</summary>
    public string LastStatus => _pilot?.Status ?? "";

    /// <summary>
    /// Runs for <paramref name="gameMinutes"/> of game time. Returns null when every frame kept the rules, else what
    /// broke, with the frame.
    /// </summary>
    public string? Run(float gameMinutes)
    {
        Begin(gameMinutes);
        while (!Done)
        {
            string? breach = BeforeStep();
            if (breach is null)
            {
                try { _host.Step(); }
                catch (Exception e) { breach = Describe(e); }
            }
            breach ??= AfterStep(_host.FrameSeconds);
            if (breach is not null) return breach;
        }
        return null;
    }

    private double _end = double.PositiveInfinity;

    /// <summary>
    /// Sets the length of a run whose steps someone else takes (the window's loop): <see cref="BeforeStep"/> and <see
    /// cref="AfterStep"/> around each.
    /// </summary>
    public void Begin(float gameMinutes)
    {
        _end = _engine.Time.Time + gameMinutes * 60.0;
        _minute = (int)(_engine.Time.Time / 60.0);
    }

    private int _minute;

    /// <summary>True once the run's game time is over.</summary>
    public bool Done => _engine.Time.Time >= _end;

    /// <summary>Drives the inputs of the next step; what broke, or null.</summary>
    public string? BeforeStep()
    {
        try
        {
            Drive();
            return null;
        }
        catch (Exception e)
        {
            return Describe(e);
        }
    }

    /// <summary>
    /// Checks the rules after a step of <paramref name="stepSeconds"/> real seconds; what broke, or null.
    /// </summary>
    public string? AfterStep(float stepSeconds)
    {
        try
        {
            Frames++;
            if (EveryMinute is not null && _engine.Time.Time >= (_minute + 1) * 60.0)
            {
                _minute++;
                EveryMinute(_minute, StateDigest.Of(_engine));
            }
            if (Trace is not null && Frames % 450 == 0)
                Trace.WriteLine($"{_engine.Time.Time,7:0} {_engine.ActiveScene?.Name} ts {_engine.Time.TimeScale} {_pilot?.Status} {_engine.ActiveScene?.Find("Player")?.Transform.Position} panels [{string.Join(",", _engine.ActiveScene?.ComponentsOf<CursorPanel>().Where(p => UISystem.IsVisible(p)).Select(p => p.GameObject.Name) ?? [])}]");
            if (_engine.ActiveScene?.Name == GameScenes.InGame)
            {
                var dc = _engine.ActiveScene.ComponentsOf<DataController>().FirstOrDefault();
                if (dc is not null && _rules.Check(dc, _engine.Settings) is { } breach)
                    return $"frame {_engine.Time.FrameCount} ({_engine.Time.Time:0.00} s): {breach}";
            }
        }
        catch (Exception e)
        {
            return Describe(e);
        }
        // When paused, game time stands still: count real time so a run always ends.
        if (_engine.Time.TimeScale == 0) _end -= stepSeconds;
        return null;
    }

    /// <summary>An exception of the game as a breach, with the frame that raised it.</summary>
    public string Describe(Exception e)
        => $"frame {_engine.Time.FrameCount} ({_engine.Time.Time:0.00} s): {e.GetType().Name}: {e.Message}\n{e.StackTrace}";

    private void Drive()
    {
        var scene = _engine.ActiveScene;
        // A stalled pilot is replaced where it stands; the new one takes the game on from there. A game quit from
        // the pause menu ends on the title.
        bool quitDone = _quitting && scene?.Name == GameScenes.Title;
        if (_pilot is null || quitDone
            || (_pilot.Finished && (scene?.Name == GameScenes.Title || _pilot.Outcome == GameOutcome.Stalled)))
        {
            if ((quitDone ? "quit" : _pilot?.Outcome?.Word()) is { } o)
            {
                Outcomes[o] = Outcomes.GetValueOrDefault(o) + 1;
                Games++;
            }
            _quitting = false;
            _gameStartedAt = double.NaN;
            _pilot = new Pilot(_engine, _modes[_modeIndex++ % _modes.Length]);
        }
        // A game that goes on and on (a careful pilot can be slow) is quit from the pause menu, as a player would, so
        // the run goes through every mode.
        if (scene?.Name == GameScenes.InGame && double.IsNaN(_gameStartedAt)) _gameStartedAt = _engine.Time.Time;
        if (scene?.Name == GameScenes.InGame && _engine.Time.Time - _gameStartedAt > GameMinutes * 60) _quitting = true;
        if (_quitting && scene?.Name == GameScenes.InGame && !_tapPending)
        {
            QuitGame(scene);
            return;
        }
        if (_tapPending)
        {
            var pointers = _engine.Input.Pointers;
            for (int i = 0; i < pointers.Count; i++) pointers[i] = pointers[i] with { Phase = PointerPhase.Ended };
            _tapPending = false;
            return;
        }
        _pilot.BeforeFrame();
        if (scene?.Name != GameScenes.InGame) return;

        var input = _engine.Input;
        double now = _engine.Time.UnscaledTime;
        // Now and then a burst of nonsense: random walking and looking for a moment.
        if (now >= _chaosUntil && _chaos.Range(0, 400) == 0)
        {
            _chaosUntil = now + _chaos.Range(0.3f, 2.5f);
            _chaosMove = new Vector2(_chaos.Range(-1f, 1f), _chaos.Range(-1f, 1f));
            _chaosLook = new Vector2(_chaos.Range(-8f, 8f), _chaos.Range(-4f, 4f));
        }
        if (now < _chaosUntil)
        {
            input.Move = _chaosMove;
            input.Look = _chaosLook;
        }
        // Random presses of every control, a sprint held now and then, Escape and its release.
        if (_chaos.Range(0, 90) == 0) input.ControlPresses.Add(TappedControls[_chaos.Range(0, TappedControls.Length)]);
        if (_chaos.Range(0, 200) == 0)
        {
            if (!input.ControlsHeld.Remove(Controls.Sprint)) input.ControlsHeld.Add(Controls.Sprint);
        }
        bool escape = input.GetKey(Key.Escape);
        if (!escape && _chaos.Range(0, 1500) == 0) input.SetKey(Key.Escape, true);
        else if (escape && _chaos.Range(0, 20) == 0) input.SetKey(Key.Escape, false);

        // An open menu or book is closed again soon, the way a player would.
        if (_chaos.Range(0, 60) == 0) CloseSomething(scene);
    }

    /// <summary>Game minutes after which a game still going is quit from the pause menu.</summary>
    public double GameMinutes { get; init; } = 8;

    private bool _quitting;
    private double _gameStartedAt = double.NaN;

    private void QuitGame(Scene scene)
    {
        var input = _engine.Input;
        input.Move = Vector2.Zero;
        input.Look = Vector2.Zero;
        input.ControlsHeld.Remove(Controls.Sprint);
        input.SetKey(Key.Escape, false);
        foreach (var b in scene.ComponentsOf<Button>())
        {
            if (!UISystem.IsVisible(b) || !b.Interactable) continue;
            var label = b.GameObject.GetComponentInChildren<Label>()?.Text ?? "";
            if (label is not ("Quit" or "메인메뉴") || scene.UI.HitTest(scene.UI.RectOf(b).Center) != b) continue;
            input.Pointers.Add(new Pointer(7, scene.UI.RectOf(b).Center, PointerPhase.Began));
            _tapPending = true;
            return;
        }
        // The menu is not up yet: open it.
        if (_engine.Time.FrameCount % 20 == 0) input.ControlPresses.Add(Controls.Pause);
    }

    private void CloseSomething(Scene scene)
    {
        foreach (var b in scene.ComponentsOf<Button>())
        {
            if (!UISystem.IsVisible(b) || b.GameObject.GetComponentInParent<CursorPanel>() is null) continue;
            var label = b.GameObject.GetComponentInChildren<Label>()?.Text ?? "";
            bool closes = b.Picture == Art.Close || label is "Resume" or "게임으로";
            if (!closes) continue;
            // Only what a tap would really reach: not a button under another panel.
            if (scene.UI.HitTest(scene.UI.RectOf(b).Center) != b) continue;
            // Tap it, as a player would.
            _engine.Input.Pointers.Add(new Pointer(7, scene.UI.RectOf(b).Center, PointerPhase.Began));
            _tapPending = true;
            if (label is "Resume" or "게임으로") _engine.Input.SetKey(Key.Escape, false);
            return;
        }
    }
}
