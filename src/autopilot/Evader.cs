using System.Numerics;
using VoskarGame.Level;
using VoskarGame.Platform;
using VoskarGame.State;
using static VoskarGame.Autopilot.BlockMap;
using static VoskarGame.Autopilot.Geometry;

namespace VoskarGame.Autopilot;

/// <summary>
/// Staying alive. Seen by him (and if he is in view, he sees the pilot: his sight reaches every way), the pilot
/// turns away and sprints for the place that leaves it furthest ahead of him and out of his sight, glancing back
/// now and then; through a door it shuts the door behind it. Once he is lost it may step into a locker nearby and
/// shut it, and waits there until his steps fade. Loud steps of a Voskar it cannot see make it look round.
/// </summary>
internal sealed class Evader
{
    private readonly PilotTuning _tuning;
    /// <summary>What keeps the pilot busy with him: nothing, running, keeping still out of sight, a locker, a room.</summary>
    public enum Moods { Calm, Flee, Lurk, Hide, Shelter }

    private readonly Engine _engine;
    private readonly StatusLine _line;
    private readonly Senses _senses;
    private readonly Navigator _nav;
    private readonly Headway _headway;
    private readonly Whereabouts _him;
    private readonly Tally _tally = new();
    private readonly Flight _flight;
    private readonly LockerHiding _hiding;
    private readonly Shelter _shelter;
    private readonly BlindCorner _blindCorner;
    private readonly Lurking _lurking;
    private readonly StairWait _stairWait;

    /// <param name="engine">The engine whose input it writes.</param>
    /// <param name="line">Where it says what it is doing.</param>
    /// <param name="senses">What it knows of him.</param>
    /// <param name="nav">Its legs and the turn of its head.</param>
    /// <param name="headway">How long caution has held it up.</param>
    /// <param name="finder">The lockers it knows of.</param>
    /// <param name="tuning">The numbers it judges by.</param>
    public Evader(Engine engine, StatusLine line, Senses senses, Navigator nav, Headway headway, IFinder finder,
        PilotTuning tuning)
    {
        _tuning = tuning;
        _engine = engine;
        _line = line;
        _senses = senses;
        _nav = nav;
        _headway = headway;
        _him = new Whereabouts(engine, senses, tuning);
        var rings = new Rings();
        var crew = new Crew(engine, line, senses, nav, _him, headway, _tally, rings, finder, tuning);
        _flight = new Flight(crew);
        _hiding = new LockerHiding(crew, _flight);
        _shelter = new Shelter(crew);
        _blindCorner = new BlindCorner(crew);
        _lurking = new Lurking(crew);
        _stairWait = new StairWait(crew);
    }

    private Moods _mood;

    /// <summary>What keeps it busy with him now.</summary>
    public Moods Mood => _mood;

    /// <summary>Whether the way to the task was last judged clear of him.</summary>
    public bool TaskSafe => _taskSafe;

    /// <summary>His chasing speed as the pilot reckons it now, m/s.</summary>
    public float HisSpeed(DataController dc) => _him.HisSpeed(dc);

    /// <summary>Seen lately and going about the task regardless: sprint.</summary>
    public bool Hurry => _hurry;
    /// <summary>Times the pilot has fled; for the report and the tests.</summary>
    public int Flights => _tally.Flights;

    /// <summary>Times it shut itself in a locker.</summary>
    public int Hidings => _tally.Hidings;

    /// <summary>Doors it shut behind it while fleeing.</summary>
    public int DoorsShut => _tally.DoorsShut;

