using System.Numerics;
using Voskar.Level;
using Voskar.Platform;
using Voskar.State;
using static Voskar.Autopilot.Geometry;

namespace Voskar.Autopilot;

/// <summary>
/// Staying alive. Seen by him (and if he is in view, he sees the pilot: his sight reaches every way), the pilot
/// turns away and sprints for the place that leaves it furthest ahead of him and out of his sight, glancing back
/// now and then; through a door it shuts the door behind it. Once he is lost it may step into a locker nearby and
/// shut it, and waits there until his steps fade. Loud steps of a Voskar it cannot see make it look round.
/// </summary>
public sealed partial class Pilot
{
    private enum Mood { Calm, Flee, Lurk, Hide, Shelter }

    private Mood _mood;
    private Vector3? _refuge;
    private double _refugeChosenAt;
    private readonly NavPath _fleePath = new();
    private int _fleeCorner;
    private List<(Vector3 P, bool DeadEnd)>? _waypoints;
    private double _glanceUntil, _nextGlanceAt;
    private double _lookoutUntil = double.NegativeInfinity;
    private float _lookoutYaw, _lookoutSign;
    private const double LookoutSeconds = 0.8;

    // Hiding.
    private GameObject? _locker;
    private double _hideStartedAt, _quietSince;
    private int _hideStep;
    private GameObject? _doorToClose, _doorTried;
    private double _doorCloseUntil, _doorTriedSince;

    /// <summary>
    /// How long the pilot tries to shut a door behind it in flight, and then leaves that door alone, game seconds.
    /// </summary>
    private const double DoorShutGiveUpSeconds = 1.5, DoorShutLeaveSeconds = 10;

    /// <summary>Times the pilot has fled; for the report and the tests.</summary>
    public int Flights { get; private set; }

    /// <summary>Times it shut itself in a locker.</summary>
    public int Hidings { get; private set; }

    /// <summary>Doors it shut behind it while fleeing.</summary>
    public int DoorsShut { get; private set; }

    /// <summary>
    /// Voskar's chasing speed as the pilot reckons it for its mode, m/s (the presets, plus one in his rage).
    /// </summary>
    private float HisSpeed(DataController dc) => PresetRun + (dc.mad ? 1f : 0f);

    /// <summary>His chasing speed in the pilot's mode before any rage, m/s.</summary>
    private float PresetRun => _mode switch { "Easy" => 2f, "Medium" => 3f, "Hard" => 4f, _ => 2f };

    /// <summary>
    /// How wary of his steps the pilot is, as a share of the wariness against his medium run: a slow Voskar is
    /// outwalked even close by, so his steps must be nearer to hold the pilot up.
    /// </summary>
    private float Wary(DataController dc) => Math.Clamp(HisSpeed(dc) / 3.5f, 2f / 3f, 1f);

    /// <summary>
    /// Takes the controls when Voskar is a danger. Returns false when the pilot may go about its task this frame:
    /// when he is not known to be near, or when the way to the task keeps clear of his reach.
    /// </summary>
    private bool Evade(Scene scene, DataController dc, NavMesh mesh, Vector3 feet, Goal? goal)
    {
        var input = _engine.Input;
        var fpsc = dc.Player.GetRequired<FirstPersonController>();
        var cam = dc.FPScam.Transform;
        double now = _engine.Time.Time;
        _waypoints ??= Waypoints(scene, mesh);
        _hurry = false;

        // Invisible to him (the sandbox's switch, shown on its panel): nothing to fear.
        if (dc.Player.Layer != Layers.NameToLayer("Player"))
        {
            _mood = Mood.Calm;
            return false;
        }
        if (_mood == Mood.Hide) return Hide(scene, dc, mesh, feet);
        if (_mood == Mood.Shelter) return Shelter(scene, dc, mesh, feet, fpsc, cam);

        // In a flat, unseen, his steps coming closer: shut oneself in before he is at the door. A room with a door
        // is shut; in the living room or the hall, the flat's locker.
        if (_mood == Mood.Calm && _senses.SinceSeen > 3 && _senses.SinceHeard < 0.6 && _senses.Approaching && _senses.HeardDistance < 9f * Wary(dc)
            && Held < HeldLong && RoomAt(feet) is { } room && room.Floor <= 3
                && room.Kind is not (RoomKind.Lobby or RoomKind.Landing))
        {
            if (room.Kind is RoomKind.Room1 or RoomKind.Room2 or RoomKind.Bathroom && DoorOf(room) is { } opening
                && scene.Find(opening.LeafName!) is { } leaf && !Senses.IsClosedFixture(dc, leaf))
            {
                _mood = Mood.Shelter;
                _shelterRoom = room;
                _shelterDoor = leaf;
                _shelterOpening = opening;
                _shelterSince = now;
                _goalKey = null;
                return Shelter(scene, dc, mesh, feet, fpsc, cam);
            }
            if (room.Kind is RoomKind.LivingRoom or RoomKind.Hallway && NearLocker(scene, dc, mesh, feet) is { } locker)
            {
                BeginHiding(locker, now, panic: false, counted: true);
                return Hide(scene, dc, mesh, feet);
            }
        }

        if (BlindCorner(scene, dc, mesh, feet, fpsc, cam)) return true;

        // Placed by ear since he was last seen: where his steps are, or where they stopped (he is silent only while he
        // stands), until that spot is seen empty.
        if (_senses.HeardPlaceHolds(feet, Held))
        {
            _phantom = _senses.HeardPlace;
            _phantomUntil = now + 0.3;
        }
        // Remembered from a sighting, or heard close by since: he is about.
        bool known = _senses.SinceSeen < MemorySeconds || now < _phantomUntil;
        // Held up too long by caution: take more risk, in the end only running from him while he is in view.
        double held = Held;
        bool heardNear = now < _phantomUntil && Reach(_phantom, feet) < (held > HeldLonger ? 7f : 10f);
        if (held > HeldLonger) known = _senses.SinceSeen < 3 || heardNear;
        else if (held > HeldLong) known = _senses.SinceSeen < 6 || heardNear;
        if (!known)
        {
            _mood = Mood.Calm;
            input.ControlsHeld.Remove(Controls.Sprint);
            // Loud steps of a Voskar out of view: look round for him.
            if (_senses.SinceHeard < 0.6 && _senses.HeardDistance < 9f && now > _lookoutUntil + 2.5)
            {
                _lookoutUntil = now + LookoutSeconds;
                _lookoutSign = _senses.HeardPan >= 0 ? 1 : -1;
                _lookoutYaw = fpsc.Yaw;
            }
            return false;
        }

        // He is about: go on with the task only while its way keeps clear of his reach.
        if (now - _judgedAt > 0.4 || _senses.SinceSeen < 0.05 && now - _judgedAt > 0.15)
        {
            _judgedAt = now;
            _taskSafe = goal is { } g && TaskIsSafe(scene, dc, mesh, feet, g);
        }
        if (_taskSafe)
        {
            if (_mood != Mood.Calm) _goalKey = null;
            _mood = Mood.Calm;
            // Seen, he is chasing: sprint on while there is breath.
            _hurry = _senses.SinceSeen < 2;
            if (_hurry && Senses.Breath(dc) > 0.5f) input.ControlsHeld.Add(Controls.Sprint);
            else input.ControlsHeld.Remove(Controls.Sprint);
            return false;
        }

        if (_mood == Mood.Calm)
        {
            _mood = Mood.Flee;
            _refuge = null;
            _fleeSince = now;
            Flights++;
        }
        // Seen in a flat, whose only way out he is likely to hold: its locker, shut, is out of his reach and his
        // sight. Make for it while the lead allows getting in and shutting it before he is there.
        if (RoomAt(feet) is { Floor: <= 3, Kind: not (RoomKind.Lobby or RoomKind.Landing) }
            && LockerInTime(scene, dc, mesh, feet) is { } refugeLocker)
        {
            BeginHiding(refugeLocker, now, panic: true, counted: true);
            return Hide(scene, dc, mesh, feet);
        }
        // At the refuge and out of his sight: into the flat's locker when there is one, else wait and watch.
        bool atRefuge = _refuge is { } r && Flat(r - feet).Length() < 0.8f;
        if (_senses.SinceSeen > 1.5 && (atRefuge || _mood == Mood.Lurk))
        {
            input.ControlsHeld.Remove(Controls.Sprint);
            if (_mood != Mood.Lurk && Held < HeldLong && NearLocker(scene, dc, mesh, feet) is { } locker)
            {
                BeginHiding(locker, now, panic: false, counted: false);
                return Hide(scene, dc, mesh, feet);
            }
            if (_mood != Mood.Lurk) _lurkSince = now;
            _mood = Mood.Lurk;
            if (_senses.SinceSeen < 0.25) _mood = Mood.Flee;
            return Lurk(mesh, feet, fpsc, cam);
        }
        _mood = Mood.Flee;
        Flee(scene, dc, mesh, feet, fpsc, cam, goal?.Target.Transform.Position);
        return true;
    }

    private double _blindSince = double.NaN;

