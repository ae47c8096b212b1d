using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using VoskarGame.Desktop.Dev;
using VoskarGame.Level;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Desktop.Audio;

/// <summary>
/// A developer scene for hearing the mix as a player would, in a real window through the real device (VOSKAR_SOUND_CHECK):
/// <list type="bullet">
/// <item><c>approach</c>: after the intro the player stands by the lobby's left wall looking at the stairs; for
/// <see cref="HandsSeconds"/> he walks to and fro, switches the torch on and opens and shuts the flat's door beside him;
/// then for <see cref="MusicAloneSeconds"/> only the music plays (restarted so its loop's seam falls in the middle), then
/// Voskar, called from the far end of the right-hand flat on the ground floor, walks out through its open entrance
/// door towards the player's right side, roars once on the way and, the player unseen, stands breathing some 6 m off
/// for <see cref="StandSeconds"/> (the music ducked); then the player is seen: the chase layer, and he catches him, the
/// scream. The game quits once the title is back.</item>
/// <item><c>gate</c>: the player stands at the fuse box with the tapes in the case and the fuse mended, and throws the switch.</item>
/// </list>
/// With <c>--screenshot</c> the picture waits for the moment of <see cref="ReadyForShot"/>. With VOSKAR_SOUND_CHECK_LOG set, every captioned sound that starts is written there, one line each: its caption, the
/// seconds since the music started in the mix (wall clock), its distance and side as the listener gets them; sounds
/// without a caption are written as "clip:" and their clip's name, and the phases as "alone" and "seam".
/// </summary>
internal sealed class SoundCheck
{
    /// <summary>Seconds of the player's own doings at the start: steps, the torch, a door.</summary>
    public const float HandsSeconds = 5f;

    /// <summary>Seconds of music alone before Voskar is let go.</summary>
    public const float MusicAloneSeconds = 6f;

    /// <summary>Seconds into the music alone at which its loop's seam passes.</summary>
    public const float SeamAfter = 3f;

    /// <summary>Seconds into the approach at which he roars (some 11 m off, clear of his steps from 15 m).</summary>
    public const float ShoutAfter = 9f;

    private readonly Engine _engine;
    private readonly string _mode;
    private readonly TextWriter? _log;
    private readonly Stopwatch _clock = new();
    private readonly Dictionary<AudioSource, int> _plays = new(ReferenceEqualityComparer.Instance);
    private Scene? _level;
    private double _placedAt = double.NaN;
    private bool _shouted, _thrown, _sawDeath, _alone, _torched, _doorOpened, _doorShut;
    private double _doneAt = double.NaN;
    private double _seamAt = double.NaN;
    private double _standFrom = double.NaN, _shoutAt;

    /// <summary>Seconds he stands near the unseen player, breathing, before the player is seen.</summary>
    public const float StandSeconds = 3.5f;

    /// <summary>Where he stands: in the lobby some 6 m to the player's front right.</summary>
    private static Vector3 StandAt => new(2.6f, BuildingPlan.FloorY(1), -1.5f);

    private SoundCheck(Engine engine, string mode, string? logPath)
    {
        _engine = engine;
        _mode = mode;
        if (logPath is { Length: > 0 }) _log = new StreamWriter(logPath) { AutoFlush = true };
    }

    /// <summary>The check the developer switches ask for, or null.</summary>
    public static SoundCheck? FromSwitches(Engine engine)
    {
        string? mode = DevSwitches.SoundCheck;
        if (mode is null) return null;
        if (mode == "1") mode = "approach";
        if (mode is not ("approach" or "gate"))
        {
            Console.Error.WriteLine($"voskar: VOSKAR_SOUND_CHECK takes approach or gate, not '{mode}'");
            return null;
        }
        return new SoundCheck(engine, mode, DevSwitches.SoundCheckLog);
    }

    private static Vector3 PlayerBody
        => new(-BuildingPlan.CoreHalfWidth + 0.8f, BuildingPlan.FloorY(1) + LevelPlaces.BodyHalfHeight + 0.02f, -3f);