    /// <summary>
    /// Takes the controls when Voskar is a danger. Returns false when the pilot may go about its task this frame:
    /// when he is not known to be near, or when the way to the task keeps clear of his reach.
    /// </summary>
    public bool Evade(Scene scene, DataController dc, NavMesh mesh, Vector3 feet, Goal? goal)
    {
        var input = _engine.Input;
        var fpsc = dc.Player.GetRequired<FirstPersonController>();
        var cam = dc.FPScam.Transform;
        double now = _engine.Time.Time;
        _flight.Learn(scene, mesh);
        _hurry = false;

        // Invisible to him (the sandbox's switch, shown on its panel): nothing to fear.
        if (dc.Player.Layer != Layers.NameToLayer("Player"))
        {
            _mood = Moods.Calm;
            return false;
        }
        if (_mood == Moods.Hide) return _hiding.Hide(scene, dc, mesh, feet, ref _mood);
        if (_mood == Moods.Shelter) return _shelter.Keep(scene, dc, mesh, feet, fpsc, cam, ref _mood);

        // In a flat, unseen, his steps coming closer: shut oneself in before he is at the door. A room with a door
        // is shut; in the living room or the hall, the flat's locker.
        if (_mood == Moods.Calm && _senses.SinceSeen > 3 && _senses.SinceHeard < 0.6 && _senses.Approaching && _senses.HeardDistance < 9f * _him.Wary(dc)
            && Held < _tuning.HeldLong && RoomAt(feet) is { } room && room.Floor <= 3
                && room.Kind is not (RoomKind.Lobby or RoomKind.Landing))
        {
            if (room.Kind is RoomKind.Room1 or RoomKind.Room2 or RoomKind.Bathroom && DoorOf(room) is { } opening
                && scene.Find(opening.LeafName!) is { } leaf && !Senses.IsClosedFixture(dc, leaf))
            {
                _mood = Moods.Shelter;
                _shelter.Begin(room, leaf, opening, now);
                _nav.Replan();
                return _shelter.Keep(scene, dc, mesh, feet, fpsc, cam, ref _mood);
            }
            if (room.Kind is RoomKind.LivingRoom or RoomKind.Hallway
                && _hiding.NearLocker(scene, dc, mesh, feet) is { } locker)
            {
                _mood = Moods.Hide;
                _hiding.BeginHiding(locker, now, panic: false, counted: true);
                return _hiding.Hide(scene, dc, mesh, feet, ref _mood);
            }
        }

        if (_blindCorner.Keep(scene, dc, mesh, feet, fpsc, cam, fleeing: _mood == Moods.Flee)) return true;

        // Placed by ear since he was last seen: where his steps are, or where they stopped (he is silent only while he
        // stands), until that spot is seen empty.
        if (_senses.HeardPlaceHolds(feet, Held)) _him.Place(_senses.HeardPlace, now + 0.3);
        // His breathing very close says he stands there now, wherever his last steps were put.
        if (_senses.BreathNear(Player.CaptionTexts.VeryCloseMetres)) _him.Place(_senses.BreathPlace, now + 0.3);
        // Remembered from a sighting, or heard close by since: he is about.
        bool known = _senses.SinceSeen < _tuning.MemorySeconds || _him.Placed(now);
        // Held up too long by caution: take more risk, in the end only running from him while he is in view.
        double held = Held;
        bool heardNear = _him.Placed(now) && Reach(_him.PlacedAt, feet) < (held > _tuning.HeldLonger ? 7f : 10f);
        if (held > _tuning.HeldLonger) known = _senses.SinceSeen < 3 || heardNear;
        else if (held > _tuning.HeldLong) known = _senses.SinceSeen < 6 || heardNear;
        if (!known)
        {
            _mood = Moods.Calm;
            input.ControlsHeld.Remove(Controls.Sprint);
            // Loud steps of a Voskar out of view: look round for him.
            if (_senses.SinceHeard < 0.6 && _senses.HeardDistance < 9f && now > _nav.LookoutUntil + 2.5)
                _nav.LookRound(now, fpsc.Yaw, _senses.HeardPan >= 0 ? 1 : -1);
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
            if (_mood != Moods.Calm) _nav.Replan();
            _mood = Moods.Calm;
            // Seen, he is chasing: sprint on while there is breath.
            _hurry = _senses.SinceSeen < 2;
            if (_hurry && Senses.Breath(dc) > 0.5f) input.ControlsHeld.Add(Controls.Sprint);
            else input.ControlsHeld.Remove(Controls.Sprint);
            return false;
        }

        if (_mood == Moods.Calm)
        {
            _mood = Moods.Flee;
            _flight.ForgetRefuge();
            _tally.Flights++;
        }
        // Seen in a flat, whose only way out he is likely to hold: its locker, shut, is out of his reach and his
        // sight. Make for it while the lead allows getting in and shutting it before he is there.
        if (RoomAt(feet) is { Floor: <= 3, Kind: not (RoomKind.Lobby or RoomKind.Landing) }
            && _hiding.LockerInTime(scene, dc, mesh, feet) is { } refugeLocker)
        {
            _mood = Moods.Hide;
            _hiding.BeginHiding(refugeLocker, now, panic: true, counted: true);
            return _hiding.Hide(scene, dc, mesh, feet, ref _mood);
        }
        // At the refuge and out of his sight: into the flat's locker when there is one, else wait and watch.
        bool atRefuge = _flight.AtRefuge(feet);
        if (_senses.SinceSeen > 1.5 && (atRefuge || _mood == Moods.Lurk))
        {
            input.ControlsHeld.Remove(Controls.Sprint);
            if (_mood != Moods.Lurk && Held < _tuning.HeldLong && _hiding.NearLocker(scene, dc, mesh, feet) is { } locker)
            {
                _mood = Moods.Hide;
                _hiding.BeginHiding(locker, now, panic: false, counted: false);
                return _hiding.Hide(scene, dc, mesh, feet, ref _mood);
            }
            if (_mood != Moods.Lurk) _lurking.Begin(now);
            _mood = Moods.Lurk;
            if (_senses.SinceSeen < 0.25) _mood = Moods.Flee;
            return _lurking.Keep(mesh, feet, fpsc, cam, ref _mood);
        }
        _mood = Moods.Flee;
        _flight.Flee(scene, dc, mesh, feet, fpsc, cam, goal?.Target.Transform.Position);
        return true;
    }

    /// <summary>How long caution has held the pilot up: game seconds without headway.</summary>
    private double Held => _headway.Held;


    private bool _taskSafe = true, _hurry;
    private double _judgedAt = double.NegativeInfinity;

    /// <summary>About to take the stairs with his steps close: waits at their foot (see <see cref="StairWait"/>).</summary>
    public bool WaitAtStairs(DataController dc, Vector3 feet) => _stairWait.WaitAtStairs(dc, feet);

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
        var him = _him.Where;
        var eye = him + new Vector3(0, 2.3f, 0);
        // The slower he runs, the nearer he may be: seen a few seconds of his run away, he is left behind. At the
        // fastest run he closes more than the pilot's breath makes up for: a wider berth.
        float hisRun = _him.HisSpeed(dc);
        float keep = Math.Clamp(hisRun * 1.85f, 3.6f, _him.CalmRun >= _tuning.FastRun ? 8.5f : 5.5f),
            sightRange = Math.Clamp(hisRun * 4f, 6f, 16f);
        foreach (var c in _judgePath.Corners)
        {
            float seg = Vector3.Distance(prev, c);
            for (float s = 0; s <= seg; s += 0.5f)
            {
                var q = Vector3.Lerp(prev, c, seg > 0 ? s / seg : 0);
                clear = MathF.Min(clear, Apart(q, him));
                if (_senses.SinceSeen < _tuning.MemorySeconds) clear = MathF.Min(clear, Apart(q, _senses.MySeenPos));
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

    // ---- fleeing ----

    // ---- hiding ----

}