    /// <summary>How near his steps on the floor sound, metres, for the pilot to leave the door's side.</summary>
    private const float BlindCornerLeaveMetres = 6f;

    /// <summary>The longest the pilot keeps to the blind corner, game seconds: he lingers on the stairs for minutes.</summary>
    private const double BlindCornerSeconds = 120;

    /// <summary>
    /// In a room of the fourth floor, not seen lately, his steps near (coming up the stairs or about on the landing):
    /// every way out of that floor is a dead end or his, and he would see the pilot take it. Beside the door, where
    /// no line through the doorway reaches, still, until his steps have gone (for two minutes at most); seen, the
    /// flight takes over. True while it keeps there.
    /// </summary>
    private bool BlindCorner(Scene scene, DataController dc, NavMesh mesh, Vector3 feet, FirstPersonController fpsc,
        Transform cam)
    {
        double now = _engine.Time.Time;
        // Held up long, it goes out regardless: he may walk the flights below for a quarter of an hour, and each
        // step of his would keep it in.
        if (_senses.SinceSeen < MemorySeconds || Held > HeldLonger
            || RoomAt(feet) is not { Kind: RoomKind.Management or RoomKind.Library } room)
        {
            _blindSince = double.NaN;
            return false;
        }
        bool keeping = !double.IsNaN(_blindSince);
        // Once there, only his going lets the pilot out: out and back at the door is what he would see. Fallen silent
        // near by, he stands (on the landing, say) until his next walk: not gone until that is heard, unless held up
        // long (he may keep to that floor for minutes).
        double quiet = !keeping ? 1.5 : _senses.HeardRaw < Senses.StandingNearMetres && Held < HeldLong ? Senses.StoppedSeconds : 4;
        bool near = _senses.SinceHeard < quiet && _senses.HeardRaw < (keeping ? 16f : 12f);
        if (!near || keeping && now - _blindSince > BlindCornerSeconds)
        {
            if (!near) _blindSince = double.NaN;
            return false;
        }
        if (!keeping) _blindSince = now;
        Status = "blind corner: listening";
        var input = _engine.Input;
        input.ControlsHeld.Remove(Controls.Sprint);
        float side = room.Kind == RoomKind.Management ? 1f : -1f;
        // A step in from the door's wall and off to the side: through a doorway in that wall, no line from the
        // landing or the stairs gets there.
        var spot = new Vector3(side * 5.0f, room.Y, -2.5f);
        // His steps at the door, on this floor: he is coming in, and beside the door he is on the pilot before he is
        // in view. Over to the far side of the room's free middle, where there is room to go round him.
        if (_senses.HeardFloor == Player.CaptionFloor.Same && _senses.SinceHeard < 1.5 && _senses.HeardRaw < BlindCornerLeaveMetres
            && WayOut(room) is { } way)
        {
            var (centre, a, b) = Ring(scene, room);
            var away = Flat(centre - way.Middle);
            if (away.LengthSquared() > 1e-4f) spot = centre + Vector3.Normalize(away) * MathF.Min(a, b) * 0.8f;
            Status = "blind corner: away from the door";
        }
        if (Flat(spot - feet).Length() > 0.4f)
        {
            WalkTo(scene, mesh, input, fpsc, cam, feet, spot);
            return true;
        }
        LookAt(input, fpsc, cam.Position, new Vector3(side * 4f, cam.Position.Y, 0f));
        return true;
    }

    /// <summary>How long caution has held the pilot up: game seconds without headway.</summary>
    private double Held => _engine.Time.Time - _headwayAt;

    /// <summary>
    /// Seconds held up after which the pilot stops hiding and only minds him when he was seen or heard near; and after
    /// which only a fresh sighting or steps close by count.
    /// </summary>
    internal const double HeldLong = 150, HeldLonger = 300;

    /// <summary>Seconds a sighting of him is remembered and steered by.</summary>
    private const double MemorySeconds = 20;

    private bool _taskSafe = true, _hurry;
    private double _judgedAt = double.NegativeInfinity;

    /// <summary>Whether the way to the goal (and a moment there to press) stays out of his reach.</summary>
    private bool TaskIsSafe(Scene scene, DataController dc, NavMesh mesh, Vector3 feet, Goal goal)
    {
        // Just seen, he is after the pilot: first get out of his sight.
        if (_senses.SinceSeen < 4) return false;
        var to = mesh.ClosestPoint(goal.Target.Transform.Position);
        if (!mesh.CalculatePath(mesh.ClosestPoint(feet), to, _judgePath, 0.3f)) return false;
        // Then keep clear of where he is likely to be: where he was, on the way to where he lost the pilot, and there.
        float clear = float.MaxValue, along = 0;
        var prev = feet;
        var him = Threat;
        var eye = him + new Vector3(0, 2.3f, 0);
        // The slower he runs, the nearer he may be: seen a few seconds of his run away, he is left behind. At the
        // fastest run he closes more than the pilot's breath makes up for: a wider berth.
        float hisRun = HisSpeed(dc);
        float keep = Math.Clamp(hisRun * 1.85f, 3.6f, PresetRun >= 4f ? 8.5f : 5.5f),
            sightRange = Math.Clamp(hisRun * 4f, 6f, 16f);
        foreach (var c in _judgePath.Corners)
        {
            float seg = Vector3.Distance(prev, c);
            for (float s = 0; s <= seg; s += 0.5f)
            {
                var q = Vector3.Lerp(prev, c, seg > 0 ? s / seg : 0);
                clear = MathF.Min(clear, Apart(q, him));
                if (_senses.SinceSeen < MemorySeconds) clear = MathF.Min(clear, Apart(q, _senses.MySeenPos));
                // Only placed by ear: the next stretch of the way must not pass in his line of sight either (he sees
                // every way), since being seen near him is what gets a player cornered.
                if (_senses.SinceSeen > 3 && along + s < 12f && Vector3.Distance(q, him) < sightRange && (int)(s * 2) % 2 == 0
                    && !scene.Physics.Linecast(eye, q + new Vector3(0, 1.2f, 0), out _, SightMask)) return false;
            }
            along += seg;
            prev = c;
        }
        return clear > keep;
    }

    private readonly NavPath _judgePath = new();

    /// <summary>
    /// How far apart two places are for his reach: <see cref="Apart"/>, except in the stair core, where the flights
    /// of two storeys lie a few treads from each other and the straight line is what counts.
    /// </summary>
    private static float Reach(Vector3 a, Vector3 b) =>
        InStairCore(a) || InStairCore(b) ? MathF.Min(Apart(a, b), Vector3.Distance(a, b)) : Apart(a, b);

    private double _fleeSince, _lurkSince;

    private RoomSpec? _shelterRoom;
    private GameObject? _shelterDoor;
    private OpeningSpec? _shelterOpening;
    private double _shelterSince, _shelterQuietSince;

    private static RoomSpec? RoomAt(Vector3 feet)
    {
        foreach (var r in BuildingPlan.Rooms)
            if (MathF.Abs(r.Y - feet.Y) < 1f && r.Contains(feet.X, feet.Z)) return r;
        return null;
    }

    /// <summary>The one door of a room off a flat's hall or living room.</summary>
    private static OpeningSpec? DoorOf(RoomSpec room) =>
        BuildingPlan.Openings.FirstOrDefault(o => o.Kind == OpeningKind.Door
            && (o.RoomA == room.Name || o.RoomB == room.Name));

    /// <summary>
    /// Shut in a room: to the door from inside, press it shut, then back to the far side of the room, and wait there
    /// until his steps are gone. Seen, or the door opened by him: fleeing takes over.
    /// </summary>
    private bool Shelter(Scene scene, DataController dc, NavMesh mesh, Vector3 feet, FirstPersonController fpsc,
        Transform cam)
    {
        var input = _engine.Input;
        double now = _engine.Time.Time;
        var room = _shelterRoom!;
        var door = _shelterDoor!;
        var o = _shelterOpening!;
        var centre = o.Middle;
        var inward = o.Facing(room.Centre);
        bool closed = Senses.IsClosedFixture(dc, door);
        if (_senses.SinceSeen < 0.3 || now - _shelterSince > 90)
        {
            // Seen in here: run (the next frame chooses where).
            _mood = Mood.Calm;
            _goalKey = null;
            return _senses.SinceSeen < 0.3;
        }
        if (!closed && now - _shelterSince < 12)
        {
            Status = $"shelter: shut {door.Name}";
            var spot = centre + inward * 1.2f;
            if (Flat(spot - feet).Length() > 0.35f)
            {
                WalkTo(scene, mesh, input, fpsc, cam, feet, spot);
                return true;
            }
            LookAt(input, fpsc, cam.Position, AimPoint(door), fast: true);
            if (PressWhenAimed(scene, dc, cam, door, 20))
            {
                DoorsShut++;
                _shelterQuietSince = now;
            }
            return true;
        }
        if (!closed)
        {
            // Could not shut it (or he opened it): give the room up.
            _mood = Mood.Calm;
            _goalKey = null;
            return false;
        }
        // Wait away from the door, out of the line of it.
        Status = "shelter: listening";
        var far = room.Centre + inward * 1.5f;
        if (Flat(far - feet).Length() > 0.6f)
        {
            WalkTo(scene, mesh, input, fpsc, cam, feet, far);
            return true;
        }
        LookAt(input, fpsc, cam.Position, AimPoint(door));
        if (_senses.SinceHeard < 0.6 && (_senses.HeardDistance < 12f * Wary(dc) || _senses.Approaching)) _shelterQuietSince = now;
        if (now - _shelterQuietSince > 6 && now - _shelterSince > 10)
        {
            _mood = Mood.Calm;
            _goalKey = null;
            return false;
        }
        return true;
    }

