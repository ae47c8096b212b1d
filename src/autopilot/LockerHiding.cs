using System.Numerics;
using VoskarGame.Platform;
using VoskarGame.State;
using static VoskarGame.Autopilot.Geometry;

namespace VoskarGame.Autopilot;

/// <summary>
/// Hiding in a flat's locker: to it (opening it from outside if shut), in, the door shut from inside, and still
/// until his steps fade; then out again. Seen on the way (unless he was already close behind), fleeing takes over.
/// </summary>
/// <param name="crew">What it works with: the engine, its line, senses, legs, his whereabouts and the numbers.</param>
/// <param name="flight">The flight, whose refuge a hiding drops.</param>
internal sealed class LockerHiding(Crew crew, Flight flight)
{
    private readonly NavPath _scratch = new();

    // Hiding.
    private Hideout _locker;
    private double _hideStartedAt, _quietSince;
    private int _hideStep;
    private bool _linedUp;
    private double _lockerBannedUntil = double.NegativeInfinity;

    /// <summary>The locker of the flat the pilot is in, when a short walk away and open (or openable).</summary>
    public Hideout? NearLocker(Scene scene, DataController dc, NavMesh mesh, Vector3 feet)
    {
        if (crew.Engine.Time.Time < _lockerBannedUntil) return null;
        foreach (var hideout in crew.Finder.Hideouts(scene))
        {
            var frame = hideout.Frame;
            if (MathF.Abs(frame.Transform.Position.Y - feet.Y) > 1f) continue;
            if (Vector3.Distance(frame.Transform.Position, feet) > 12f) continue;
            if (!mesh.CalculatePath(mesh.ClosestPoint(feet), mesh.ClosestPoint(frame.Transform.Position), _scratch,
                0.3f) || _scratch.Length > 14f) continue;
            return hideout;
        }
        return null;
    }

    /// <summary>
    /// True while making for a locker with him after the pilot: being seen on the way does not call it off.
    /// </summary>
    private bool _hidePanic;

    /// <summary>
    /// The flat's locker when the pilot can be in it with the door shut before he can be at it: the walk there, a
    /// press to open it if shut, a step in and a press to shut it, against his run at it.
    /// </summary>
    public Hideout? LockerInTime(Scene scene, DataController dc, NavMesh mesh, Vector3 feet)
    {
        if (NearLocker(scene, dc, mesh, feet) is not { } hideout) return null;
        var (frame, door) = hideout;
        float mine = _scratch.Length / 6f + (Senses.IsClosedFixture(dc, door) ? 1.5f : 0f) + 1.8f;
        float his = MathF.Max(0, Apart(crew.Him.Where, frame.Transform.Position) - 1f) / crew.Him.HisSpeed(dc);
        // Far behind, he is better left behind by running; the locker is for when he would be at the pilot soon.
        return mine < his && his < crew.Tuning.PanicSeconds ? hideout : null;
    }

    /// <summary>
    /// Turns to hiding in <paramref name="locker"/> from this moment: <paramref name="panic"/> when he is close behind,
    /// <paramref name="counted"/> when it is a new hiding for the run's figures (not a return to the same locker).
    /// </summary>
    public void BeginHiding(Hideout locker, double now, bool panic, bool counted)
    {
        _locker = locker;
        _hideStep = 0;
        _hideStartedAt = now;
        _hidePanic = panic;
        crew.Nav.Replan();
        if (counted) crew.Tally.Hidings++;
    }

