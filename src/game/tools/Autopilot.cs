using System.Numerics;
using Voskar.Fixtures;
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
                best = new Goal($"tape{i}", tape, true, 2.5f);
            }
        }
        if (best is not null) return best;

        if (!dc.fuseducted)
        {
            if (!dc.ducttapeget) return new Goal("ducttape", dc.ducttape, true, 2.5f);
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

        // A thing inside a closed drawer, cabinet or locker needs that opened first.
        var container = ClosedContainerOf(dc, goal.Target);
        if (container is not null) goal = new Goal("open " + container.Name, container, true, 2.0f);

        var aim = AimPoint(goal.Target);
        if (_goalKey != goal.Key)
        {
            _goalKey = goal.Key;
            Plan(mesh, cc.FootPosition, goal.Target);
            _lastPos = cc.FootPosition;
            _lastProgressAt = now;
            _stuckCount = 0;
        }

        // Close enough to see it: look at it and press when the look ray meets it.
        float reach = goal.PressAtEnd ? goal.Reach : 0;
        float distance = Vector3.Distance(cam.Position, aim);
        if (goal.PressAtEnd && distance < reach - 0.35f && HasLineOfSight(scene, cam.Position, goal.Target, reach))
        {
            Status = $"press {goal.Target.Name}";
            LookAt(input, fpsc, cam.Position, aim);
            if (RayMeets(scene, cam, goal.Target, reach) && _pressCooldown == 0)
            {
                input.ControlPresses.Add("interact");
                _pressCooldown = 20;
                _goalKey = null; // re-plan from wherever this leaves us
            }
            return;
        }

        // A closed door in the way: open it.
        if (DoorAhead(scene, dc, cam) is { } door && _pressCooldown == 0)
        {
            Status = $"door {door.Name}";
            LookAt(input, fpsc, cam.Position, AimPoint(door));
            if (RayMeets(scene, cam, door, 1.9f))
            {
                input.ControlPresses.Add("interact");
                _pressCooldown = 30;
            }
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
            // Stuck: side-step, then plan again.
            _stuckCount++;
            input.Move = new Vector2(_stuckCount % 2 == 0 ? 1 : -1, -0.3f);
            _lastProgressAt = now;
            _goalKey = null;
        }
    }

    private void Plan(NavMesh mesh, Vector3 from, GameObject target)
    {
        var to = mesh.ClosestPoint(target.Transform.Position);
        mesh.CalculatePath(mesh.ClosestPoint(from), to, _path, 0.3f);
        _corner = 0;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private static Vector3 AimPoint(GameObject target)
    {
        var col = target.GetComponent<Collider>();
        return col is null ? target.Transform.Position : target.Transform.TransformPoint(col.Center);
    }

    private static void Steer(InputState input, FirstPersonController fpsc, Vector3 eye, Vector3 point, Vector3 foot)
    {
        var d = point - eye;
        float yaw = MathF.Atan2(d.X, d.Z) * Euler.Rad2Deg;
        float turn = Euler.DeltaAngle(fpsc.Yaw, yaw);
        float step = Math.Clamp(turn, -12f, 12f);
        input.Look = new Vector2(step / MathF.Max(0.01f, fpsc.LookSensitivityX), -fpsc.Pitch / MathF.Max(0.01f, fpsc.LookSensitivityY) * 0.2f);
        input.Move = MathF.Abs(turn) > 40f ? Vector2.Zero : new Vector2(0, 1);
        _ = foot;
    }

    private static void LookAt(InputState input, FirstPersonController fpsc, Vector3 eye, Vector3 point)
    {
        var d = point - eye;
        float yaw = MathF.Atan2(d.X, d.Z) * Euler.Rad2Deg;
        float pitch = MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * Euler.Rad2Deg;
        float dYaw = Math.Clamp(Euler.DeltaAngle(fpsc.Yaw, yaw), -15f, 15f);
        float dPitch = Math.Clamp(pitch - fpsc.Pitch, -15f, 15f);
        input.Look = new Vector2(dYaw / MathF.Max(0.01f, fpsc.LookSensitivityX), dPitch / MathF.Max(0.01f, fpsc.LookSensitivityY));
        input.Move = Vector2.Zero;
    }

    private static bool RayMeets(Scene scene, Transform cam, GameObject target, float reach) =>
        scene.Physics.Raycast(cam.Position, cam.Forward, out var hit, reach, Layers.AllExcept(Layers.NameToLayer("Player")))
        && hit.Collider.GameObject == target;

    private static bool HasLineOfSight(Scene scene, Vector3 eye, GameObject target, float reach)
    {
        var aim = AimPoint(target);
        var dir = aim - eye;
        if (!scene.Physics.Raycast(eye, Vector3.Normalize(dir), out var hit, reach, Layers.AllExcept(Layers.NameToLayer("Player"))))
            return false;
        return hit.Collider.GameObject == target || hit.Distance > dir.Length() - 0.05f;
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