    /// <summary>Where he is feared to be when only heard, and until when that counts (game seconds).</summary>
    private Vector3 _phantom;
    private double _phantomUntil = double.NegativeInfinity;

    /// <summary>
    /// Where to flee from: where he was seen and is probably now, or where he was only heard coming from.
    /// </summary>
    private Vector3 Threat => _senses.SinceSeen < 1.5 || _engine.Time.Time > _phantomUntil ? _senses.GuessedPosition : _phantom;

    /// <summary>
    /// The first point of the current path within <paramref name="distance"/> metres that is on the stairs, if any.
    /// </summary>
    private Vector3? StairsAhead(Vector3 feet, float distance)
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

    private double _stairWaitSince = double.NaN;

    /// <summary>
    /// About to take the stairs with his steps close: he walks the flights out of sight behind the divider until the
    /// turn, and meeting him there leaves no room to pass. Stand at the foot, watching the flight, until the steps
    /// go or he comes into view far enough off to run from, for a few seconds at most. True while it waits.
    /// </summary>
    private bool WaitAtStairs(DataController dc, Vector3 feet)
    {
        // Invisible to him (the sandbox's switch): nothing to wait for.
        if (dc.Player.Layer != Layers.NameToLayer("Player")) return false;
        double now = _engine.Time.Time;
        bool onStairs = OnStairs(feet);
        var ahead = onStairs ? null : StairsAhead(feet, 4f);
        // Steps placed on this floor away from the stairs are not on the flight: taking it leaves him behind.
        bool offStairs = Player.Captions.StoreyOf(_senses.HeardPlace.Y) == Player.Captions.StoreyOf(feet.Y)
            && (MathF.Abs(_senses.HeardPlace.X) > BuildingPlan.CoreHalfWidth + 0.5f || _senses.HeardPlace.Z < BuildingPlan.StairStartZ - 1f);
        bool steps = _senses.SinceHeard < 1.5 && _senses.HeardRaw < StairStepsMetres * Wary(dc) && !offStairs;
        if (ahead is null || !steps || dc.iscrouching)
        {
            if (ahead is null) _stairWaitSince = double.NaN;
            return false;
        }
        if (double.IsNaN(_stairWaitSince)) _stairWaitSince = now;
        if (now - _stairWaitSince > StairWaitSeconds) return false;
        Status = "wait: steps on the stairs";
        var input = _engine.Input;
        input.ControlsHeld.Remove(Controls.Sprint);
        var fpsc = dc.Player.GetRequired<FirstPersonController>();
        var eye = dc.FPScam.Transform.Position;
        // Back from the foot of the flights, facing them: coming down, he is in view from the half landing on, far
        // enough off to run from; at the foot itself he would step off the flight onto the pilot.
        var back = new Vector3(Math.Clamp(feet.X, -2.5f, 2.5f), feet.Y, BuildingPlan.StairStartZ - StairWaitBack);
        if (RoomAt(feet) is { Kind: RoomKind.Landing or RoomKind.Lobby } && feet.Z > back.Z + 0.4f)
        {
            Walk(input, fpsc, eye, back + new Vector3(0, eye.Y - feet.Y, 0), feet, YawOf(ahead.Value - feet),
                fast: false, feel: false);
            return true;
        }
        LookAt(input, fpsc, eye, ahead.Value with { Y = eye.Y });
        return true;
    }

    /// <summary>
    /// Loudness-distance, metres, within which his steps (on this floor or the next) hold the pilot at the foot of the
    /// stairs.
    /// </summary>
    private const float StairStepsMetres = 11f;

    /// <summary>Metres back from the foot of the flights at which the pilot waits for his steps to pass.</summary>
    private const float StairWaitBack = 4f;

    /// <summary>The longest the pilot waits at the foot of the stairs, seconds; then it goes on regardless.</summary>
    private const double StairWaitSeconds = 4;

    /// <summary>The point <paramref name="distance"/> metres on along the current path (or straight ahead).</summary>
    private Vector3 PointAhead(Vector3 feet, float distance)
    {
        var prev = feet;
        float left = distance;
        for (int k = Math.Max(0, _corner); k < _path.Corners.Count; k++)
        {
            var c = _path.Corners[k];
            float seg = Vector3.Distance(prev, c);
            if (seg >= left) return Vector3.Lerp(prev, c, left / MathF.Max(seg, 1e-3f));
            left -= seg;
            prev = c;
        }
        var fwd = _engine.ActiveScene?.ComponentsOf<State.DataController>().FirstOrDefault()?.FPScam.Transform.Forward
            ?? Vector3.UnitZ;
        return prev + Vector3.Normalize(Flat(fwd) + new Vector3(0, 0, 1e-4f)) * left;
    }

    /// <summary>
    /// Out of his sight, keeping still: watching the way he would come (towards where he last saw the pilot) and
    /// listening, until his steps have been quiet or far for a while.
    /// </summary>
    private bool Lurk(NavMesh mesh, Vector3 feet, FirstPersonController fpsc, Transform cam)
    {
        var input = _engine.Input;
        double now = _engine.Time.Time;
        input.ControlsHeld.Remove(Controls.Sprint);
        if (now - _lurkSince > 40)
        {
            // Waited long enough: he is most likely elsewhere by now.
            _senses.ForgetSighting();
            _phantomUntil = double.NegativeInfinity;
            _mood = Mood.Calm;
            _goalKey = null;
            return false;
        }
        Status = "lurk: listening";
        if (now - _lurkPlannedAt > 1.0)
        {
            _lurkPlannedAt = now;
            // Where he was last seen, or, his steps coming near since, where they are: watching the way he was not
            // coming, it let him walk up from behind.
            var from = _senses.SinceHeard < 1.5 && _senses.HeardPlaceHolds(feet, Held) && _senses.HeardRaw < LurkTurnMetres
                ? _senses.HeardPlace
                : _senses.GuessedPosition;
            _lurkLook = from;
            if (mesh.CalculatePath(mesh.ClosestPoint(feet), mesh.ClosestPoint(from), _scratch2, 0.3f))
                foreach (var c in _scratch2.Corners)
                    if (Flat(c - feet).Length() > 1.0f)
                    {
                        _lurkLook = c;
                        break;
                    }
        }
        LookAt(input, fpsc, cam.Position, _lurkLook with { Y = cam.Position.Y });
        return true;
    }

    private double _lurkPlannedAt = double.NegativeInfinity;
    private Vector3 _lurkLook;

    /// <summary>How near his steps sound, metres, for the pilot lurking to turn and watch for him there.</summary>
    private const float LurkTurnMetres = 10f;

    // ---- fleeing ----

    private double _lastGlanceAt = double.NegativeInfinity;