    public bool Hide(Scene scene, DataController dc, NavMesh mesh, Vector3 feet, ref Evader.Moods mood)
    {
        var input = crew.Engine.Input;
        var fpsc = dc.Player.GetRequired<FirstPersonController>();
        var cam = dc.FPScam.Transform;
        double now = crew.Engine.Time.Time;
        var (locker, door) = _locker;
        bool closed = Senses.IsClosedFixture(dc, door);
        var inside = locker.Transform.Position;
        // Give up when seen on the way or after too long; fleeing takes over again.
        if (crew.Senses.SinceSeen < 0.25 && _hideStep < 3 && !_hidePanic || now - _hideStartedAt > 90)
        {
            mood = crew.Senses.SinceSeen < 0.25 ? Evader.Moods.Flee : Evader.Moods.Calm;
            flight.ForgetRefuge();
            return mood == Evader.Moods.Flee;
        }
        if (_hideStep < 3 && now - _hideStartedAt > 15)
        {
            mood = Evader.Moods.Calm;
            crew.Nav.Replan();
            _lockerBannedUntil = now + 60;
            return false;
        }
        switch (_hideStep)
        {
            case 0: // open it from outside if shut
                crew.Line.Status = $"hide: to {locker.Name}";
                if (closed)
                {
                    var front = inside + locker.Transform.Forward * 1.3f;
                    if (Flat(front - feet).Length() > 0.5f)
                    {
                        crew.Nav.WalkTo(scene, mesh, input, fpsc, cam, feet, front, false);
                        return true;
                    }
                    Navigator.LookAt(input, fpsc, cam.Position, AimPoint(door));
                    if (crew.Nav.PressWhenAimed(scene, dc, cam, door, 20)) crew.Nav.SettleUntil(now + 0.7);
                    return true;
                }
                _hideStep = 1;
                _linedUp = false;
                return true;
            case 1: // step in
                crew.Line.Status = $"hide: into {locker.Name}";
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
                    if (crew.Nav.Settling(now))
                    {
                        // The door is still swinging open.
                        input.Move = Vector2.Zero;
                        return true;
                    }
                    if (_linedUp) crew.Nav.Walk(input, fpsc, cam.Position, inside + new Vector3(0, cam.Position.Y - feet.Y, 0),
                        feet, null, fast: false, feel: false);
                    else crew.Nav.WalkTo(scene, mesh, input, fpsc, cam, feet, front, false);
                    // Not in after a while (something in the way): give the locker up for now.
                    if (now - _hideStartedAt > 12)
                    {
                        mood = Evader.Moods.Calm;
                        crew.Nav.Replan();
                        _lockerBannedUntil = now + 60;
                    }
                    return true;
                }
                _hideStep = 2;
                return true;
            case 2: // shut the door from inside
                crew.Line.Status = $"hide: shut {door.Name}";
                if (!closed)
                {
                    Navigator.LookAt(input, fpsc, cam.Position, AimPoint(door));
                    crew.Nav.PressWhenAimed(scene, dc, cam, door, 20);
                    if (now - _hideStartedAt > 25) { _hideStep = 3; _quietSince = now; }
                    return true;
                }
                crew.Tally.Hidings++;
                _hideStep = 3;
                _quietSince = now;
                return true;
            case 3: // wait for his steps to fade
                crew.Line.Status = "hide: listening";
                input.Move = Vector2.Zero;
                // Near, or coming closer and not far: not yet. His rounds of the stair core go on for ever, so after a
                // while only steps close by keep the pilot in.
                bool longIn = now - _hideStartedAt > 30;
                if (crew.Senses.SinceHeard < 0.5
                    && (crew.Senses.HeardDistance < (longIn ? 7f : 10f) * crew.Him.Wary(dc) || !longIn && crew.Senses.Approaching
                        && crew.Senses.HeardDistance < 14f * crew.Him.Wary(dc))) _quietSince = now;
                // Fallen silent close by: he stands outside. Not out until his steps are heard going.
                if (crew.Senses.HeardPlaceHolds(feet, crew.Headway.Held) && crew.Senses.SinceHeard >= 0.5 && crew.Senses.HeardRaw < 6f) _quietSince = now;
                if (now - _quietSince < 6 || now - _hideStartedAt < 8) return true;
                _hideStep = 4;
                return true;
            default: // out again
                crew.Line.Status = "hide: out";
                if (Senses.IsClosedFixture(dc, door))
                {
                    Navigator.LookAt(input, fpsc, cam.Position, AimPoint(door));
                    if (crew.Nav.PressWhenAimed(scene, dc, cam, door, 20)) crew.Nav.SettleUntil(now + 0.7);
                    return true;
                }
                var outside = inside + locker.Transform.Forward * 1.4f;
                if (Flat(outside - feet).Length() > 0.4f && now - _hideStartedAt < 120)
                {
                    crew.Nav.Walk(input, fpsc, cam.Position, outside + new Vector3(0, cam.Position.Y - feet.Y, 0), feet, null,
                        fast: false, feel: false);
                    return true;
                }
                mood = Evader.Moods.Calm;
                crew.Nav.Replan();
                crew.Nav.Moved(now);
                return false;
        }
    }
}