    private static Vector3 VoskarStart
    {
        get
        {
            var r = BuildingPlan.Room(BuildingPlan.FlatRoomName(1, 1, RoomKind.LivingRoom)).Inside;
            return new Vector3(r.X1 - 1.2f, BuildingPlan.FloorY(1), r.Z1 - 1.5f);
        }
    }

    /// <summary>
    /// Whether a <c>--screenshot</c> may be taken now: in the approach while he roars over his steps, in the gate check
    /// two seconds after the throw, while the gate grinds open. The frame count alone cannot time it on a busy machine.
    /// </summary>
    public bool ReadyForShot
    {
        get
        {
            if (double.IsNaN(_placedAt)) return false;
            double t = _engine.Time.UnscaledTime - _placedAt;
            return _mode == "gate" ? _thrown && t > 3.0 : _shouted && t > _shoutAt + 0.8;
        }
    }

    /// <summary>Before each drawn frame's steps.</summary>
    public void BeforeSteps()
    {
        var scene = _engine.ActiveScene;
        var dc = scene?.ComponentsOf<DataController>().FirstOrDefault();
        if (scene is null) return;
        if (!double.IsNaN(_doneAt))
        {
            if (_engine.Time.UnscaledTime > _doneAt) _engine.Quit();
            return;
        }
        if (dc is null)
        {
            // The scream is over and the title is back: a second more and the check ends.
            if (_level is not null) _doneAt = _engine.Time.UnscaledTime + 1.0;
            return;
        }
        if (_level is null)
        {
            // Through the intro at once, without drawing: the check is about what follows.
            new HeadlessHost(_engine).RunUntil(() => dc.introend, 120);
            _level = scene;
            Place(scene, dc);
            _placedAt = _engine.Time.UnscaledTime;
            return;
        }
        double t = _engine.Time.UnscaledTime - _placedAt;
        if (_mode == "gate") { Gate(dc, t); return; }

        var agent = dc.voskaragent;
        if (t < HandsSeconds)
        {
            agent.Warp(VoskarStart);
            agent.ResetPath();
            Hands(dc, t);
            return;
        }
        if (!_alone)
        {
            _alone = true;
            _engine.Input.Move = Vector2.Zero;
            ViewPoints.Place(scene, new ViewPoint("soundcheck", PlayerBody, 0f, 0f));
            dc.bgm.PlayFrom(LevelMusic.Seconds - SeamAfter);
            Write("alone", 0, 0);
            _seamAt = _clock.Elapsed.TotalSeconds + SeamAfter;
        }
        if (!double.IsNaN(_seamAt) && _clock.Elapsed.TotalSeconds >= _seamAt)
        {
            _log?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seam {_seamAt:F3} 0.00 0.00"));
            _seamAt = double.NaN;
        }
        t -= HandsSeconds;
        if (t < MusicAloneSeconds)
        {
            // Held where he stands: no steps while only the music is to be heard.
            agent.Warp(VoskarStart);
            agent.ResetPath();
            return;
        }
        // Unseen while he walks up and stands near (steps, the duck, his breath, no chase), then seen: the chase.
        t -= MusicAloneSeconds;
        if (double.IsNaN(_standFrom))
        {
            dc.Player.Layer = Layers.NameToLayer("Invisible");
            agent.Destination = StandAt;
            var to = agent.Transform.Position - StandAt;
            if (new Vector2(to.X, to.Z).Length() < 0.6f)
            {
                _standFrom = t;
                Write("stand", 0, 0);
            }
        }
        else if (t < _standFrom + StandSeconds)
        {
            agent.ResetPath();
        }
        else
        {
            if (dc.Player.Layer != Layers.NameToLayer("Player"))
            {
                dc.Player.Layer = Layers.NameToLayer("Player");
                Write("seen", 0, 0);
            }
            if (!dc.found && !dc.playerdeath) agent.Destination = dc.Player.Transform.Position;
        }
        if (!_shouted && t >= ShoutAfter)
        {
            _shouted = true;
            _shoutAt = _engine.Time.UnscaledTime - _placedAt;
            dc.voskarvoice.Clip = dc.voices[1];
            dc.voskarvoice.Play();
        }
        if (dc.playerdeath) _sawDeath = true;
        // Should he be kept from reaching the player, the check still ends.
        if (!_sawDeath && t > 75) _doneAt = _engine.Time.UnscaledTime;
    }

