using System.Numerics;
using VoskarGame.Level;
using VoskarGame.Platform;
using VoskarGame.State;
using static VoskarGame.Autopilot.BlockMap;
using static VoskarGame.Autopilot.Geometry;

namespace VoskarGame.Autopilot;

/// <summary>
/// Running from him: to the refuge that leaves the pilot furthest ahead and out of his sight, glancing back; close by
/// and in view, dodging round him; caught in a room or on a landing with him, circling him until the way out is
/// clear; shutting doors behind it and opening shut ones on the way.
/// </summary>
/// <param name="crew">What it works with: the engine, its line, senses, legs, his whereabouts and the numbers.</param>
internal sealed class Flight(Crew crew)
{
    private readonly NavPath _scratch = new();

    /// <summary>Learns the plan's places to run to, once.</summary>
    public void Learn(Scene scene, NavMesh mesh) => _waypoints ??= Waypoints(scene, mesh);

    /// <summary>Chooses the refuge afresh at the next step.</summary>
    public void ForgetRefuge() => _refuge = null;

    /// <summary>Whether the pilot's feet are at the refuge chosen.</summary>
    public bool AtRefuge(Vector3 feet) => _refuge is { } r && Flat(r - feet).Length() < 0.8f;

    private Vector3? _refuge;
    private double _refugeChosenAt;
    private readonly NavPath _fleePath = new();
    private int _fleeCorner;
    private List<(Vector3 P, bool DeadEnd)>? _waypoints;
    private double _glanceUntil, _nextGlanceAt;

    private GameObject? _doorToClose, _doorTried;
    private double _doorCloseUntil, _doorTriedSince;

    /// <summary>
    /// Runs from him: to the refuge chosen (the task under way at <paramref name="task"/>, if any, may draw the choice),
    /// dodging round him when he is close, shutting doors behind.
    /// </summary>
    public void Flee(Scene scene, DataController dc, NavMesh mesh, Vector3 feet, FirstPersonController fpsc,
        Transform cam, Vector3? task)
    {
        var input = crew.Engine.Input;
        double now = crew.Engine.Time.Time;
        float stamina = Senses.Breath(dc);
        // Sprint while there is breath; let go at empty so it comes back (held at empty it never refills).
        if (stamina > 0.5f && crew.Senses.SinceSeen < 1.5) input.ControlsHeld.Add(Controls.Sprint);
        else if (stamina <= 0.05f || crew.Senses.SinceSeen >= 1.5) input.ControlsHeld.Remove(Controls.Sprint);

        if (_refuge is null || (now - _refugeChosenAt > 0.5 && crew.Senses.SinceSeen < 2.0) || now - _refugeChosenAt > 3.0)
        {
            _refuge = ChooseRefuge(scene, dc, mesh, feet, task);
            _refugeChosenAt = now;
            _fleeCorner = 0;
            if (_refuge is { } r) mesh.CalculatePath(mesh.ClosestPoint(feet), r, _fleePath, 0.3f);
            else _fleePath.Clear();
        }
        crew.Line.Status = $"flee to {_refuge}";

        // Cornered, with no way out that stays clear of him: circle him at arm's length until the way out opens.
        // Close by and in view: steer step by step, away from him, clear of walls, towards the way out.
        if (_slipping is not null && SlipOut(scene, dc, fpsc, cam, feet)) return;
        if (crew.Senses.SinceSeen < 0.6 && MathF.Abs(crew.Him.Where.Y - feet.Y) < 1f && Flat(feet - crew.Him.Where).Length() < 6f)
        {
            crew.Line.Status = "dodge";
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
                && Flat(crew.Him.Where - feet).Length() > 1.6f)
            {
                // Round him with the way out before the pilot, and the door on it shut: open it on the run.
                crew.Line.Status = $"dodge: open {shut.Leaf.Name}";
                OpenOnTheRun(scene, dc, fpsc, cam, feet, shut.Leaf, shut.Opening);
                return;
            }
            Dodge(scene, dc, fpsc, cam, feet, exit);
            return;
        }

