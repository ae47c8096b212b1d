using VoskarGame.Autopilot;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Desktop.Dev;

/// <summary>
/// Developer help for screenshots: play on fast, without drawing, to a moment of the game (the autopilot
/// plays when asked), then open a panel, so a picture of any screen can be taken by machine.
/// </summary>
internal sealed class DevHooks
{
    private readonly Engine _engine;
    private readonly GameOptions _options;
    private readonly Pilot? _pilot;
    private bool _shown;

    public DevHooks(Engine engine, GameOptions options)
    {
        _engine = engine;
        _options = options;
        // With a screenshot, the autopilot plays towards its moment; without one the run is a SelfPlay of its own.
        if (options.Autoplay && options.ScreenshotPath is not null) _pilot =
            new Pilot(engine, options.Mode ?? "Sandbox", profile: options.PilotProfile);
    }

    /// <summary>Steps the game headless until the asked-for moment (at most ten minutes of game time).</summary>
    public void FastForward()
    {
        if (_options.ShotWhen is not { } moment) return;
        var host = new HeadlessHost(_engine);
        host.RunUntil(() =>
        {
            if (Reached(moment)) return true;
            _pilot?.BeforeFrame();
            return false;
        }, 600);
    }

    /// <summary>Before each game step: the autopilot keeps playing.</summary>
    public void BeforeStep() => _pilot?.BeforeFrame();

    /// <summary>Before each drawn frame's steps: the panel opens once.</summary>
    public void BeforeSteps()
    {
        if (_shown || _options.Show is not { } name || _engine.ActiveScene is not { } scene) return;
        _shown = true;
        switch (name)
        {
            case "pausemenu": _engine.Input.ControlPresses.Add(Controls.Pause); break;
            case "sandboxpanel": _engine.Input.ControlPresses.Add(Controls.Sandbox); break;
            case "flashlight": _engine.Input.ControlPresses.Add(Controls.Flashlight); break;
            default: scene.Find(name)?.SetActive(true); break;
        }
    }

    private bool Reached(string moment)
    {
        var scene = _engine.ActiveScene;
        var dc = scene?.ComponentsOf<DataController>().FirstOrDefault();
        return moment switch
        {
            "play" => dc is { introend: true },
            "gate" => dc is not null && dc.gatecamera.ActiveInHierarchy && !dc.Player.ActiveSelf
                && _engine.Time.Time > _gateSince(dc) + 1.5,
            "death" => dc is { playerdeath: true } && dc.Deathcamera.ActiveInHierarchy
                && _engine.Time.Time > _deathSince(dc) + 0.6,
            "ending" => scene?.Name == GameScenes.Ending && _engine.Time.Time > _endingSince(scene) + 5,
            "advert" => _engine.Adverts.Showing is not null,
            "loading" => scene?.Name == GameScenes.Loading && _engine.Time.Time > _endingSince(scene) + 1.0,
            _ => true,
        };
    }

    private double _markTime = double.NaN;
    private object? _marked;

    // When a moment begins: the first frame on which its condition was seen.
    private double Since(object key)
    {
        if (!ReferenceEquals(key, _marked)) { _marked = key; _markTime = _engine.Time.Time; }
        return _markTime;
    }

    private double _gateSince(DataController dc) => Since(dc.gatecamera);
    private double _deathSince(DataController dc) => Since(dc.Deathcamera);
    private double _endingSince(Scene scene) => Since(scene);
}
