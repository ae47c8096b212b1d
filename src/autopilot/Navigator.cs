using System.Numerics;
using VoskarGame.Level;
using VoskarGame.Platform;
using VoskarGame.State;
using static VoskarGame.Autopilot.BlockMap;
using static VoskarGame.Autopilot.Geometry;

namespace VoskarGame.Autopilot;

/// <summary>
/// Getting there and pressing: paths on the navigation mesh to a place from which the target is seen within reach,
/// walking and turning by the move and look intents, feeling ahead for furniture (the mesh runs under it), opening
/// the closed doors in the way, and pressing interact once the look ray meets the target.
/// </summary>
internal sealed class Navigator
{
    private readonly PilotTuning _tuning;
    private readonly Engine _engine;
    private readonly StatusLine _line;
    private readonly IFinder _search;
    private readonly Senses _senses;

    /// <param name="engine">The engine whose input it writes.</param>
    /// <param name="line">Where it says what it is doing.</param>
    /// <param name="search">Told of a hiding place that would not come into view.</param>
    /// <param name="senses">Whose eyes read the interact prompt.</param>
    /// <param name="tuning">The numbers it judges by.</param>
    public Navigator(Engine engine, StatusLine line, IFinder search, Senses senses, PilotTuning tuning)
    {
        _tuning = tuning;
        _engine = engine;
        _line = line;
        _search = search;
        _senses = senses;
    }

    /// <summary>
    /// Whether it keeps walking the way it means to go while the view is still turning towards it (strafing and
    /// backing with the keys, as a player whose hand turns the view slowly does); else it stands until it faces
    /// within 40° of it.
    /// </summary>
    public bool MoveWhileTurning { get; init; }

    /// <summary>Plans the way to the goal afresh on the next call (after anything else had the controls).</summary>
    public void Replan() => _goalKey = null;

    /// <summary>Lets a door or drawer just pressed finish moving: no new look before <paramref name="until"/>.</summary>
    public void SettleUntil(double until) => _settleUntil = until;

    /// <summary>Whether a door or drawer pressed is still moving.</summary>
    public bool Settling(double now) => now < _settleUntil;

    /// <summary>Counts this moment as headway on the way (after a stretch spent elsewhere).</summary>
    public void Moved(double now) => _lastProgressAt = now;

    /// <summary>One frame on: the press given is one frame nearer settling.</summary>
    public void Tick()
    {
        if (_pressCooldown > 0) _pressCooldown--;
    }

    /// <summary>Length, metres, of the way planned to the goal.</summary>
    public float PathLength => _path.Length;

    private double _lookoutUntil = double.NegativeInfinity;
    private float _lookoutYaw, _lookoutSign;

    /// <summary>Until when the last look round for him goes on, game seconds.</summary>
    public double LookoutUntil => _lookoutUntil;

    /// <summary>
    /// While walking, looks round from <paramref name="yaw"/> (degrees) over the side <paramref name="sign"/> (+1
    /// right) to behind, for <see cref="PilotTuning.LookoutSeconds"/> from <paramref name="now"/>.
    /// </summary>
    public void LookRound(double now, float yaw, float sign)
    {
        _lookoutUntil = now + _tuning.LookoutSeconds;
        _lookoutSign = sign;
        _lookoutYaw = yaw;
    }

    private readonly NavPath _path = new();
    private readonly NavPath _scratch = new();
    private readonly List<Vector3> _banned = new();
    private string? _bannedFor;
    private int _corner;
    private string? _goalKey;
    private double _goalSince;
    private Vector3 _lastPos;
    private double _lastProgressAt;
    private int _pressCooldown;
    private int _stuckCount;

