using System.Numerics;
using Voskar.Platform;
using Voskar.State;

namespace Voskar.Tools;

/// <summary>
/// Plays the game through the same controls a player uses: it taps the title's buttons, and in the play
/// level it walks (move intent), turns (look intent) and presses the on-screen controls by their keys.
/// It plans its walks on the navigation mesh and knows where things are, but it can only use them the way
/// a player can: by walking there, looking at them and pressing interact. Call <see cref="BeforeFrame"/>
/// before every engine step.
/// </summary>
public sealed class Autopilot
{
    private readonly Engine _engine;
    private readonly string _mode;
    private readonly NavPath _path = new();
    private readonly NavPath _scratch = new();
    private readonly List<Vector3> _banned = new();
    private string? _bannedFor;
    private int _corner;
    private string? _goalKey;
    private Vector3 _lastPos;
    private double _lastProgressAt;
    private double _waitUntil;
    private int _pressCooldown;
    private int _titleStep;
    private bool _tapHeld;
    private int _stuckCount;
    private bool _sawPlay;

    /// <param name="engine">The engine it plays on; it writes that engine's input.</param>
    /// <param name="mode">"Easy", "Medium", "Hard" or "Sandbox".</param>
    public Autopilot(Engine engine, string mode)
    {
        _engine = engine;
        _mode = mode;
    }

    /// <summary>"escaped" once the ending scene is reached, "caught" when Voskar kills the player; null while playing.</summary>
    public string? Outcome { get; private set; }

    /// <summary>Game time, seconds, at which the outcome was decided.</summary>
    public double OutcomeTime { get; private set; }

    /// <summary>True once the outcome is known and the game is back on the title.</summary>
    public bool Finished => Outcome is not null && _engine.ActiveScene?.Name == VoskarGame.Title && _sawTitleAgain;

    private bool _sawTitleAgain;

    /// <summary>Fill <see cref="Debug"/> with path details (for tracing a stuck run).</summary>
    public bool Trace { get; set; }

    public string Debug { get; private set; } = "";