    /// <summary>
    /// Runs from him: to the refuge chosen (the task under way at <paramref name="task"/>, if any, may draw the choice),
    /// dodging round him when he is close, shutting doors behind.
    /// </summary>
    private void Flee(Scene scene, DataController dc, NavMesh mesh, Vector3 feet, FirstPersonController fpsc,
        Transform cam, Vector3? task)
    {
        var input = _engine.Input;
        double now = _engine.Time.Time;
        float stamina = Senses.Breath(dc);
        // Sprint while there is breath; let go at empty so it comes back (held at empty it never refills).
        if (stamina > 0.5f && _senses.SinceSeen < 1.5) input.ControlsHeld.Add(Controls.Sprint);
        else if (stamina <= 0.05f || _senses.SinceSeen >= 1.5) input.ControlsHeld.Remove(Controls.Sprint);

        if (_refuge is null || (now - _refugeChosenAt > 0.5 && _senses.SinceSeen < 2.0) || now - _refugeChosenAt > 3.0)
        {
            _refuge = ChooseRefuge(scene, dc, mesh, feet, task);
            _refugeChosenAt = now;
            _fleeCorner = 0;
            if (_refuge is { } r) mesh.CalculatePath(mesh.ClosestPoint(feet), r, _fleePath, 0.3f);
            else _fleePath.Clear();
        }
        Status = $"flee to {_refuge}";

        // Cornered, with no way out that stays clear of him: circle him at arm's length until the way out opens.
        // Close by and in view: steer step by step, away from him, clear of walls, towards the way out.
        if (_slipping is not null && SlipOut(scene, dc, fpsc, cam, feet)) return;
        if (_senses.SinceSeen < 0.6 && MathF.Abs(Threat.Y - feet.Y) < 1f && Flat(feet - Threat).Length() < 6f)
        {
            Status = "dodge";
            if (stamina > 0.5f) input.ControlsHeld.Add(Controls.Sprint);
            Vector3? exit = null;
            if (_fleePath.Corners.Count > 0)
            {
                while (_fleeCorner < _fleePath.Corners.Count - 1
                    && Flat(_fleePath.Corners[_fleeCorner] - feet).Length() < 0.6f) _fleeCorner++;
                exit = _fleePath.Corners[_fleeCorner];
            }
            if (SlipOut(scene, dc, fpsc, cam, feet) || LandingSlip(scene, dc, fpsc, cam, feet)) return;
            if (exit is { } e && ShutDoorOnTheWay(scene, dc, feet, e) is { } shut
                && Flat(Threat - feet).Length() > 1.6f)
            {
                // Round him with the way out before the pilot, and the door on it shut: open it on the run.
                Status = $"dodge: open {shut.Leaf.Name}";
                OpenOnTheRun(scene, dc, fpsc, cam, feet, shut.Leaf, shut.Opening);
                return;
            }
            Dodge(scene, dc, fpsc, cam, feet, exit);
            return;
        }

        // A door just passed, with him far enough behind: shut it.
        if (DoorToShut(scene, dc, feet) is { } door)
        {
            Status = $"shut {door.Name}";
            LookAt(input, fpsc, cam.Position, AimPoint(door), fast: true);
            if (PressWhenAimed(scene, dc, cam, door, 15))
            {
                DoorsShut++;
                _shutDoors.Add(door);
            }
            return;
        }

        if (OpenDoorAhead(scene, dc, fpsc, cam)) return;
        Vector3 next;
        if (_fleePath.Corners.Count == 0)
            next = feet + Flat(feet - Threat) * 3f;
        else
        {
            while (_fleeCorner < _fleePath.Corners.Count - 1
                && Flat(_fleePath.Corners[_fleeCorner] - feet).Length() < 0.4f) _fleeCorner++;
            next = _fleePath.Corners[_fleeCorner];
        }
        // Glance back now and then to see whether he is still there.
        float? lookYaw = null;
        if (now >= _nextGlanceAt)
        {
            _glanceUntil = now + 0.3;
            _nextGlanceAt = now + 1.1;
        }
        if (now < _glanceUntil)
        {
            var back = Threat - feet;
            lookYaw = MathF.Atan2(back.X, back.Z) * Euler.Rad2Deg;
            if (MathF.Abs(Euler.DeltaAngle(fpsc.Yaw, lookYaw.Value)) < 30f) _lastGlanceAt = now;
        }
        next = AroundLeaf(scene, feet, next);
        Walk(input, fpsc, cam.Position, next + new Vector3(0, cam.Position.Y - feet.Y, 0), feet, lookYaw, fast: true);
    }

    /// <summary>
    /// A shut door leaf within a couple of metres, between the pilot and <paramref name="next"/>, or one pressed open
    /// that is still swinging.
    /// </summary>
    private (GameObject Leaf, OpeningSpec Opening)? ShutDoorOnTheWay(Scene scene, DataController dc, Vector3 feet,
        Vector3 next)
    {
        foreach (var o in BuildingPlan.Openings)
        {
            if (o.Kind != OpeningKind.Door || o.LeafName is null || MathF.Abs(o.Y - feet.Y) > 1f) continue;
            var centre = o.Middle;
            if (Flat(centre - feet).Length() > 2.2f) continue;
            // The next corner on the far side of the door's wall, or in its opening.
            float its = o.Across(next);
            if (MathF.Sign(o.Across(feet)) == MathF.Sign(its) && MathF.Abs(its) > 0.3f) continue;
            if (scene.Find(o.LeafName) is { } leaf && (Senses.IsClosedFixture(dc, leaf) || !SwungOpen(leaf, o)))
                return (leaf, o);
        }
        return null;
    }

    /// <summary>
    /// Metres from a door's wall at which a leaf swinging towards the pilot passes clear of its body.
    /// </summary>
    private const float ClearOfSwing = 1.45f;

    /// <summary>
    /// Opens a shut door on the way out while he comes on: pressed from where its leaf, swinging this way, passes
    /// clear of the body, then through once it stands open (a leaf that swings the other way is pressed on the run).
    /// </summary>
    private void OpenOnTheRun(Scene scene, DataController dc, FirstPersonController fpsc, Transform cam, Vector3 feet,
        GameObject leaf, OpeningSpec opening)
    {
        var input = _engine.Input;
        var normal = opening.Facing(feet);
        bool towards = Vector3.Dot(opening.Into, normal) > 0;
        var mid = opening.Middle with { Y = feet.Y };
        var stand = towards ? mid + normal * ClearOfSwing : mid;
        var aim = AimPoint(leaf);
        if (Senses.IsClosedFixture(dc, leaf) || !towards)
        {
            // Off to where it is pressed from, looking at it; pressed as soon as the look ray meets it.
            Walk(input, fpsc, cam.Position, stand + new Vector3(0, cam.Position.Y - feet.Y, 0), feet,
                YawOf(aim - cam.Position), fast: true, feel: false);
            PressWhenAimed(scene, dc, cam, leaf, 15);
            return;
        }
        // Pressed, swinging this way: keep clear of its sweep until it stands open.
        if (Flat(feet - mid).Length() < ClearOfSwing - 0.1f)
            Walk(input, fpsc, cam.Position, stand + new Vector3(0, cam.Position.Y - feet.Y, 0), feet,
                YawOf(aim - cam.Position), fast: true, feel: false);
        else
        {
            input.Move = Vector2.Zero;
            LookAt(input, fpsc, cam.Position, aim, fast: true);
        }
    }

    private readonly HashSet<GameObject> _shutDoors = new();
    private bool _cornered;

    /// <summary>The way out of the room the pilot is slipping through, while it is on its way through.</summary>
    private OpeningSpec? _slipping;

    private readonly List<Vector3> _slipWay = new();

    /// <summary>Gap, metres, his reach must keep from the pilot along the way out for the pilot to take it.</summary>
    private const float SlipMargin = 0.4f;

    /// <summary>
    /// The gap, metres, the run out must keep now: round and round with it never clear (his rage brings him near the
    /// pilot's pace), the longer the circling goes on, the less.
    /// </summary>
    private float Wanted()
    {
        double now = _engine.Time.Time;
        if (now - _circledAt > 1.0) return SlipMargin;
        return MathF.Max(0f, SlipMargin - 0.05f * (float)Math.Max(0, now - _circlingSince - 6));
    }

    /// <summary>Counts this frame as one of circling him.</summary>
    private void Circled(double now)
    {
        if (now - _circledAt > 1.0) _circlingSince = now;
        _circledAt = now;
    }

    /// <summary>Seconds he gains on the pilot as it turns and sets off for the way out.</summary>
    private const float SlipLag = 0.15f;

    /// <summary>
    /// Out of a room with him close by in it: the one way out is a doorway, and a body that comes at it askew meets a
    /// jamb and stops. While the straight run through the middle of the doorway and on a few metres keeps clear of his
    /// reach, it is taken, lined up; until then the pilot circles him in the room (he runs straight at the pilot,
    /// slower, and falls inside the circle), kept towards the doorway. False when the pilot is not in such a room.
    /// </summary>
    private bool SlipOut(Scene scene, DataController dc, FirstPersonController fpsc, Transform cam, Vector3 feet)
    {
        var input = _engine.Input;
        if (RoomAt(feet) is not { Kind: RoomKind.Management or RoomKind.Library or RoomKind.Room1 or RoomKind.Room2
                or RoomKind.Bathroom or RoomKind.LivingRoom } room
            || WayOut(room) is not { } way)
        {
            // Through, or out of the room by other means: the flight goes on.
            _slipping = null;
            return false;
        }
        var mid = way.Middle with { Y = feet.Y };
        var normal = way.Facing(feet);
        var inside = mid + normal * 0.9f;
        var beyond = mid - normal * 3f;
        float lateral = way.AlongX ? feet.X - mid.X : feet.Z - mid.Z;
        _slipWay.Clear();
        if (MathF.Abs(lateral) > 0.2f || MathF.Abs(way.Across(feet)) > 1.1f) _slipWay.Add(inside);
        _slipWay.Add(mid - normal * 1.2f);
        _slipWay.Add(beyond);
        float margin = PursuitMargin(_slipWay, feet, Threat, HisSpeed(dc), Senses.Breath(dc), 0f, SlipLag);
        bool committed = ReferenceEquals(_slipping, way);
        // He walks through a shut leaf; the pilot does not.
        var leaf = way.LeafName is { } name ? scene.Find(name) : null;
        bool shut = leaf is not null && (Senses.IsClosedFixture(dc, leaf) || !SwungOpen(leaf, way));
        double now = _engine.Time.Time;
        if (!shut && (committed ? margin > -0.3f : margin > Wanted() && RunIsClear(scene, feet, _slipWay[0])))
        {
            _slipping = way;
            Status = $"slip out by {way.LeafName ?? way.RoomA}";
            RunOn(scene, dc, fpsc, cam, feet, _slipWay[0]);
            return true;
        }
        _slipping = null;
        if (Flat(feet - Threat).Length() >= 6f || _senses.SinceSeen >= 0.6) return false;
        // The way out shut and near, he well off and further from it than the pilot: over to it to press it (the ring
        // may pass it out of reach), then round again while it swings.
        if (leaf is not null && Senses.IsClosedFixture(dc, leaf) && Flat(mid - feet).Length() < 3f
            && Flat(mid - Threat).Length() > Flat(mid - feet).Length() + 0.5f && Flat(feet - Threat).Length() > 3.2f)
        {
            Status = $"dodge: open {leaf.Name}";
            OpenOnTheRun(scene, dc, fpsc, cam, feet, leaf, way);
            return true;
        }
        Status = "dodge: circle";
        Circled(now);
        Circle(scene, dc, input, fpsc, cam, feet, room,
            leaf is not null && Senses.IsClosedFixture(dc, leaf) ? (leaf, mid + normal * ClearOfSwing) : null);
        return true;
    }

