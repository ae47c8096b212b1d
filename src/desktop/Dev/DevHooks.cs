using System.Numerics;
using VoskarGame.Autopilot;
using VoskarGame.Level;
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
    private int _pickUpIn;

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
            if (_pilot is null) Stage(moment);
            else _pilot.BeforeFrame();
            return false;
        }, 600);
    }

    private bool _placed, _pressed, _cutSceneSeen, _walkedOut;
    private double _placedAt;

    /// <summary>
    /// Without the autopilot nobody plays to the gate or the ending, so both are staged through the game's own way:
    /// once play begins the escape is put as it stands before the last press (the four tapes in the case, the fuse
    /// mended, the cover open), Voskar is sent off to the far end of the block with the player unseen by him, and the
    /// player, put at the switch and facing it, presses it. For the ending, once the cut-scene has handed back he
    /// is put in the opened gate, on the street side, where its trigger takes him out.
    /// </summary>
    private void Stage(string moment)
    {
        if (moment is not ("gate" or "ending")
            || _engine.ActiveScene is not { } scene
            || scene.ComponentsOf<DataController>().FirstOrDefault() is not { } dc || !dc.introend) return;
        if (!_placed)
        {
            _placed = true;
            _placedAt = _engine.Time.Time;
            Flow.EscapeStaging.ReadyTheSwitch(dc);
            dc.Player.Layer = Layers.NameToLayer("Invisible");
            dc.voskaragent.Warp(LevelPlaces.VoskarStart);
            var sw = scene.FindRequired("FuseSwitch").Transform;
            var front = sw.Parent?.Forward ?? Vector3.UnitZ;
            var body = sw.Position + new Vector3(front.X, 0, front.Z) * 1.1f;
            body.Y = BuildingPlan.FloorY(4) + LevelPlaces.BodyHalfHeight + 0.02f;
            var to = sw.Position - (body + new Vector3(0, LevelPlaces.EyeHeight - LevelPlaces.BodyHalfHeight, 0));
            ViewPoints.Place(scene, new ViewPoint("switch", body, MathF.Atan2(to.X, to.Z) * 180f / MathF.PI,
                MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length()) * 180f / MathF.PI));
            return;
        }
        // A moment at the switch first, as a player would stop before it; the press goes in once the body has settled.
        if (!_pressed)
        {
            if (_engine.Time.Time < _placedAt + 1.0) return;
            _pressed = true;
            _engine.Input.ControlPresses.Add(Controls.Interact);
            return;
        }
        if (!dc.Player.ActiveSelf) _cutSceneSeen = true;
        else if (_cutSceneSeen && !_walkedOut && moment == "ending")
        {
            _walkedOut = true;
            ViewPoints.Place(scene, new ViewPoint("out", new Vector3(0f, LevelPlaces.BodyHalfHeight + 0.02f,
                BuildingPlan.FrontZ - 2.5f), 180f, 0f));
        }
    }

    /// <summary>Before each game step: the autopilot keeps playing.</summary>
    public void BeforeStep() => _pilot?.BeforeFrame();

    /// <summary>Before each drawn frame's steps: the panel opens once.</summary>
    public void BeforeSteps()
    {
        if (_pickUpIn > 0 && --_pickUpIn == 0)
            // A few frames after the item was put in the look: its collider has moved there and the prompt has
            // offered the interact button, which the press then taps.
            _engine.Input.ControlPresses.Add(Controls.Interact);
        if (_shown || _options.Show is not { } name || _engine.ActiveScene is not { } scene) return;
        _shown = true;
        switch (name)
        {
            case "pausemenu": _engine.Input.ControlPresses.Add(Controls.Pause); break;
            case "sandboxpanel": _engine.Input.ControlPresses.Add(Controls.Sandbox); break;
            case "flashlight": _engine.Input.ControlPresses.Add(Controls.Flashlight); break;
            case "tape" or "ducttape":
                // Picked up as a player would: the item put a step ahead in the look, then the interact press.
                if (scene.ComponentsOf<DataController>().FirstOrDefault() is not { } dc) break;
                var item = name == "tape" ? dc.tapespawn[0] : dc.ducttape;
                var cam = dc.FPScam.Transform;
                item.Transform.Position = cam.Position + cam.Forward * 1.0f;
                _pickUpIn = 4;
                break;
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