    /// <summary>
    /// The player's own doings: to and fro for two seconds, the torch on, the door beside him open and shut, each some
    /// way clear of the last, so a listener (or the recording test) tells them apart.
    /// </summary>
    private void Hands(DataController dc, double t)
    {
        _engine.Input.Move = t < 1.0 ? new Vector2(0, 1) : t < 2.0
            ? new Vector2(0, -1) : Vector2.Zero;
        if (!_torched && t >= 2.6)
        {
            _torched = true;
            dc.flashlightbut.OnClick.ForEach(a => a());
        }
        if (!_doorOpened && t >= 3.2)
        {
            _doorOpened = true;
            dc.doors1flanim.SetBool("entrancedooropen", true);
        }
        if (!_doorShut && t >= 4.3)
        {
            _doorShut = true;
            dc.doors1flanim.SetBool("entrancedooropen", false);
        }
    }

    private void Place(Scene scene, DataController dc)
    {
        if (_mode == "gate")
        {
            dc.tape1submit = dc.tape2submit = dc.tape3submit = dc.tape4submit = true;
            dc.fuseducted = true;
            dc.fuseopen = true;
            // Cover open, standing a step in front of the box (its front faces along its forward axis), looking at the switch.
            dc.fuseanim.SetBool("open", true);
            var sw = scene.FindRequired("FuseSwitch").Transform;
            var target = sw.Position;
            var front = sw.Parent?.Forward ?? Vector3.UnitZ;
            var body = target + new Vector3(front.X, 0, front.Z) * 1.1f;
            body.Y = BuildingPlan.FloorY(4) + LevelPlaces.BodyHalfHeight + 0.02f;
            var eye = body + new Vector3(0, LevelPlaces.EyeHeight - LevelPlaces.BodyHalfHeight, 0);
            var to = target - eye;
            float yaw = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
            float pitch = MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length()) * 180f / MathF.PI;
            ViewPoints.Place(scene, new ViewPoint("fuse", body, yaw, pitch));
            dc.voskaragent.Warp(VoskarStart);
            return;
        }
        ViewPoints.Place(scene, new ViewPoint("soundcheck", PlayerBody, 0f, 0f));
        // The block's distant sounds are held off, so nothing but what is scripted plays over the music.
        foreach (var ambience in scene.ComponentsOf<BlockAmbience>()) ambience.Enabled = false;
        // The flat's entrance door stands open already, so the steps are heard without a creak over them.
        dc.doors1franim.SetBool("open1", true);
        dc.voskaragent.Warp(VoskarStart);
        dc.voskaragent.ResetPath();
    }

    private void Gate(DataController dc, double t)
    {
        if (!_thrown && t > 2.0)
        {
            _thrown = true;
            _engine.Input.ControlPresses.Add(Controls.Interact);
        }
        if (t > 20) _doneAt = _engine.Time.UnscaledTime;
    }

    /// <summary>After the mix took this frame's sounds: notes what started.</summary>
    public void AfterMix()
    {
        var scene = _engine.ActiveScene;
        if (_level is null || scene is null) return;
        var audio = scene.Audio;
        foreach (var s in audio.Sources)
        {
            if (!_clock.IsRunning && s.Music && s.IsPlaying && ReferenceEquals(scene, _level))
            {
                _clock.Start();
                Write("music", 0, 0);
            }
            _plays.TryGetValue(s, out int seen);
            if (s.PlayCount == seen) continue;
            _plays[s] = s.PlayCount;
            // Every start, also of a click the game already counts over by now.
            if (s.Music || s.Clip is null) continue;
            var h = audio.Hear(s);
            Write(s.Caption ?? "clip:" + s.Clip.Name.Replace(' ', '_'), h.Distance, h.Pan);
        }
    }

    private void Write(string what, float distance, float pan)
    {
        _log?.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what} {_clock.Elapsed.TotalSeconds:F3} {distance:F2} {pan:F2}"));
    }
}