    public void Pursue(Scene scene, DataController dc, Goal goal)
    {
        var input = _engine.Input;
        var cam = dc.FPScam.Transform;
        var fpsc = dc.Player.GetRequired<FirstPersonController>();
        var cc = dc.Player.GetRequired<CharacterController>();
        var mesh = scene.Navigation.Mesh;
        if (mesh is null) return;
        double now = _engine.Time.Time;
        // Let a door or drawer finish moving before looking again.
        if (now < _settleUntil) return;

        // A thing inside a closed drawer, cabinet or locker needs that opened first.
        var container = goal.Probe ? null : Senses.ClosedContainerOf(dc, goal.Target);
        if (container is not null) goal = new Goal("open " + container.Name, container, true, 2.0f);

        var aim = goal.Aim ?? AimPoint(goal.Target);
        if (goal.Inspect && goal.Aim is null) aim += new Vector3(0, 0.06f, 0);
        // Long at one goal without getting it: plan it afresh from scratch; a hiding place is given up in the end.
        if (_goalKey == goal.Key && now - _goalSince > 40)
        {
            if (goal.Inspect) _search.InspectFailed(goal.Target);
            _banned.Clear();
            _goalKey = null;
            return;
        }
        if (_goalKey != goal.Key)
        {
            _goalSince = now;
            if (_bannedFor != goal.Key)
            {
                _banned.Clear();
                _bannedFor = goal.Key;
            }
            _goalKey = goal.Key;
            // A piece to try that is in reach and in view from here needs no walk: the crosshair goes on it at once.
            bool here = goal.Probe && Vector3.Distance(cam.Position, aim) < goal.Reach - 0.4f
                && Senses.SightBlocker(scene, cam.Position, goal.Target, goal.Reach) is var inFront
                && (inFront is null || Vector3.Distance(AimPoint(inFront), aim) < 0.6f);
            var approach = goal.PressAtEnd && !here
                ? ApproachPoint(scene, dc, mesh, cc.FootPosition, goal.Target, goal.Reach, _scratch, _banned, goal.Probe)
                : null;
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
                if (goal.Inspect) _search.InspectFailed(goal.Target);
                if (_approach is { } failed) _banned.Add(failed);
                _banned.Add(cc.FootPosition with { Y = MathF.Round(cc.FootPosition.Y) });
                _goalKey = null;
                return;
            }
            if (goal.Probe)
            {
                // Only the crosshair on it: what the prompt says of it is for the eyes to take in.
                _line.Status = $"look at {goal.Target.Name}";
                LookAt(input, fpsc, cam.Position, aim);
                return;
            }
            var blocker = Senses.SightBlocker(scene, cam.Position, goal.Target, reach);
            bool wantsItem = Senses.IsLooseItem(dc, goal.Target);
            GameObject? pressAt = blocker is null ? goal.Target
                : (Senses.IsClosedFixture(dc, blocker) || (wantsItem && Senses.IsLooseItem(dc, blocker)))
                  && Vector3.Distance(cam.Position, AimPoint(blocker)) < 1.9f ? blocker : null;
            if (goal.Inspect && (pressAt == goal.Target || (blocker is not null && Senses.IsLooseItem(dc, blocker))))
            {
                // Nothing to press: look at the place until it has been seen.
                _line.Status = $"look at {goal.Target.Name}";
                LookAt(input, fpsc, cam.Position, aim);
                return;
            }
            if (pressAt is not null)
            {
                _line.Status = $"press {pressAt.Name}";
                // Nudge the aim a little now and then, in case an edge is in the way.
                float t = (float)(now - _pressStageSince);
                var nudge = t < 1f ? Vector3.Zero : new Vector3(0, 0.06f * MathF.Sin(t * 5f), 0);
                LookAt(input, fpsc, cam.Position, AimPoint(pressAt) + nudge);
                // Press what is under the crosshair once the hand is offered, as a player would.
                bool aimed = scene.Physics.Raycast(cam.Position, cam.Forward, out var under, 1.95f,
                    Layers.AllExcept(Layers.NameToLayer("Player")))
                    && (under.Collider.GameObject == pressAt || under.Collider.GameObject == goal.Target
                        || (wantsItem && Senses.IsLooseItem(dc, under.Collider.GameObject)));
                if (aimed && _senses.PromptUp && _pressCooldown == 0)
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

        if (ShutBehind(scene, dc, fpsc, cam, cc.FootPosition)) return;
        if (OpenDoorAhead(scene, dc, fpsc, cam, fast: false)) return;

        // A few steps aside after getting stuck.
        if (now < _detourUntil)
        {
            _line.Status = "detour";
            Steer(input, fpsc, cam.Position, cam.Position + _detour * 2f, cc.FootPosition);
            return;
        }

        // Walk the path.
        _line.Status = $"walk to {goal.Target.Name}";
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
        // Off the path (pushed aside, or back from fleeing): plan again from here.
        if (OffPath(_path, _corner, foot) > 2.0f)
        {
            Plan(mesh, foot, goal.Target);
            if (_path.Corners.Count == 0) return;
        }
        var next = _path.Corners[_corner];
        // A place beyond the mesh (the street): once at the mesh's edge, walk straight in.
        if (!goal.PressAtEnd && _corner == _path.Corners.Count - 1 && Flat(next - foot).Length() < 1.0f) _straight =
            true;
        if (_straight)
        {
            Steer(input, fpsc, cam.Position, goal.Target.Transform.Position with { Y = cam.Position.Y }, foot);
            return;
        }
        if (_line.Trace)
        {
            scene.Physics.Raycast(cam.Position - new Vector3(0, 0.4f, 0),
                Vector3.Normalize(Flat(next - foot) + new Vector3(0, 1e-4f,
                    0)), out var ahead, 3f, Layers.AllExcept(Layers.NameToLayer("Player")));
            scene.Physics.Raycast(cam.Position, Vector3.Normalize(aim - cam.Position), out var los, 4f,
                Layers.AllExcept(Layers.NameToLayer("Player")));
            _line.Debug = $"approach {_approach} corner {_corner}/{_path.Corners.Count} {next} ahead {ahead.Collider?.GameObject.Name} {ahead.Distance:0.00} target {goal.Target.Transform.Position} parent {goal.Target.Transform.Parent?.GameObject.Name}/{goal.Target.Transform.Parent?.Parent?.GameObject.Name} los {los.Collider?.GameObject.Name} {los.Distance:0.00} of {Vector3.Distance(aim, cam.Position):0.00}";
        }
        if (_corner == _path.Corners.Count - 1 && Flat(next - foot).Length() < 0.3f)
        {
            // At the end of the path but not yet in reach: step toward the thing itself.
            Steer(input, fpsc, cam.Position, aim, foot);
        }
        else
        {
            next = AroundLeaf(scene, foot, next);
            Steer(input, fpsc, cam.Position, next + new Vector3(0, cam.Position.Y - foot.Y, 0), foot);
        }

        if (Vector3.Distance(foot, _lastPos) > 0.4f)
        {
            _lastPos = foot;
            _lastProgressAt = now;
        }
        else if (now - _lastProgressAt > 1.5)
        {
            // Stuck: walk a few steps where the way is free, then try again; give the spot up after a few tries
            // there (stuck at a door on the way says nothing of the spot).
            _stuckCount++;
            if (_stuckCount % 3 == 0 && _approach is { } a && Flat(a - foot).Length() < 2.5f)
            {
                _banned.Add(a);
                _goalKey = null;
            }
            // Shoved into a locker by its own leaf swinging open, the way with most room is no way out: out by its
            // middle, then straight out of its front.
            if (LockerAt(_search.Hideouts(scene), foot) is { } locker)
            {
                var centre = locker.Transform.Position;
                var to = Flat(centre - foot).Length() > 0.25f ? centre : centre + locker.Transform.Forward * 1.4f;
                _detour = Vector3.Normalize(Flat(to - foot) + new Vector3(0, 1e-4f, 0));
            }
            else _detour = FreeDirection(scene, foot, _stuckCount);
            _detourUntil = now + 0.9;
            _lastProgressAt = now;
        }
    }

    /// <summary>
    /// How far, metres, <paramref name="foot"/> is from the leg of the path that leads to corner <paramref
    /// name="corner"/>.
    /// </summary>
    private static float OffPath(NavPath path, int corner, Vector3 foot)
    {
        if (corner <= 0 || corner >= path.Corners.Count) return 0;
        var a = path.Corners[corner - 1];
        var b = path.Corners[corner];
        var ab = b - a;
        float t = ab.LengthSquared() < 1e-6f ? 0 : Math.Clamp(Vector3.Dot(foot - a, ab) / ab.LengthSquared(), 0, 1);
        var d = foot - (a + ab * t);
        return new Vector3(d.X, d.Y * 2, d.Z).Length();
    }

    private List<(GameObject Leaf, OpeningSpec Opening)>? _leaves;

    /// <summary>
    /// The way to <paramref name="next"/>, round an open door leaf that stands across it: the plan's paths run through
    /// doorways as if the leaves were not there, and a leaf swung into a room walls off the corner beside its hinge.
    /// </summary>
    public Vector3 AroundLeaf(Scene scene, Vector3 foot, Vector3 next)
    {
        _leaves ??= BuildingPlan.Openings.Where(o => o.Kind == OpeningKind.Door)
            .Select(o => (scene.Find(o.LeafName!), o)).Where(l => l.Item1 is not null)
            .Select(l => (l.Item1!, l.o)).ToList();
        foreach (var (leaf, opening) in _leaves)
        {
            float width = opening.Width;
            var t = leaf.Transform;
            var hinge = t.Position;
            if (MathF.Abs(hinge.Y - foot.Y) > 1.5f || Flat(hinge - foot).Length() > width + 2f) continue;
            // Shut, or nearly: it lies across the doorway, and going through is opening it.
            if (LeafAcross(leaf, opening) > 0.8f) continue;
            var along = Vector3.Normalize(Flat(t.Right));
            var end = hinge + along * width;
            // From a little behind the hinge: the jamb beside it is as solid as the leaf.
            if (!Crosses(foot, next, hinge - along * 0.4f, end)) continue;
            // Past the free end, a body's width beyond it.
            var round = end + along * 0.55f;
            return round with { Y = foot.Y };
        }
        return next;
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
    /// locker, or another loose item, stands in front of it): the nearest by path of a ring of points around it.
    /// </summary>
    private static (Vector3 Point, bool Crouch)? ApproachPoint(Scene scene, DataController dc, NavMesh mesh,
        Vector3 from, GameObject target, float reach, NavPath scratch, List<Vector3> banned, bool probe)
    {
        foreach (bool crouch in new[] { false, true })
        {
            var p = ApproachPoint(scene, dc, mesh, from, target, reach, scratch, banned, crouch ? EyeAboveFeetCrouched
                : EyeAboveFeet, probe);
            if (p is { } point) return (point, crouch);
        }
        return null;
    }

    private static Vector3? ApproachPoint(Scene scene, DataController dc, NavMesh mesh, Vector3 from, GameObject target,
        float reach, NavPath scratch, List<Vector3> banned, float eyeHeight, bool probe)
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
                var blocker = Senses.SightBlocker(scene, eye, target, reach, fromElsewhere: true);
                // A closed door is opened first, and a loose item in front of the one wanted (two tapes on one
                // shelf) is as good to take first.
                // A piece only to be tried may have another part of the same furniture in front (a drawer's front on
                // a sideboard): trying that is as good. Nothing else is taken for opening first.
                if (probe)
                {
                    if (blocker is not null && Vector3.Distance(AimPoint(blocker), aim) > 0.6f) continue;
                }
                else if (blocker is not null && !Senses.IsClosedFixture(dc, blocker)
                    && !(Senses.IsLooseItem(dc, target) && Senses.IsLooseItem(dc, blocker))) continue;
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

    public void Steer(InputState input, FirstPersonController fpsc, Vector3 eye, Vector3 point, Vector3 foot) =>
        Walk(input, fpsc, eye, point, foot, null, fast: false);

    /// <summary>
    /// Walks towards <paramref name="point"/>, bending round furniture and open doors felt ahead (the mesh runs under
    /// them), while looking where it walks, or along <paramref name="lookYaw"/> (degrees) when given, or round for
    /// Voskar when his steps were loud: the move intent is taken in the body's frame, so walking and looking part.
    /// </summary>
    public void Walk(InputState input, FirstPersonController fpsc, Vector3 eye, Vector3 point, Vector3 foot,
        float? lookYaw, bool fast, bool feel = true)
    {
        var d = point - eye;
        float yaw = MathF.Atan2(d.X, d.Z) * Euler.Rad2Deg;
        var scene = _engine.ActiveScene!;
        if (feel)
        {
            float ahead = MathF.Min(0.9f, Flat(d).Length());
            foreach (float offset in new[] { 0f, 25f, -25f, 50f, -50f, 75f, -75f, 100f, -100f })
            {
                float a = (yaw + offset) * Euler.Deg2Rad;
                var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                if (!Blocked(scene, foot, dir, ahead))
                {
                    yaw += offset;
                    break;
                }
            }
        }
        double now = _engine.Time.Time;
        bool lookout = lookYaw is null && now < _lookoutUntil;
        if (lookout)
        {
            // A sweep from the side the steps came from round to behind.
            float k = (float)Math.Clamp(1 - (_lookoutUntil - now) / _tuning.LookoutSeconds, 0, 1);
            lookYaw = _lookoutYaw + _lookoutSign * 180f * MathF.Min(1f, k * 1.6f);
        }
        float look = lookYaw ?? yaw;
        float current = fpsc.Yaw + fpsc.LookIntent.X * fpsc.LookSensitivityX;
        float turn = Euler.DeltaAngle(current, look);
        float limit = fast || lookYaw is not null ? 40f : 12f;
        float step = Math.Clamp(turn, -limit, limit);
        input.Look = new Vector2(step / MathF.Max(0.01f, fpsc.LookSensitivityX),
            -(fpsc.Pitch + fpsc.LookIntent.Y * fpsc.LookSensitivityY) / MathF.Max(0.01f, fpsc.LookSensitivityY) * 0.2f);
        float rel = Euler.DeltaAngle(current + step, yaw);
        bool free = MoveWhileTurning || lookYaw is not null || MathF.Abs(rel) <= 40f;
        float r = rel * Euler.Deg2Rad;
        input.Move = free ? new Vector2(MathF.Sin(r), MathF.Cos(r)) : Vector2.Zero;
    }

    public static void LookAt(InputState input, FirstPersonController fpsc, Vector3 eye, Vector3 point,
        bool fast = false)
    {
        var d = point - eye;
        float yaw = MathF.Atan2(d.X, d.Z) * Euler.Rad2Deg;
        float pitch = MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * Euler.Rad2Deg;
        // The look given last frame is applied in the next one: count it as done.
        float limit = fast ? 40f : 15f;
        float dYaw =
            Math.Clamp(Euler.DeltaAngle(fpsc.Yaw + fpsc.LookIntent.X * fpsc.LookSensitivityX, yaw), -limit, limit);
        float dPitch = Math.Clamp(pitch - (fpsc.Pitch + fpsc.LookIntent.Y * fpsc.LookSensitivityY), -limit, limit);
        input.Look = new Vector2(dYaw / MathF.Max(0.01f, fpsc.LookSensitivityX),
            dPitch / MathF.Max(0.01f, fpsc.LookSensitivityY));
        input.Move = Vector2.Zero;
    }

    private readonly HashSet<string> _shutThisVisit = new();
    private double _shutTryUntil;
    private string? _shutTrying;

    /// <summary>
    /// Into a flat or a room of the fourth floor, the door from the landing is shut behind: from the landing and the
    /// stairs he then cannot see in. Once per visit; back out on the landing, the flat's door is opened again on the way.
    /// True while it takes the controls.
    /// </summary>
    private bool ShutBehind(Scene scene, DataController dc, FirstPersonController fpsc, Transform cam, Vector3 feet)
    {
        if (MathF.Abs(feet.X) < BuildingPlan.CoreHalfWidth - 0.2f) _shutThisVisit.Clear();
        double now = _engine.Time.Time;
        foreach (var o in BuildingPlan.Openings)
        {
            // The doors in the core's side walls: the flats' and the fourth floor's rooms'.
            if (o.Kind != OpeningKind.Door || o.LeafName is null || o.AlongX
                || MathF.Abs(MathF.Abs(o.Coord) - BuildingPlan.CoreHalfWidth) > 0.01f) continue;
            if (MathF.Abs(o.Y - feet.Y) > 1f) continue;
            float inside = o.Across(feet) * MathF.Sign(o.Coord);
            if (inside < 0.7f || inside > 1.8f || MathF.Abs(feet.Z - o.Centre) > 1.2f) continue;
            if (_shutThisVisit.Contains(o.LeafName) && _shutTrying != o.LeafName) continue;
            var leaf = scene.Find(o.LeafName);
            if (leaf is null) continue;
            if (Senses.IsClosedFixture(dc, leaf)) { _shutThisVisit.Add(o.LeafName); _shutTrying = null; continue; }
            if (_shutTrying != o.LeafName)
            {
                _shutTrying = o.LeafName;
                _shutTryUntil = now + 1.5;
                _shutThisVisit.Add(o.LeafName);
            }
            if (now > _shutTryUntil) { _shutTrying = null; continue; }
            _line.Status = $"shut {leaf.Name} behind";
            LookAt(_engine.Input, fpsc, cam.Position, AimPoint(leaf), fast: true);
            if (PressWhenAimed(scene, dc, cam, leaf, 20))
            {
                _settleUntil = now + 0.3;
                _shutTrying = null;
            }
            return true;
        }
        return false;
    }

    /// <summary>
    /// A closed door in the way: look at it (quickly, in flight: <paramref name="fast"/>) and press. True while it takes
    /// the controls.
    /// </summary>
    public bool OpenDoorAhead(Scene scene, DataController dc, FirstPersonController fpsc, Transform cam, bool fast)
    {
        if (Senses.DoorAhead(scene, dc, cam) is not { } door || _pressCooldown > 0) return false;
        var input = _engine.Input;
        _line.Status = $"door {door.Name}";
        LookAt(input, fpsc, cam.Position, AimPoint(door), fast);
        if (PressWhenAimed(scene, dc, cam, door, 30)) _settleUntil = _engine.Time.Time + 0.7;
        return true;
    }

    /// <summary>
    /// Presses the interaction control when the view's centre meets <paramref name="target"/> within reach, its prompt
    /// is on screen and the last press has settled (<paramref name="cooldown"/> frames from now). True when pressed.
    /// </summary>
    public bool PressWhenAimed(Scene scene, DataController dc, Transform cam, GameObject target, int cooldown)
    {
        if (_pressCooldown > 0 || !RayMeets(scene, cam, target, 1.9f) || !_senses.PromptUp)
            return false;
        _engine.Input.ControlPresses.Add(Controls.Interact);
        _pressCooldown = cooldown;
        return true;
    }

    /// <summary>
    /// The first point of the current path within <paramref name="distance"/> metres that is on the stairs, if any.
    /// </summary>
    public Vector3? StairsAhead(Vector3 feet, float distance)
    {
        var prev = feet;
        float left = distance;
        for (int k = Math.Max(0, _corner); k < _path.Corners.Count && left > 0; k++)
        {
            var c = _path.Corners[k];
            if (MathF.Abs(c.Y - feet.Y) > 0.4f
                || (c.Z > BuildingPlan.StairStartZ + 0.2f && MathF.Abs(c.X) < BuildingPlan.CoreHalfWidth)) return c;
            left -= Vector3.Distance(prev, c);
            prev = c;
        }
        return null;
    }

    /// <summary>
    /// Walks towards a point on the mesh by a path planned afresh now and then (opening doors in the way quickly with
    /// <paramref name="fastDoors"/>).
    /// </summary>
    public void WalkTo(Scene scene, NavMesh mesh, InputState input, FirstPersonController fpsc, Transform cam,
        Vector3 feet, Vector3 point, bool fastDoors)
    {
        double now = _engine.Time.Time;
        if (now - _walkToPlannedAt > 0.7 || _walkToPath.Corners.Count == 0)
        {
            mesh.CalculatePath(mesh.ClosestPoint(feet), mesh.ClosestPoint(point), _walkToPath, 0.3f);
            _walkToPlannedAt = now;
            _walkToCorner = 0;
        }
        var next = point;
        if (_walkToPath.Corners.Count > 0)
        {
            while (_walkToCorner < _walkToPath.Corners.Count - 1
                && Flat(_walkToPath.Corners[_walkToCorner] - feet).Length() < 0.35f) _walkToCorner++;
            next = _walkToPath.Corners[_walkToCorner];
        }
        if (OpenDoorAhead(scene, _engine.ActiveScene!.ComponentsOf<DataController>().First(), fpsc, cam, fastDoors)) return;
        Walk(input, fpsc, cam.Position, next + new Vector3(0, cam.Position.Y - feet.Y, 0), feet, null, fast: false);
    }

    private readonly NavPath _walkToPath = new();
    private double _walkToPlannedAt = double.NegativeInfinity;
    private int _walkToCorner;
}