    /// <summary>What it is doing, for logs.</summary>
    public string Status { get; private set; } = "";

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
        if (scene is null) return;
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
                if (Outcome is null) Decide("escaped");
                break;
        }
    }

    private void Decide(string outcome)
    {
        Outcome = outcome;
        OutcomeTime = _engine.Time.Time;
    }

    // ---- title ----

    private static readonly Dictionary<string, string[]> Captions = new()
    {
        ["play"] = ["Play", "플레이"],
        ["normal"] = ["Normal Mod", "일반 모드"],
        ["sandbox"] = ["Sandbox Mod", "샌드박스 모드"],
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
            return;
        }
        if (dc.pausemenu.ActiveInHierarchy) return;
        var goal = NextGoal(scene, dc);
        if (goal is null)
        {
            Status = "no goal";
            return;
        }
        Pursue(scene, dc, goal.Value);
    }

    /// <summary>A thing to reach: the object to look at and press, or a place to walk into.</summary>
    private readonly record struct Goal(string Key, GameObject Target, bool PressAtEnd, float Reach);

    private Goal? NextGoal(Scene scene, DataController dc)
    {
        var case1 = scene.Find("Case1");
        bool[] got = [dc.tape1get, dc.tape2get, dc.tape3get, dc.tape4get];
        bool[] submitted = [dc.tape1submit, dc.tape2submit, dc.tape3submit, dc.tape4submit];
        for (int i = 0; i < 4; i++)
            if (got[i] && case1 is not null) return new Goal($"case{i}", case1, true, 2.0f);
        // Holding the duct tape (picked up on the way, perhaps): use it before anything else.
        if (dc.ducttapeget)
            return dc.fuseopen
                ? new Goal("fuse", scene.FindRequired("BlueFuseBroken"), true, 2.0f)
                : new Goal("fusecover", scene.FindRequired("FuseCover"), true, 2.0f);

        var player = dc.Player.Transform.Position;
        Goal? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < 4; i++)
        {
            if (submitted[i]) continue;
            var tape = dc.tapespawn[i];
            float d = Vector3.Distance(tape.Transform.Position, player) + MathF.Abs(tape.Transform.Position.Y - player.Y) * 4;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = new Goal($"tape{i}", tape, true, 2.0f);
            }
        }
        if (best is not null) return best;

        if (!dc.fuseducted)
        {
            if (!dc.ducttapeget) return new Goal("ducttape", dc.ducttape, true, 2.0f);
            if (!dc.fuseopen) return new Goal("fusecover", scene.FindRequired("FuseCover"), true, 2.0f);
            return new Goal("fuse", scene.FindRequired("BlueFuseBroken"), true, 2.0f);
        }
        if (!dc.gateopenanim.GetBool("on") || !dc.mad)
            return new Goal("switch", scene.FindRequired("FuseSwitch"), true, 2.0f);
        // The gate's trigger volume: the object that carries the ending's trigger component.
        var gate = scene.ComponentsOf<Component>().FirstOrDefault(c => c.GetType().Name == "FirstGateEnding")?.GameObject;
        return gate is null ? null : new Goal("gate", gate, false, 0.5f);
    }

    private void Pursue(Scene scene, DataController dc, Goal goal)
    {
        var input = _engine.Input;
        var cam = dc.FPScam.Transform;
        var fpsc = dc.Player.GetRequired<FirstPersonController>();
        var cc = dc.Player.GetRequired<CharacterController>();
        var mesh = scene.Navigation.Mesh;
        if (mesh is null) return;
        double now = _engine.Time.Time;
        if (_pressCooldown > 0) _pressCooldown--;
        // Let a door or drawer finish moving before looking again.
        if (now < _settleUntil) return;

        // A thing inside a closed drawer, cabinet or locker needs that opened first.
        var container = ClosedContainerOf(dc, goal.Target);
        if (container is not null) goal = new Goal("open " + container.Name, container, true, 2.0f);

        var aim = AimPoint(goal.Target);
        if (_goalKey != goal.Key)
        {
            if (_bannedFor != goal.Key)
            {
                _banned.Clear();
                _bannedFor = goal.Key;
            }
            _goalKey = goal.Key;
            var approach = goal.PressAtEnd ? ApproachPoint(scene, dc, mesh, cc.FootPosition, goal.Target, goal.Reach, _scratch, _banned) : null;
            _approach = approach?.Point;
            _approachCrouch = approach?.Crouch ?? false;
            _pressStageSince = double.NaN;
            _straight = false;
            Plan(mesh, cc.FootPosition, goal.Target);
            _lastPos = cc.FootPosition;
            _lastProgressAt = now;
            _stuckCount = 0;
        }

        // Crouch for what is only seen from low down, and stand again for walking.
        bool atApproach = _approach is { } ap && Flat(ap - cc.FootPosition).Length() < 0.6f;
        bool wantCrouch = _approachCrouch && atApproach;
        if (wantCrouch != dc.iscrouching && _pressCooldown == 0)
        {
            input.ControlPresses.Add(Controls.Crouch);
            _pressCooldown = 10;
            return;
        }

        // Close enough to see it: look at it and press when the look ray meets it. A closed door of a
        // cabinet or locker in front of it is opened first. A stance that gets nowhere is given up.
        float reach = goal.PressAtEnd ? goal.Reach : 0;
        float distance = Vector3.Distance(cam.Position, aim);
        if (goal.PressAtEnd && distance < reach - 0.35f && (_approach is null || atApproach))
        {
            if (double.IsNaN(_pressStageSince)) _pressStageSince = now;
            if (now - _pressStageSince > 3.0)
            {
                if (_approach is { } failed) _banned.Add(failed);
                _banned.Add(cc.FootPosition with { Y = MathF.Round(cc.FootPosition.Y) });
                _goalKey = null;
                return;
            }
            var blocker = SightBlocker(scene, cam.Position, goal.Target, reach);
            bool wantsItem = IsLooseItem(dc, goal.Target);
            GameObject? pressAt = blocker is null ? goal.Target
                : (IsClosedFixture(dc, blocker) || (wantsItem && IsLooseItem(dc, blocker)))
                  && Vector3.Distance(cam.Position, AimPoint(blocker)) < 1.9f ? blocker : null;
            if (pressAt is not null)
            {
                Status = $"press {pressAt.Name}";
                // Nudge the aim a little now and then, in case an edge is in the way.
                float t = (float)(now - _pressStageSince);
                var nudge = t < 1f ? Vector3.Zero : new Vector3(0, 0.06f * MathF.Sin(t * 5f), 0);
                LookAt(input, fpsc, cam.Position, AimPoint(pressAt) + nudge);
                // Press what is under the crosshair once the hand is offered, as a player would.
                bool aimed = scene.Physics.Raycast(cam.Position, cam.Forward, out var under, 1.95f, Layers.AllExcept(Layers.NameToLayer("Player")))
                    && (under.Collider.GameObject == pressAt || under.Collider.GameObject == goal.Target
                        || (wantsItem && IsLooseItem(dc, under.Collider.GameObject)));
                if (aimed && UISystem.IsVisible(dc.Interactbut) && _pressCooldown == 0)
                {
                    input.ControlPresses.Add(Controls.Interact);
                    _pressCooldown = 20;
                    _goalKey = null; // re-plan from wherever this leaves us
                    _pressStageSince = double.NaN;
                    _settleUntil = now + 0.8;
                }
                return;
            }
        }

        // A closed door in the way: open it.
        if (DoorAhead(scene, dc, cam) is { } door && _pressCooldown == 0)
        {
            Status = $"door {door.Name}";
            LookAt(input, fpsc, cam.Position, AimPoint(door));
            if (RayMeets(scene, cam, door, 1.9f) && UISystem.IsVisible(dc.Interactbut))
            {
                input.ControlPresses.Add(Controls.Interact);
                _pressCooldown = 30;
                _settleUntil = now + 0.7;
            }
            return;
        }

        // A few steps aside after getting stuck.
        if (now < _detourUntil)
        {
            Status = "detour";
            Steer(input, fpsc, cam.Position, cam.Position + _detour * 2f, cc.FootPosition);
            return;
        }

        // Walk the path.
        Status = $"walk to {goal.Target.Name}";
        if (_path.Status != NavPathStatus.Complete || _corner >= _path.Corners.Count)
        {
            if (!goal.PressAtEnd && _corner >= _path.Corners.Count)
            {
                // Walk straight into the place (the gate's trigger).
                Steer(input, fpsc, cam.Position, goal.Target.Transform.Position, cc.FootPosition);
                return;
            }
            Plan(mesh, cc.FootPosition, goal.Target);
            if (_path.Status != NavPathStatus.Complete)
            {
                Steer(input, fpsc, cam.Position, goal.Target.Transform.Position, cc.FootPosition);
                return;
            }
        }
        var foot = cc.FootPosition;
        while (_corner < _path.Corners.Count - 1 && Flat(_path.Corners[_corner] - foot).Length() < 0.35f) _corner++;
        var next = _path.Corners[_corner];
        // A place beyond the mesh (the street): once at the mesh's edge, walk straight in.
        if (!goal.PressAtEnd && _corner == _path.Corners.Count - 1 && Flat(next - foot).Length() < 1.0f) _straight = true;
        if (_straight)
        {
            Steer(input, fpsc, cam.Position, goal.Target.Transform.Position with { Y = cam.Position.Y }, foot);
            return;
        }
        if (Trace)
        {
            scene.Physics.Raycast(cam.Position - new Vector3(0, 0.4f, 0), Vector3.Normalize(Flat(next - foot) + new Vector3(0, 1e-4f, 0)), out var ahead, 3f, Layers.AllExcept(Layers.NameToLayer("Player")));
            scene.Physics.Raycast(cam.Position, Vector3.Normalize(aim - cam.Position), out var los, 4f, Layers.AllExcept(Layers.NameToLayer("Player")));
            Debug = $"approach {_approach} corner {_corner}/{_path.Corners.Count} {next} ahead {ahead.Collider?.GameObject.Name} {ahead.Distance:0.00} target {goal.Target.Transform.Position} parent {goal.Target.Transform.Parent?.GameObject.Name}/{goal.Target.Transform.Parent?.Parent?.GameObject.Name} los {los.Collider?.GameObject.Name} {los.Distance:0.00} of {Vector3.Distance(aim, cam.Position):0.00}";
        }
        if (_corner == _path.Corners.Count - 1 && Flat(next - foot).Length() < 0.3f)
        {
            // At the end of the path but not yet in reach: step toward the thing itself.
            Steer(input, fpsc, cam.Position, aim, foot);
        }
        else
        {
            Steer(input, fpsc, cam.Position, next + new Vector3(0, cam.Position.Y - foot.Y, 0), foot);
        }

        if (Vector3.Distance(foot, _lastPos) > 0.4f)
        {
            _lastPos = foot;
            _lastProgressAt = now;
        }
        else if (now - _lastProgressAt > 1.5)
        {
            // Stuck: walk a few steps where the way is free, then try again; give the spot up after a few tries.
            _stuckCount++;
            if (_stuckCount % 3 == 0 && _approach is { } a)
            {
                _banned.Add(a);
                _goalKey = null;
            }
            _detour = FreeDirection(scene, foot, _stuckCount);
            _detourUntil = now + 0.9;
            _lastProgressAt = now;
        }
    }

    /// <summary>The horizontal direction with the most room around the feet; <paramref name="salt"/> turns the choice between equals.</summary>
    private static Vector3 FreeDirection(Scene scene, Vector3 foot, int salt)
    {
        int mask = Layers.AllExcept(Layers.NameToLayer("Player")) & Layers.AllExcept(Layers.NameToLayer("Invisible"));
        var best = Vector3.UnitZ;
        float bestRoom = -1;
        for (int i = 0; i < 12; i++)
        {
            float a = (i + salt * 5) * MathF.Tau / 12;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            float room = 3f;
            foreach (float h in new[] { 0.45f, 1.2f })
                if (scene.Physics.Raycast(foot + new Vector3(0, h, 0), dir, out var hit, 3f, mask)) room = MathF.Min(room, hit.Distance);
            if (room > bestRoom + 0.3f)
            {
                bestRoom = room;
                best = dir;
            }
        }
        return best;
    }

    private void Plan(NavMesh mesh, Vector3 from, GameObject target)
    {
        var start = mesh.ClosestPoint(from);
        var to = _approach ?? mesh.ClosestPoint(target.Transform.Position);
        mesh.CalculatePath(start, to, _path, 0.3f);
        _corner = 0;
    }

    private Vector3? _approach;
    private bool _approachCrouch;
    private double _pressStageSince = double.NaN;
    private double _settleUntil;
    private bool _straight;
    private Vector3 _detour;
    private double _detourUntil;

    /// <summary>
    /// A place to stand from which the target can be seen within reach (or only a closed door of a cabinet or
    /// locker stands in front of it): the nearest by path of a ring of points around it.
    /// </summary>
    private static (Vector3 Point, bool Crouch)? ApproachPoint(Scene scene, DataController dc, NavMesh mesh, Vector3 from, GameObject target, float reach, NavPath scratch, List<Vector3> banned)
    {
        foreach (bool crouch in new[] { false, true })
        {
            var p = ApproachPoint(scene, dc, mesh, from, target, reach, scratch, banned, crouch ? EyeAboveFeetCrouched : EyeAboveFeet);
            if (p is { } point) return (point, crouch);
        }
        return null;
    }

    private static Vector3? ApproachPoint(Scene scene, DataController dc, NavMesh mesh, Vector3 from, GameObject target, float reach, NavPath scratch, List<Vector3> banned, float eyeHeight)
    {
        var aim = AimPoint(target);
        Vector3? best = null;
        float bestLength = float.MaxValue;
        foreach (float radius in new[] { 0.5f, 0.8f, 1.1f, 1.5f })
        {
            for (int i = 0; i < 16; i++)
            {
                float a = i * MathF.Tau / 16;
                var p = aim + new Vector3(MathF.Sin(a) * radius, 0, MathF.Cos(a) * radius);
                if (!mesh.SamplePosition(p with { Y = aim.Y - 0.5f }, 1.2f, out var stand)) continue;
                if (Flat(stand - p).Length() > 0.3f) continue;
                var eye = stand + new Vector3(0, eyeHeight, 0);
                if (Vector3.Distance(eye, aim) > reach - 0.4f) continue;
                if (!HasRoom(scene, stand)) continue;
                if (banned.Any(b => Vector3.Distance(b, stand) < 0.4f)) continue;
                var blocker = SightBlocker(scene, eye, target, reach, fromElsewhere: true);
                if (blocker is not null && !IsClosedFixture(dc, blocker)) continue;
                if (!mesh.CalculatePath(mesh.ClosestPoint(from), stand, scratch, 0.3f)) continue;
                float length = scratch.Length;
                if (length < bestLength)
                {
                    bestLength = length;
                    best = stand;
                }
            }
            if (best is not null) return best;
        }
        return best;
    }

    /// <summary>Whether a standing player fits at <paramref name="feet"/>: nothing within a body's width around the knees and chest (the mesh runs under furniture).</summary>
    private static bool HasRoom(Scene scene, Vector3 feet)
    {
        int mask = Layers.AllExcept(Layers.NameToLayer("Player")) & Layers.AllExcept(Layers.NameToLayer("Invisible"));
        foreach (float h in new[] { 0.45f, 1.2f })
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.Tau / 8;
                var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                if (scene.Physics.Raycast(feet + new Vector3(0, h, 0), dir, out _, 0.42f, mask)) return false;
            }
        // Nothing over the spot: a ray from above the head down to the ankles meets no furniture (a ray that
        // starts inside a box does not see it, so this is what finds a spot inside a locker's wall or a bed).
        return !scene.Physics.Raycast(feet + new Vector3(0, 2.5f, 0), -Vector3.UnitY, out _, 2.4f, mask);
    }

    /// <summary>The player's eye above the feet, metres, standing and crouched.</summary>
    private const float EyeAboveFeet = 1.65f;
    private const float EyeAboveFeetCrouched = 0.42f;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private static Vector3 AimPoint(GameObject target)
    {
        var col = target.GetComponent<Collider>();
        return col is null ? target.Transform.Position : target.Transform.TransformPoint(col.Center);
    }

    private void Steer(InputState input, FirstPersonController fpsc, Vector3 eye, Vector3 point, Vector3 foot)
    {
        var d = point - eye;
        float yaw = MathF.Atan2(d.X, d.Z) * Euler.Rad2Deg;
        // Feel ahead for furniture and open doors (the mesh runs under them) and bend round them.
        var scene = _engine.ActiveScene!;
        float look = MathF.Min(0.9f, Flat(d).Length());
        foreach (float offset in new[] { 0f, 25f, -25f, 50f, -50f, 75f, -75f, 100f, -100f })
        {
            float a = (yaw + offset) * Euler.Deg2Rad;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            if (!Blocked(scene, foot, dir, look))
            {
                yaw += offset;
                break;
            }
        }
        float turn = Euler.DeltaAngle(fpsc.Yaw + fpsc.LookIntent.X * fpsc.LookSensitivityX, yaw);
        float step = Math.Clamp(turn, -12f, 12f);
        input.Look = new Vector2(step / MathF.Max(0.01f, fpsc.LookSensitivityX), -(fpsc.Pitch + fpsc.LookIntent.Y * fpsc.LookSensitivityY) / MathF.Max(0.01f, fpsc.LookSensitivityY) * 0.2f);
        input.Move = MathF.Abs(turn) > 40f ? Vector2.Zero : new Vector2(0, 1);
        _ = foot;
    }

    private static bool Blocked(Scene scene, Vector3 foot, Vector3 dir, float distance)
    {
        int mask = Layers.AllExcept(Layers.NameToLayer("Player")) & Layers.AllExcept(Layers.NameToLayer("Invisible"));
        var side = new Vector3(dir.Z, 0, -dir.X) * 0.3f;
        foreach (var h in new[] { 0.45f, 1.2f })
            foreach (var s in new[] { Vector3.Zero, side, -side })
                if (scene.Physics.Raycast(foot + new Vector3(0, h, 0) + s, dir, out _, distance + 0.35f, mask)) return true;
        return false;
    }

    private static void LookAt(InputState input, FirstPersonController fpsc, Vector3 eye, Vector3 point)
    {
        var d = point - eye;
        float yaw = MathF.Atan2(d.X, d.Z) * Euler.Rad2Deg;
        float pitch = MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * Euler.Rad2Deg;
        // The look given last frame is applied in the next one: count it as done.
        float dYaw = Math.Clamp(Euler.DeltaAngle(fpsc.Yaw + fpsc.LookIntent.X * fpsc.LookSensitivityX, yaw), -15f, 15f);
        float dPitch = Math.Clamp(pitch - (fpsc.Pitch + fpsc.LookIntent.Y * fpsc.LookSensitivityY), -15f, 15f);
        input.Look = new Vector2(dYaw / MathF.Max(0.01f, fpsc.LookSensitivityX), dPitch / MathF.Max(0.01f, fpsc.LookSensitivityY));
        input.Move = Vector2.Zero;
    }

    private static bool RayMeets(Scene scene, Transform cam, GameObject target, float reach) =>
        scene.Physics.Raycast(cam.Position, cam.Forward, out var hit, reach, Layers.AllExcept(Layers.NameToLayer("Player")))
        && hit.Collider.GameObject == target;

    /// <summary>What stands between the eye and the target, or null when the target is the first thing seen.</summary>
    private static GameObject? SightBlocker(Scene scene, Vector3 eye, GameObject target, float reach, bool fromElsewhere = false)
    {
        var aim = AimPoint(target);
        var dir = aim - eye;
        // Seen from a place the player is not, the player's own body (on either layer) is no obstacle.
        int mask = Layers.AllExcept(Layers.NameToLayer("Player"));
        if (fromElsewhere) mask &= Layers.AllExcept(Layers.NameToLayer("Invisible"));
        if (!scene.Physics.Raycast(eye, Vector3.Normalize(dir), out var hit, reach, mask))
            return null;
        return hit.Collider.GameObject == target || hit.Distance > dir.Length() - 0.05f ? null : hit.Collider.GameObject;
    }

    /// <summary>A videotape still to be put in the case, or the duct tape still to be used.</summary>
    private static bool IsLooseItem(DataController dc, GameObject go)
    {
        bool[] submitted = [dc.tape1submit, dc.tape2submit, dc.tape3submit, dc.tape4submit];
        for (int i = 0; i < 4; i++)
            if (dc.tapespawn[i] == go) return !submitted[i];
        return go == dc.ducttape && !dc.fuseducted;
    }

    private static bool IsClosedFixture(DataController dc, GameObject go)
    {
        foreach (var f in Fixtures.Fixtures.Table)
            if (f.ObjectName == go.Name) return !f.Controller(dc).GetBool(f.Parameter);
        return false;
    }

    private static GameObject? DoorAhead(Scene scene, DataController dc, Transform cam)
    {
        var fwd = cam.Forward;
        var flat = Vector3.Normalize(new Vector3(fwd.X, 0, fwd.Z) + new Vector3(0, 1e-4f, 0));
        if (!scene.Physics.Raycast(cam.Position - new Vector3(0, 0.4f, 0), flat, out var hit, 1.3f, Layers.AllExcept(Layers.NameToLayer("Player"))))
            return null;
        var name = hit.Collider.GameObject.Name;
        foreach (var f in Fixtures.Fixtures.Table)
        {
            if (f.ObjectName != name) continue;
            return f.Controller(dc).GetBool(f.Parameter) ? null : hit.Collider.GameObject;
        }
        return null;
    }

    private static GameObject? ClosedContainerOf(DataController dc, GameObject target)
    {
        for (var t = target.Transform.Parent; t is not null; t = t.Parent)
        {
            foreach (var f in Fixtures.Fixtures.Table)
            {
                if (f.ObjectName != t.GameObject.Name) continue;
                return f.Controller(dc).GetBool(f.Parameter) ? null : t.GameObject;
            }
        }
        return null;
    }
}