    private float _circleSign = 1f;

    /// <summary>When the pilot last circled him, and since when without a break, game seconds.</summary>
    private double _circledAt = double.NegativeInfinity, _circlingSince;

    /// <summary>
    /// Round the room along a ring in its free middle, the way that takes the pilot further round from him: running
    /// straight at the pilot, slower, he falls inside the ring and the doorway comes free behind him. Breath is kept
    /// for the run out, spent on the ring only when he comes close. <paramref name="shut"/>: the way out's leaf when it
    /// is shut, and where to press it from.
    /// </summary>
    private void Circle(Scene scene, DataController dc, InputState input, FirstPersonController fpsc, Transform cam,
        Vector3 feet, RoomSpec room, (GameObject Leaf, Vector3 From)? shut)
    {
        var (c, a, b) = Ring(scene, room);
        c.Y = feet.Y;
        float Angle(Vector3 p) => MathF.Atan2((p.Z - c.Z) / b, (p.X - c.X) / a);
        float mine = Angle(feet), his = Angle(Threat);
        // Well inside the ring, its own bearing from the middle may point straight at him (placed by the middle, him
        // in the doorway): out to the ring on the far side from him.
        float u = (feet.X - c.X) / a, v = (feet.Z - c.Z) / b;
        if (u * u + v * v < 0.36f) mine = his + MathF.PI;
        float apart = Euler.DeltaAngle(his * Euler.Rad2Deg, mine * Euler.Rad2Deg);
        float gap = Flat(feet - Threat).Length();
        // Away from him round the ring, and on round it: only with him nearer ahead on it than behind, back the other
        // way.
        if (MathF.Abs(apart) < 120f && MathF.Sign(apart) != MathF.Sign(_circleSign)) _circleSign = MathF.Sign(apart);
        float next = mine + _circleSign * 0.6f;
        var target = c + new Vector3(a * MathF.Cos(next), 0, b * MathF.Sin(next));
        // The way out shut: round by where it is pressed from, which the ring may pass beyond reach.
        var shutLeaf = shut?.Leaf;
        if (shut is { } sh && Flat(target - sh.From).Length() < 2.2f) target = sh.From;
        if (gap < 2.2f && Senses.Breath(dc) > 0.5f) input.ControlsHeld.Add(Controls.Sprint);
        else input.ControlsHeld.Remove(Controls.Sprint);
        // Going by the shut way out, within reach of it: open it on the way round (the body runs on, the eyes turn).
        var rel = Flat(Threat - feet);
        if (shutLeaf is not null && Flat(AimPoint(shutLeaf) - feet).Length() < 1.8f)
        {
            rel = Flat(AimPoint(shutLeaf) - feet);
            PressWhenAimed(scene, dc, cam, shutLeaf, 15);
        }
        Walk(input, fpsc, cam.Position, target + new Vector3(0, cam.Position.Y - feet.Y, 0), feet, YawOf(rel),
            fast: true);
    }

    private readonly Dictionary<string, (Vector3 Centre, float A, float B)> _rings = new();

    /// <summary>Grid step, metres, at which a room's floor is felt for the free middle to circle in.</summary>
    private const float RingCell = 0.25f;

    /// <summary>
    /// The ring to circle him on in <paramref name="room"/>: the ellipse in the largest rectangle of its floor where a
    /// body stands clear of the walls and the furniture (found once per room), centre and half axes in metres.
    /// </summary>
    private (Vector3 Centre, float A, float B) Ring(Scene scene, RoomSpec room)
    {
        if (_rings.TryGetValue(room.Name, out var known)) return known;
        var (x0, x1, z0, z1) = room.Inside;
        int nx = (int)((x1 - x0) / RingCell), nz = (int)((z1 - z0) / RingCell);
        var heights = new int[nx];
        var free = new bool[nx, nz];
        int bestArea = 0, bi = 0, bj = 0, bw = 1, bh = 1;
        // Row by row, each column's run of free cells upwards; the largest rectangle under that skyline per row.
        for (int j = 0; j < nz; j++)
        {
            for (int i = 0; i < nx; i++)
            {
                var p = new Vector3(x0 + (i + 0.5f) * RingCell, room.Y, z0 + (j + 0.5f) * RingCell);
                free[i, j] = HasRoom(scene, p);
                heights[i] = free[i, j] ? heights[i] + 1 : 0;
            }
            for (int i = 0; i < nx; i++)
            {
                int h = int.MaxValue;
                for (int k = i; k < nx && heights[k] > 0; k++)
                {
                    h = Math.Min(h, heights[k]);
                    int area = h * (k - i + 1);
                    if (area <= bestArea) continue;
                    (bestArea, bi, bj, bw, bh) = (area, i, j - h + 1, k - i + 1, h);
                }
            }
        }
        var centre = new Vector3(x0 + (bi + bw / 2f) * RingCell, room.Y, z0 + (bj + bh / 2f) * RingCell);
        // The cells' middles bound where the feet may go; a little in from that, for the turns.
        var ring = (centre, MathF.Max(0.5f, (bw - 1) * RingCell / 2 - 0.15f),
            MathF.Max(0.5f, (bh - 1) * RingCell / 2 - 0.15f));
        // A free middle too narrow to go round him in (the library's aisle between door and shelves): a ring round
        // the furniture instead, the reading table say, all of whose way is free. He cannot cut across it.
        if (MathF.Min(ring.Item2, ring.Item3) < NarrowRing && RoundFurniture(free, x0, z0, room.Y) is { } round)
            ring = round;
        _rings[room.Name] = ring;
        return ring;
    }

    /// <summary>
    /// Whether a body runs straight from <paramref name="from"/> to <paramref name="to"/> without meeting furniture or
    /// a wall: from a ring round the furniture the straight line to the door may cross the table.
    /// </summary>
    private static bool RunIsClear(Scene scene, Vector3 from, Vector3 to)
    {
        var d = Flat(to - from);
        float length = d.Length();
        if (length < 0.3f) return true;
        d /= length;
        // He is no furniture: the run's clearance of him is the pursuit's to judge.
        int mask = SightMask & Layers.AllExcept(Layers.NameToLayer("Monster"));
        return !Feels(scene, from, d, length, RunFeelHeights, mask);
    }

    /// <summary>Heights above the feet, metres, felt along a run: knees, a table's top, the chest.</summary>
    private static readonly float[] RunFeelHeights = [0.45f, 0.77f, 1.2f];

    /// <summary>Half axis, metres, under which a room's free middle is too narrow to circle him in.</summary>
    private const float NarrowRing = 1.5f;

    /// <summary>
    /// The longest ellipse (half axes 1.5 to 4 m) whose whole way lies on free cells of <paramref name="free"/>
    /// (cells of <see cref="RingCell"/> from <paramref name="x0"/>, <paramref name="z0"/>), or null when none fits.
    /// </summary>
    private static (Vector3 Centre, float A, float B)? RoundFurniture(bool[,] free, float x0, float z0, float y)
    {
        int nx = free.GetLength(0), nz = free.GetLength(1);
        bool Free(float x, float z)
        {
            int i = (int)MathF.Floor((x - x0) / RingCell), j = (int)MathF.Floor((z - z0) / RingCell);
            return i >= 0 && j >= 0 && i < nx && j < nz && free[i, j];
        }
        (Vector3, float, float)? best = null;
        float bestLength = 0;
        for (int ci = 0; ci < nx; ci += 2)
            for (int cj = 0; cj < nz; cj += 2)
            {
                float cx = x0 + (ci + 0.5f) * RingCell, cz = z0 + (cj + 0.5f) * RingCell;
                for (float a = 1.5f; a <= 4f; a += 0.25f)
                    for (float b = 1.5f; b <= 4f; b += 0.25f)
                    {
                        if (a + b <= bestLength) continue;
                        bool clear = true;
                        for (int k = 0; k < 32 && clear; k++)
                        {
                            float t = k * MathF.Tau / 32;
                            clear = Free(cx + MathF.Cos(t) * a, cz + MathF.Sin(t) * b);
                        }
                        if (!clear) continue;
                        bestLength = a + b;
                        best = (new Vector3(cx, y, cz), a, b);
                    }
            }
        return best;
    }