        // A door just passed, with him far enough behind: shut it.
        if (DoorToShut(scene, dc, feet) is { } door)
        {
            crew.Line.Status = $"shut {door.Name}";
            Navigator.LookAt(input, fpsc, cam.Position, AimPoint(door), fast: true);
            if (crew.Nav.PressWhenAimed(scene, dc, cam, door, 15))
            {
                crew.Tally.DoorsShut++;
                _shutDoors.Add(door);
            }
            return;
        }

        if (crew.Nav.OpenDoorAhead(scene, dc, fpsc, cam, fast: true)) return;
        Vector3 next;
        if (_fleePath.Corners.Count == 0)
            next = feet + Flat(feet - crew.Him.Where) * 3f;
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
            var back = crew.Him.Where - feet;
            lookYaw = MathF.Atan2(back.X, back.Z) * Euler.Rad2Deg;
        }
        next = crew.Nav.AroundLeaf(scene, feet, next);
        crew.Nav.Walk(input, fpsc, cam.Position, next + new Vector3(0, cam.Position.Y - feet.Y, 0), feet, lookYaw, fast: true);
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
    /// Opens a shut door on the way out while he comes on: pressed from where its leaf, swinging this way, passes
    /// clear of the body, then through once it stands open (a leaf that swings the other way is pressed on the run).
    /// </summary>
    private void OpenOnTheRun(Scene scene, DataController dc, FirstPersonController fpsc, Transform cam, Vector3 feet,
        GameObject leaf, OpeningSpec opening)
    {
        var input = crew.Engine.Input;
        var normal = opening.Facing(feet);
        bool towards = Vector3.Dot(opening.Into, normal) > 0;
        var mid = opening.Middle with { Y = feet.Y };
        var stand = towards ? mid + normal * crew.Tuning.ClearOfSwing : mid;
        var aim = AimPoint(leaf);
        if (Senses.IsClosedFixture(dc, leaf) || !towards)
        {
            // Off to where it is pressed from, looking at it; pressed as soon as the look ray meets it.
            crew.Nav.Walk(input, fpsc, cam.Position, stand + new Vector3(0, cam.Position.Y - feet.Y, 0), feet,
                YawOf(aim - cam.Position), fast: true, feel: false);
            crew.Nav.PressWhenAimed(scene, dc, cam, leaf, 15);
            return;
        }
        // Pressed, swinging this way: keep clear of its sweep until it stands open.
        if (Flat(feet - mid).Length() < crew.Tuning.ClearOfSwing - 0.1f)
            crew.Nav.Walk(input, fpsc, cam.Position, stand + new Vector3(0, cam.Position.Y - feet.Y, 0), feet,
                YawOf(aim - cam.Position), fast: true, feel: false);
        else
        {
            input.Move = Vector2.Zero;
            Navigator.LookAt(input, fpsc, cam.Position, aim, fast: true);
        }
    }

    private readonly HashSet<GameObject> _shutDoors = new();

    /// <summary>The way out of the room the pilot is slipping through, while it is on its way through.</summary>
    private OpeningSpec? _slipping;

    private readonly List<Vector3> _slipWay = new();

    /// <summary>
    /// The gap, metres, the run out must keep now: round and round with it never clear (his rage brings him near the
    /// pilot's pace), the longer the circling goes on, the less.
    /// </summary>
    private float Wanted()
    {
        double now = crew.Engine.Time.Time;
        if (now - _circledAt > 1.0) return crew.Tuning.SlipMargin;
        return MathF.Max(0f, crew.Tuning.SlipMargin - 0.05f * (float)Math.Max(0, now - _circlingSince - 6));
    }

    /// <summary>Counts this frame as one of circling him.</summary>
    private void Circled(double now)
    {
        if (now - _circledAt > 1.0) _circlingSince = now;
        _circledAt = now;
    }

    /// <summary>
    /// Out of a room with him close by in it: the one way out is a doorway, and a body that comes at it askew meets a
    /// jamb and stops. While the straight run through the middle of the doorway and on a few metres keeps clear of his
    /// reach, it is taken, lined up; until then the pilot circles him in the room (he runs straight at the pilot,
    /// slower, and falls inside the circle), kept towards the doorway. False when the pilot is not in such a room.
    /// </summary>
    private bool SlipOut(Scene scene, DataController dc, FirstPersonController fpsc, Transform cam, Vector3 feet)
    {
        var input = crew.Engine.Input;
        if (RoomAt(feet) is not
            {
                Kind: RoomKind.Management or RoomKind.Library or RoomKind.Room1 or RoomKind.Room2
                or RoomKind.Bathroom or RoomKind.LivingRoom
            } room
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
        float margin = PursuitMargin(_slipWay, feet, crew.Him.Where, crew.Him.HisSpeed(dc), Senses.Breath(dc), 0f, crew.Tuning.SlipLag);
        bool committed = ReferenceEquals(_slipping, way);
        // He walks through a shut leaf; the pilot does not.
        var leaf = way.LeafName is { } name ? scene.Find(name) : null;
        bool shut = leaf is not null && (Senses.IsClosedFixture(dc, leaf) || !SwungOpen(leaf, way));
        double now = crew.Engine.Time.Time;
        if (!shut && (committed ? margin > -0.3f : margin > Wanted() && RunIsClear(scene, feet, _slipWay[0])))
        {
            _slipping = way;
            crew.Line.Status = $"slip out by {way.LeafName ?? way.RoomA}";
            RunOn(scene, dc, fpsc, cam, feet, _slipWay[0]);
            return true;
        }
        _slipping = null;
        if (Flat(feet - crew.Him.Where).Length() >= 6f || crew.Senses.SinceSeen >= 0.6) return false;
        // The way out shut and near, he well off and further from it than the pilot: over to it to press it (the ring
        // may pass it out of reach), then round again while it swings.
        if (leaf is not null && Senses.IsClosedFixture(dc, leaf) && Flat(mid - feet).Length() < 3f
            && Flat(mid - crew.Him.Where).Length() > Flat(mid - feet).Length() + 0.5f && Flat(feet - crew.Him.Where).Length() > 3.2f)
        {
            crew.Line.Status = $"dodge: open {leaf.Name}";
            OpenOnTheRun(scene, dc, fpsc, cam, feet, leaf, way);
            return true;
        }
        crew.Line.Status = "dodge: circle";
        Circled(now);
        Circle(scene, dc, input, fpsc, cam, feet, room,
            leaf is not null && Senses.IsClosedFixture(dc, leaf) ? (leaf, mid + normal * crew.Tuning.ClearOfSwing) : null);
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
        var (c, a, b) = crew.Rings.Ring(scene, room);
        c.Y = feet.Y;
        float Angle(Vector3 p) => MathF.Atan2((p.Z - c.Z) / b, (p.X - c.X) / a);
        float mine = Angle(feet), his = Angle(crew.Him.Where);
        // Well inside the ring, its own bearing from the middle may point straight at him (placed by the middle, him
        // in the doorway): out to the ring on the far side from him.
        float u = (feet.X - c.X) / a, v = (feet.Z - c.Z) / b;
        if (u * u + v * v < 0.36f) mine = his + MathF.PI;
        float apart = Euler.DeltaAngle(his * Euler.Rad2Deg, mine * Euler.Rad2Deg);
        float gap = Flat(feet - crew.Him.Where).Length();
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
        var rel = Flat(crew.Him.Where - feet);
        if (shutLeaf is not null && Flat(AimPoint(shutLeaf) - feet).Length() < 1.8f)
        {
            rel = Flat(AimPoint(shutLeaf) - feet);
            crew.Nav.PressWhenAimed(scene, dc, cam, shutLeaf, 15);
        }
        crew.Nav.Walk(input, fpsc, cam.Position, target + new Vector3(0, cam.Position.Y - feet.Y, 0), feet, YawOf(rel),
            fast: true);
    }

    /// <summary>
    /// On a landing with him close by on it: the flight's way (up or down the stairs, into a flat) is taken while its
    /// first few metres keep clear of his reach; until then the pilot circles him on the landing. False elsewhere.
    /// </summary>
    private bool LandingSlip(Scene scene, DataController dc, FirstPersonController fpsc, Transform cam, Vector3 feet)
    {
        if (RoomAt(feet) is not { Kind: RoomKind.Landing or RoomKind.Lobby } room || RoomAt(crew.Him.Where) != room
            || _fleePath.Corners.Count == 0) return false;
        var input = crew.Engine.Input;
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
        float margin = PursuitMargin(_slipWay, feet, crew.Him.Where, crew.Him.HisSpeed(dc), Senses.Breath(dc), 0f, crew.Tuning.SlipLag);
        double now = crew.Engine.Time.Time;
        if (margin > Wanted())
        {
            // Clear: along the way, straight, at once; a shut door on it is opened by the dodge.
            var next = _fleePath.Corners[_fleeCorner];
            if (ShutDoorOnTheWay(scene, dc, feet, next) is not null) return false;
            crew.Line.Status = "dodge: off the landing";
            RunOn(scene, dc, fpsc, cam, feet, next);
            return true;
        }
        crew.Line.Status = "dodge: circle the landing";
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
        var input = crew.Engine.Input;
        if (Senses.Breath(dc) > 0.5f) input.ControlsHeld.Add(Controls.Sprint);
        next = crew.Nav.AroundLeaf(scene, feet, next);
        crew.Nav.Walk(input, fpsc, cam.Position, next + new Vector3(0, cam.Position.Y - feet.Y, 0), feet, YawOf(next - feet),
            fast: true, feel: false);
    }

    /// <summary>
    /// Runs round him, keeping some 2.5 m off: he runs straight at the pilot, slower than it, so he falls to the inside
    /// of the circle and the way he came in opens up behind him.
    /// </summary>
    private void Dodge(Scene scene, DataController dc, FirstPersonController fpsc, Transform cam, Vector3 feet,
        Vector3? exit)
    {
        var him = crew.Him.Where;
        float hisSpeed = crew.Him.HisSpeed(dc);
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
        crew.Nav.Walk(crew.Engine.Input, fpsc, cam.Position, cam.Position + best * 3f, feet, lookYaw, fast: true, feel: false);
    }

    /// <summary>
    /// The place to run to: of the building's waypoints, the one that keeps the pilot furthest ahead of him, where
    /// his straight-line reach never catches the pilot on the way, preferring places he cannot see from where he is
    /// (and, against his slowest run, places nearer the <paramref name="task"/>).
    /// </summary>
    private Vector3? ChooseRefuge(Scene scene, DataController dc, NavMesh mesh, Vector3 feet, Vector3? task)
    {
        var him = crew.Him.Where;
        var hisStart = mesh.ClosestPoint(him);
        var start = mesh.ClosestPoint(feet);
        float hisSpeed = crew.Him.HisSpeed(dc);
        const float mySpeed = 6f;
        // Against his slowest run a flight is cheap and being held up is what loses the game: of the ways that keep
        // clear of him, one that brings the task nearer counts for more. From his medium run up, not at all.
        float towards = Math.Clamp(3f * (3f - hisSpeed), 0f, 3f);
        Vector3? best = null, fallback = null;
        float bestScore = float.MinValue, bestDanger = float.MinValue;
        // Where he will be in a moment on his way to the pilot: a refuge must be out of his sight from there too.
        var soon = him;
        if (mesh.CalculatePath(hisStart, start, _scratch2, 0.3f)) soon = PointAlong(_scratch2, him, crew.Tuning.SoonMetres);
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

    /// <summary>
    /// A door of a flat or the fourth floor just walked through, open, with him at least 4 m off: the one to shut now.
    /// </summary>
    private GameObject? DoorToShut(Scene scene, DataController dc, Vector3 feet)
    {
        double now = crew.Engine.Time.Time;
        if (_doorToClose is { } pending)
        {
            // A leaf swung away from the pilot may never come under the crosshair: stood there pressing, the pilot
            // was caught. Given up after a moment, and left alone a while.
            if (now - _doorTriedSince > crew.Tuning.DoorShutGiveUpSeconds)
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
                || leaf == _doorTried && now - _doorTriedSince > crew.Tuning.DoorShutGiveUpSeconds
                    && now - _doorTriedSince < crew.Tuning.DoorShutGiveUpSeconds + crew.Tuning.DoorShutLeaveSeconds) continue;
            // Only a door he is behind: he must be further from it than the pilot, and not right at it. Where he is
            // by ear counts over where he was last seen, long ago.
            var him = crew.Him.Where;
            float hisD = Flat(him - centre).Length();
            // The leaf takes a moment to swing shut: he must not be at it by then.
            if (hisD < 2.5f + crew.Him.HisSpeed(dc) * 0.6f || hisD < d + 1f || MathF.Abs(him.Y - feet.Y) > 2f) continue;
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
}