    /// <summary>
    /// Whether a door leaf stands square to its wall, swung right open (while it swings, it is in the way).
    /// </summary>
    private static bool SwungOpen(GameObject leaf, OpeningSpec opening) => LeafAcross(leaf, opening) < 0.25f;

    /// <summary>
    /// On a landing with him close by on it: the flight's way (up or down the stairs, into a flat) is taken while its
    /// first few metres keep clear of his reach; until then the pilot circles him on the landing. False elsewhere.
    /// </summary>
    private bool LandingSlip(Scene scene, DataController dc, FirstPersonController fpsc, Transform cam, Vector3 feet)
    {
        if (RoomAt(feet) is not { Kind: RoomKind.Landing or RoomKind.Lobby } room || RoomAt(Threat) != room
            || _fleePath.Corners.Count == 0) return false;
        var input = _engine.Input;
        // The flight's way from its next corner on (the dodge has moved past the corners reached).
        _slipWay.Clear();
        var prev = feet;
        float left = 6f;
        for (int k = _fleeCorner; k < _fleePath.Corners.Count && left > 0; k++)
        {
            var c = _fleePath.Corners[k];
            float seg = Vector3.Distance(prev, c);
            _slipWay.Add(seg > left ? Vector3.Lerp(prev, c, left / seg) : c);
            left -= seg;
            prev = c;
        }
        float margin = PursuitMargin(_slipWay, feet, Threat, HisSpeed(dc), Senses.Breath(dc), 0f, SlipLag);
        double now = _engine.Time.Time;
        if (margin > Wanted())
        {
            // Clear: along the way, straight, at once; a shut door on it is opened by the dodge.
            var next = _fleePath.Corners[_fleeCorner];
            if (ShutDoorOnTheWay(scene, dc, feet, next) is not null) return false;
            Status = "dodge: off the landing";
            RunOn(scene, dc, fpsc, cam, feet, next);
            return true;
        }
        Status = "dodge: circle the landing";
        Circled(now);
        Circle(scene, dc, input, fpsc, cam, feet, room, null);
        return true;
    }

    /// <summary>
    /// Sprinting on what breath there is, straight to <paramref name="next"/> (round an open leaf in the way), off at
    /// once whichever way the pilot faces (the body moves as it turns), eyes along the way.
    /// </summary>
    private void RunOn(Scene scene, DataController dc, FirstPersonController fpsc, Transform cam, Vector3 feet,
        Vector3 next)
    {
        var input = _engine.Input;
        if (Senses.Breath(dc) > 0.5f) input.ControlsHeld.Add(Controls.Sprint);
        next = AroundLeaf(scene, feet, next);
        Walk(input, fpsc, cam.Position, next + new Vector3(0, cam.Position.Y - feet.Y, 0), feet, YawOf(next - feet),
            fast: true, feel: false);
    }

    /// <summary>Of each room off a landing or a flat's hall, the opening that leads back towards the landing.</summary>
    private static readonly Dictionary<string, OpeningSpec> WaysOut = BuildingPlan.Openings
        .Where(o => o.Kind is OpeningKind.Door or OpeningKind.Arch && o.RoomB != "")
        .GroupBy(o => o.RoomB).ToDictionary(g => g.Key, g => g.First());

    /// <summary>
    /// The opening that leads from <paramref name="room"/> towards the landing: its door, or the arch.
    /// </summary>
    private static OpeningSpec? WayOut(RoomSpec room) => WaysOut.GetValueOrDefault(room.Name);

    /// <summary>
    /// Runs round him, keeping some 2.5 m off: he runs straight at the pilot, slower than it, so he falls to the inside
    /// of the circle and the way he came in opens up behind him.
    /// </summary>
    private void Dodge(Scene scene, DataController dc, FirstPersonController fpsc, Transform cam, Vector3 feet,
        Vector3? exit)
    {
        var him = Threat;
        float hisSpeed = HisSpeed(dc);
        const float look = 0.7f;
        float mine = (Senses.Breath(dc) > 0.5f ? 11f : 6f) * look;
        Vector3 best = Vector3.Zero, roomiest = Vector3.Zero;
        float bestScore = float.MinValue, mostFree = float.MinValue;
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.Tau / 16;
            var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            // How far the way is free in that direction, up to the step.
            float free = mine;
            int mask = SightMask;
            // Three feelers a body wide, so the pilot does not wedge itself on the corner of a table.
            var side = new Vector3(d.Z, 0, -d.X) * 0.32f;
            foreach (float h in FeelHeightsAt(feet))
                foreach (var o in new[] { Vector3.Zero, side, -side })
                    if (scene.Physics.Raycast(feet + new Vector3(0, h, 0) + o, d, out var hit, mine + 0.4f,
                        mask)) free = MathF.Min(free, hit.Distance - 0.4f);
            if (free > mostFree)
            {
                mostFree = free;
                roomiest = d;
            }
            if (free < 0.3f) continue;
            var p = feet + d * free;
            // He runs at where the pilot is now.
            var h2 = him + Vector3.Normalize(Flat(feet - him) + new Vector3(1e-4f, 0, 0)) * hisSpeed * look;
            float score = Flat(p - h2).Length() + free * 0.3f;
            // Passing him close on the way is as bad as ending close.
            var seg = p - feet;
            float t = Math.Clamp(Vector3.Dot(Flat(him - feet), seg) / MathF.Max(seg.LengthSquared(), 1e-4f), 0, 1);
            score = MathF.Min(score, Flat(feet + seg * t - him).Length() + 0.5f);
            if (exit is { } e) score += 0.8f * Vector3.Dot(d,
                Vector3.Normalize(Flat(e - feet) + new Vector3(1e-4f, 0, 0)));
            if (score > bestScore)
            {
                bestScore = score;
                best = d;
            }
        }
        var rel = Flat(him - feet);
        var lookYaw = MathF.Atan2(rel.X, rel.Z) * Euler.Rad2Deg;
        // Hemmed in on every side: the way with the most room.
        if (best == Vector3.Zero) best =
            roomiest != Vector3.Zero ? roomiest : -Vector3.Normalize(rel + new Vector3(1e-4f, 0, 0));
        Walk(_engine.Input, fpsc, cam.Position, cam.Position + best * 3f, feet, lookYaw, fast: true, feel: false);
    }

    /// <summary>
    /// The place to run to: of the building's waypoints, the one that keeps the pilot furthest ahead of him, where
    /// his straight-line reach never catches the pilot on the way, preferring places he cannot see from where he is
    /// (and, against his slowest run, places nearer the <paramref name="task"/>).
    /// </summary>
    private Vector3? ChooseRefuge(Scene scene, DataController dc, NavMesh mesh, Vector3 feet, Vector3? task)
    {
        var him = Threat;
        var hisStart = mesh.ClosestPoint(him);
        var start = mesh.ClosestPoint(feet);
        float hisSpeed = HisSpeed(dc);
        const float mySpeed = 6f;
        // Against his slowest run a flight is cheap and being held up is what loses the game: of the ways that keep
        // clear of him, one that brings the task nearer counts for more. From his medium run up, not at all.
        float towards = Math.Clamp(3f * (3f - hisSpeed), 0f, 3f);
        Vector3? best = null, fallback = null;
        float bestScore = float.MinValue, bestDanger = float.MinValue;
        // Where he will be in a moment on his way to the pilot: a refuge must be out of his sight from there too.
        var soon = him;
        if (mesh.CalculatePath(hisStart, start, _scratch2, 0.3f)) soon = PointAlong(_scratch2, him, SoonMetres);
        var soonEye = soon + new Vector3(0, 2.3f, 0);
        // The plan's places, and a ring round him for slipping past him where there is room (not on the stairs: a
        // flight is no wider than a body or two, and turning back on it is running into him).
        _candidates.Clear();
        _candidates.AddRange(_waypoints!);
        for (int i = 0; i < 8 && !OnStairs(him) && !OnStairs(feet); i++)
        {
            float a = i * MathF.Tau / 8;
            foreach (float radius in new[] { 2.5f, 4f })
            {
                var p = him + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * radius;
                if (mesh.SamplePosition(p, 0.5f, out var on) && MathF.Abs(on.Y - him.Y) < 0.5f
                    && HasRoom(scene, on)) _candidates.Add((on, false));
            }
        }
        foreach (var (c, deadEnd) in _candidates)
        {
            float crow = Vector3.Distance(c, feet);
            if (crow > 30f || crow < 2.5f || MathF.Abs(c.Y - feet.Y) > 4.5f) continue;
            if (!mesh.CalculatePath(start, c, _scratch, 0.3f)) continue;
            float mine = _scratch.Length;
            if (mine > 40f) continue;
            // Caught on the way? He closes in at his speed along the straight line (walls only slow him).
            float danger = MathF.Min(PursuitMargin(_scratch, feet, him, hisSpeed, Senses.Breath(dc), 1.5f),
                StairsPassGap(_scratch, feet, him));
            // With no safe way anywhere (cornered), the way that keeps furthest from his reach: past him if need be.
            if (danger > bestDanger)
            {
                bestDanger = danger;
                fallback = c;
            }
            if (danger < 0.8f) continue;
            float his = mesh.CalculatePath(hisStart, c, _scratch2, 0.3f) ? _scratch2.Length : 80f;
            float ahead = his / hisSpeed - mine / mySpeed;
            // Out of his sight from where he is, and from where he is heading (here, where he sees the pilot now).
            bool hidden =
                scene.Physics.Linecast(him + new Vector3(0, 2.3f, 0), c + new Vector3(0, 0.9f, 0), out _, SightMask)
                && scene.Physics.Linecast(soonEye, c + new Vector3(0, 0.9f, 0), out _, SightMask);
            bool round =
                scene.Physics.Linecast(feet + new Vector3(0, 2.3f, 0), c + new Vector3(0, 0.9f, 0), out _, SightMask);
            // A room with one door is a trap once he is in the flat.
            float score = MathF.Min(ahead, 6f) * 0.5f + (hidden ? 4f : 0f) + (round ? 3f : 0f) + MathF.Min(danger,
                5f) - (deadEnd ? 3f : 0f);
            // Keep to the way chosen unless another is clearly better: turning back and forth between two loses the lead.
            // The task's pull chooses a way, but never turns the pilot off one (back across a landing past the stairs
            // he is coming down).
            if (_refuge is { } current && Vector3.Distance(current, c) < 1f) score += 1.5f + towards;
            if (towards > 0 && task is { } t && Crow(c, t) < Crow(feet, t) - 2f) score += towards;
            if (score > bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        _cornered = best is null;
        return best ?? fallback;
    }

    private readonly NavPath _scratch2 = new();

    /// <summary>
    /// How near, metres past a body's width and a stride, a way comes to him where either is on the stairs, by the
    /// straight line: the pursuit's model lets him rise through a flight to meet the pilot on the one above, and so
    /// takes a way down the flight he is coming up for one that keeps clear. Off the stairs, no limit.
    /// </summary>
    private static float StairsPassGap(NavPath path, Vector3 feet, Vector3 him)
    {
        const float keep = 2.2f;
        float gap = float.MaxValue;
        var prev = feet;
        foreach (var c in path.Corners)
        {
            float seg = Vector3.Distance(prev, c);
            for (float s = 0; s <= seg; s += 0.5f)
            {
                var q = Vector3.Lerp(prev, c, seg > 0 ? s / seg : 0);
                if (OnStairs(q) || OnStairs(him)) gap = MathF.Min(gap, Vector3.Distance(q, him) - keep);
            }
            prev = c;
        }
        return gap;
    }

    /// <summary>Whether a point is on the stair core's flights or half landings.</summary>
    private static bool OnStairs(Vector3 p) =>
        MathF.Abs(p.X) < BuildingPlan.CoreHalfWidth && p.Z > BuildingPlan.StairStartZ - 0.3f;

    /// <summary>Metres along his way to the pilot that count as where he is about to be.</summary>
    private const float SoonMetres = 8f;

    /// <summary>The point <paramref name="metres"/> along <paramref name="path"/> from <paramref name="from"/>.</summary>
    private static Vector3 PointAlong(NavPath path, Vector3 from, float metres)
    {
        var prev = from;
        foreach (var c in path.Corners)
        {
            float seg = Vector3.Distance(prev, c);
            if (seg >= metres) return Vector3.Lerp(prev, c, metres / MathF.Max(seg, 1e-3f));
            metres -= seg;
            prev = c;
        }
        return prev;
    }

    /// <summary>
    /// The smallest gap, metres, between the pilot's body and his, if the pilot walked <paramref name="path"/> from
    /// now (sprinting on what breath it has) and then stood <paramref name="dwell"/> seconds, while he ran straight at
    /// wherever the pilot is, as he does when he sees it. A change of floor counts twice over: he takes the stairs.
    /// </summary>
    private static float PursuitMargin(NavPath path, Vector3 feet, Vector3 him, float hisSpeed, float stamina,
        float dwell) => PursuitMargin(path.Corners, feet, him, hisSpeed, stamina, dwell);

    /// <summary>
    /// As the other, along <paramref name="corners"/>, with him given <paramref name="lag"/> seconds' start (the
    /// pilot's turn and the start of a dash).
    /// </summary>
    private static float PursuitMargin(IReadOnlyList<Vector3> corners, Vector3 feet, Vector3 him, float hisSpeed,
        float stamina, float dwell, float lag = 0f)
    {
        const float dt = 0.1f, contact = 0.9f;
        var me = feet;
        if (lag > 0)
        {
            var toMe = Flat(feet - him);
            float d = toMe.Length();
            if (d > 1e-3f) him += toMe / d * MathF.Min(d, hisSpeed * lag);
        }
        int k = 0;
        float margin = float.MaxValue, breath = stamina;
        for (float t = 0; t < 25f; t += dt)
        {
            bool moving = k < corners.Count;
            if (moving)
            {
                float speed = breath > 0 ? 11f : 6f;
                breath -= 5f * dt;
                float step = speed * dt;
                while (step > 0 && k < corners.Count)
                {
                    var to = corners[k] - me;
                    float len = to.Length();
                    if (len <= step) { me = corners[k]; step -= len; k++; }
                    else { me += to / len * step; step = 0; }
                }
            }
            else if ((dwell -= dt) < 0) break;
            var gap = me - him;
            float dist = MathF.Sqrt(gap.X * gap.X + gap.Z * gap.Z) + MathF.Abs(gap.Y) * 2f;
            margin = MathF.Min(margin, dist - contact);
            if (dist > 1e-3f)
            {
                float run = MathF.Min(hisSpeed * dt, dist);
                var dir = new Vector3(gap.X, gap.Y, gap.Z) / MathF.Max(1e-3f, gap.Length());
                him += dir * run;
            }
        }
        return margin;
    }

    /// <summary>Room middles, snapped onto the mesh.</summary>
    private readonly List<(Vector3 P, bool DeadEnd)> _candidates = new();

    private static List<(Vector3 P, bool DeadEnd)> Waypoints(Scene scene, NavMesh mesh)
    {
        var list = new List<(Vector3, bool)>();
        bool deadEnd = false;
        void Add(Vector3 p)
        {
            // Not inside furniture (the mesh runs under it).
            if (mesh.SamplePosition(p, 0.8f, out var on) && HasRoom(scene, on)) list.Add((on, deadEnd));
        }
        foreach (var room in BuildingPlan.Rooms)
        {
            var (x0, x1, z0, z1) = room.Inside;
            float cx = (x0 + x1) / 2, cz = (z0 + z1) / 2;
            if (room.Kind is RoomKind.Landing && room.Floor >= 5) continue;
            deadEnd =
                room.Kind is RoomKind.Bathroom or RoomKind.Room1 or RoomKind.Room2 or RoomKind.Library or RoomKind.Management;
            // The middle of a room, where there is space all round to slip past him; a long room gets two.
            if (z1 - z0 > 10f)
            {
                Add(new Vector3(cx, room.Y, z0 + (z1 - z0) * 0.3f));
                Add(new Vector3(cx, room.Y, z0 + (z1 - z0) * 0.7f));
            }
            else Add(new Vector3(cx, room.Y, cz));
        }
        // Not the stairs: they are his way between floors, no place to wait.
        return list;
    }

    /// <summary>
    /// A door of a flat or the fourth floor just walked through, open, with him at least 4 m off: the one to shut now.
    /// </summary>
    private GameObject? DoorToShut(Scene scene, DataController dc, Vector3 feet)
    {
        double now = _engine.Time.Time;
        if (_doorToClose is { } pending)
        {
            // A leaf swung away from the pilot may never come under the crosshair: stood there pressing, the pilot
            // was caught. Given up after a moment, and left alone a while.
            if (now - _doorTriedSince > DoorShutGiveUpSeconds)
            {
                _doorToClose = null;
                return null;
            }
            if (now < _doorCloseUntil && !Senses.IsClosedFixture(dc, pending)) return pending;
            _doorToClose = null;
        }
        foreach (var o in BuildingPlan.Openings)
        {
            if (o.Kind != OpeningKind.Door || o.LeafName is null || MathF.Abs(o.Y - feet.Y) > 1f) continue;
            var centre = o.Middle;
            float d = Flat(feet - centre).Length();
            if (d < 0.9f || d > 1.7f) continue;
            var leaf = scene.Find(o.LeafName);
            if (leaf is null || Senses.IsClosedFixture(dc, leaf) || _shutDoors.Contains(leaf)
                || leaf == _doorTried && now - _doorTriedSince is > DoorShutGiveUpSeconds
                    and < DoorShutGiveUpSeconds + DoorShutLeaveSeconds) continue;
            // Only a door he is behind: he must be further from it than the pilot, and not right at it. Where he is
            // by ear counts over where he was last seen, long ago.
            var him = Threat;
            float hisD = Flat(him - centre).Length();
            // The leaf takes a moment to swing shut: he must not be at it by then.
            if (hisD < 2.5f + HisSpeed(dc) * 0.6f || hisD < d + 1f || MathF.Abs(him.Y - feet.Y) > 2f) continue;
            // The pilot must be on the far side of the wall from him.
            if (MathF.Sign(o.Across(feet)) == MathF.Sign(o.Across(him))) continue;
            // The same door chosen again right after its turn ran out is the same attempt.
            if (_doorToClose != leaf && (leaf != _doorTried || now - _doorCloseUntil > 0.5)) _doorTriedSince = now;
            _doorTried = leaf;
            _doorToClose = leaf;
            _doorCloseUntil = now + 0.6;
            return leaf;
        }
        return null;
    }

    // ---- hiding ----

    private bool _linedUp;
    private double _lockerBannedUntil = double.NegativeInfinity;

    /// <summary>The locker of the flat the pilot is in, when a short walk away and open (or openable).</summary>
    private GameObject? NearLocker(Scene scene, DataController dc, NavMesh mesh, Vector3 feet)
    {
        if (_engine.Time.Time < _lockerBannedUntil) return null;
        foreach (var frame in Lockers(scene))
        {
            if (MathF.Abs(frame.Transform.Position.Y - feet.Y) > 1f) continue;
            if (Vector3.Distance(frame.Transform.Position, feet) > 12f) continue;
            if (!mesh.CalculatePath(mesh.ClosestPoint(feet), mesh.ClosestPoint(frame.Transform.Position), _scratch,
                0.3f) || _scratch.Length > 14f) continue;
            return frame;
        }
        return null;
    }

    /// <summary>
    /// Seconds off, at his run, within which he is near enough for the locker to beat running from him.
    /// </summary>
    private const float PanicSeconds = 8f;

    /// <summary>
    /// True while making for a locker with him after the pilot: being seen on the way does not call it off.
    /// </summary>
    private bool _hidePanic;

    /// <summary>
    /// The flat's locker when the pilot can be in it with the door shut before he can be at it: the walk there, a
    /// press to open it if shut, a step in and a press to shut it, against his run at it.
    /// </summary>
    private GameObject? LockerInTime(Scene scene, DataController dc, NavMesh mesh, Vector3 feet)
    {
        if (NearLocker(scene, dc, mesh, feet) is not { } frame) return null;
        var door = scene.Find("LockerDoor" + frame.Name["Locker".Length..]);
        if (door is null) return null;
        float mine = _scratch.Length / 6f + (Senses.IsClosedFixture(dc, door) ? 1.5f : 0f) + 1.8f;
        float his = MathF.Max(0, Apart(Threat, frame.Transform.Position) - 1f) / HisSpeed(dc);
        // Far behind, he is better left behind by running; the locker is for when he would be at the pilot soon.
        return mine < his && his < PanicSeconds ? frame : null;
    }

    /// <summary>
    /// Turns to hiding in <paramref name="locker"/> from this moment: <paramref name="panic"/> when he is close behind,
    /// <paramref name="counted"/> when it is a new hiding for the run's figures (not a return to the same locker).
    /// </summary>
    private void BeginHiding(GameObject locker, double now, bool panic, bool counted)
    {
        _mood = Mood.Hide;
        _locker = locker;
        _hideStep = 0;
        _hideStartedAt = now;
        _hidePanic = panic;
        _goalKey = null;
        if (counted) Hidings++;
    }

    private bool Hide(Scene scene, DataController dc, NavMesh mesh, Vector3 feet)
    {
        var input = _engine.Input;
        var fpsc = dc.Player.GetRequired<FirstPersonController>();
        var cam = dc.FPScam.Transform;
        double now = _engine.Time.Time;
        var locker = _locker!;
        var door = scene.FindRequired("LockerDoor" + locker.Name["Locker".Length..]);
        bool closed = Senses.IsClosedFixture(dc, door);
        var inside = locker.Transform.Position;
        // Give up when seen on the way or after too long; fleeing takes over again.
        if (_senses.SinceSeen < 0.25 && _hideStep < 3 && !_hidePanic || now - _hideStartedAt > 90)
        {
            _mood = _senses.SinceSeen < 0.25 ? Mood.Flee : Mood.Calm;
            _refuge = null;
            return _mood == Mood.Flee;
        }
        if (_hideStep < 3 && now - _hideStartedAt > 15)
        {
            _mood = Mood.Calm;
            _goalKey = null;
            _lockerBannedUntil = now + 60;
            return false;
        }
        switch (_hideStep)
        {
            case 0: // open it from outside if shut
                Status = $"hide: to {locker.Name}";
                if (closed)
                {
                    var front = inside + locker.Transform.Forward * 1.3f;
                    if (Flat(front - feet).Length() > 0.5f)
                    {
                        WalkTo(scene, mesh, input, fpsc, cam, feet, front);
                        return true;
                    }
                    LookAt(input, fpsc, cam.Position, AimPoint(door));
                    if (PressWhenAimed(scene, dc, cam, door, 20)) _settleUntil = now + 0.7;
                    return true;
                }
                _hideStep = 1;
                _linedUp = false;
                return true;
            case 1: // step in
                Status = $"hide: into {locker.Name}";
                if (Flat(inside - feet).Length() > 0.12f)
                {
                    // Line up in front of the opening first, then straight in.
                    var fwd = Flat(locker.Transform.Forward);
                    var rel = Flat(feet - inside);
                    float along = Vector3.Dot(rel, fwd), aside = (rel - fwd * along).Length();
                    bool lined = aside < 0.2f && along > -0.1f && along < 1.5f;
                    var front = inside + fwd * 1.1f;
                    // Lined up only while square in front of the mouth: knocked aside (by the swinging door), line up
                    // again rather than push against the locker's side.
                    _linedUp = lined && (_linedUp || Flat(front - feet).Length() < 0.3f || along < 0.9f);
                    if (now < _settleUntil)
                    {
                        // The door is still swinging open.
                        input.Move = Vector2.Zero;
                        return true;
                    }
                    if (_linedUp) Walk(input, fpsc, cam.Position, inside + new Vector3(0, cam.Position.Y - feet.Y, 0),
                        feet, null, fast: false, feel: false);
                    else WalkTo(scene, mesh, input, fpsc, cam, feet, front);
                    // Not in after a while (something in the way): give the locker up for now.
                    if (now - _hideStartedAt > 12)
                    {
                        _mood = Mood.Calm;
                        _goalKey = null;
                        _lockerBannedUntil = now + 60;
                    }
                    return true;
                }
                _hideStep = 2;
                return true;
            case 2: // shut the door from inside
                Status = $"hide: shut {door.Name}";
                if (!closed)
                {
                    LookAt(input, fpsc, cam.Position, AimPoint(door));
                    PressWhenAimed(scene, dc, cam, door, 20);
                    if (now - _hideStartedAt > 25) { _hideStep = 3; _quietSince = now; }
                    return true;
                }
                Hidings++;
                _hideStep = 3;
                _quietSince = now;
                return true;
            case 3: // wait for his steps to fade
                Status = "hide: listening";
                input.Move = Vector2.Zero;
                // Near, or coming closer and not far: not yet. His rounds of the stair core go on for ever, so after a
                // while only steps close by keep the pilot in.
                bool longIn = now - _hideStartedAt > 30;
                if (_senses.SinceHeard < 0.5
                    && (_senses.HeardDistance < (longIn ? 7f : 10f) * Wary(dc) || !longIn && _senses.Approaching
                        && _senses.HeardDistance < 14f * Wary(dc))) _quietSince = now;
                // Fallen silent close by: he stands outside. Not out until his steps are heard going.
                if (_senses.HeardPlaceHolds(feet, Held) && _senses.SinceHeard >= 0.5 && _senses.HeardRaw < 6f) _quietSince = now;
                if (now - _quietSince < 6 || now - _hideStartedAt < 8) return true;
                _hideStep = 4;
                return true;
            default: // out again
                Status = "hide: out";
                if (Senses.IsClosedFixture(dc, door))
                {
                    LookAt(input, fpsc, cam.Position, AimPoint(door));
                    if (PressWhenAimed(scene, dc, cam, door, 20)) _settleUntil = now + 0.7;
                    return true;
                }
                var outside = inside + locker.Transform.Forward * 1.4f;
                if (Flat(outside - feet).Length() > 0.4f && now - _hideStartedAt < 120)
                {
                    Walk(input, fpsc, cam.Position, outside + new Vector3(0, cam.Position.Y - feet.Y, 0), feet, null,
                        fast: false, feel: false);
                    return true;
                }
                _mood = Mood.Calm;
                _goalKey = null;
                _lastProgressAt = now;
                return false;
        }
    }

    /// <summary>Walks towards a point on the mesh by a path planned afresh now and then.</summary>
    private void WalkTo(Scene scene, NavMesh mesh, InputState input, FirstPersonController fpsc, Transform cam,
        Vector3 feet, Vector3 point)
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
        if (OpenDoorAhead(scene, _engine.ActiveScene!.ComponentsOf<DataController>().First(), fpsc, cam)) return;
        Walk(input, fpsc, cam.Position, next + new Vector3(0, cam.Position.Y - feet.Y, 0), feet, null, fast: false);
    }

    private readonly NavPath _walkToPath = new();
    private double _walkToPlannedAt = double.NegativeInfinity;
    private int _walkToCorner;
}
