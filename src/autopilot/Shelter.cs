using System.Numerics;
using VoskarGame.Level;
using VoskarGame.Platform;
using VoskarGame.State;
using static VoskarGame.Autopilot.Geometry;

namespace VoskarGame.Autopilot;

/// <summary>
/// Shut in a room of a flat: to the door from inside, press it shut, then over to the far side, and still there
/// until his steps are gone. Seen, or the door opened by him, fleeing takes over.
/// </summary>
internal sealed class Shelter
{
    private readonly Engine _engine;
    private readonly StatusLine _line;
    private readonly Senses _senses;
    private readonly Navigator _nav;
    private readonly Whereabouts _him;
    private readonly Tally _tally;

    /// <param name="engine">The engine whose input it writes and whose clock it reads.</param>
    /// <param name="line">Where it says what it is doing.</param>
    /// <param name="senses">What it knows of him.</param>
    /// <param name="nav">Its legs and the turn of its head.</param>
    /// <param name="him">Where he probably is, and how fast he runs.</param>
    /// <param name="tally">Where its deeds are counted.</param>
    public Shelter(Engine engine, StatusLine line, Senses senses, Navigator nav, Whereabouts him, Tally tally)
    {
        _engine = engine;
        _line = line;
        _senses = senses;
        _nav = nav;
        _him = him;
        _tally = tally;
    }

    /// <summary>Shelters from now on in <paramref name="room"/>, behind <paramref name="door"/> of <paramref name="opening"/>.</summary>
    public void Begin(RoomSpec room, GameObject door, OpeningSpec opening, double now)
    {
        _shelterRoom = room;
        _shelterDoor = door;
        _shelterOpening = opening;
        _shelterSince = now;
    }

    private RoomSpec? _shelterRoom;
    private GameObject? _shelterDoor;
    private OpeningSpec? _shelterOpening;
    private double _shelterSince, _shelterQuietSince;

    /// <summary>
    /// Shut in a room: to the door from inside, press it shut, then back to the far side of the room, and wait there
    /// until his steps are gone. Seen, or the door opened by him: fleeing takes over.
    /// </summary>
    public bool Keep(Scene scene, DataController dc, NavMesh mesh, Vector3 feet, FirstPersonController fpsc,
        Transform cam, ref Evader.Moods mood)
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
            mood = Evader.Moods.Calm;
            _nav.Replan();
            return _senses.SinceSeen < 0.3;
        }
        if (!closed && now - _shelterSince < 12)
        {
            _line.Status = $"shelter: shut {door.Name}";
            var spot = centre + inward * 1.2f;
            if (Flat(spot - feet).Length() > 0.35f)
            {
                _nav.WalkTo(scene, mesh, input, fpsc, cam, feet, spot, false);
                return true;
            }
            Navigator.LookAt(input, fpsc, cam.Position, AimPoint(door), fast: true);
            if (_nav.PressWhenAimed(scene, dc, cam, door, 20))
            {
                _tally.DoorsShut++;
                _shelterQuietSince = now;
            }
            return true;
        }
        if (!closed)
        {
            // Could not shut it (or he opened it): give the room up.
            mood = Evader.Moods.Calm;
            _nav.Replan();
            return false;
        }
        // Wait away from the door, out of the line of it.
        _line.Status = "shelter: listening";
        var far = room.Centre + inward * 1.5f;
        if (Flat(far - feet).Length() > 0.6f)
        {
            _nav.WalkTo(scene, mesh, input, fpsc, cam, feet, far, false);
            return true;
        }
        Navigator.LookAt(input, fpsc, cam.Position, AimPoint(door));
        if (_senses.SinceHeard < 0.6 && (_senses.HeardDistance < 12f * _him.Wary(dc) || _senses.Approaching)) _shelterQuietSince = now;
        if (now - _shelterQuietSince > 6 && now - _shelterSince > 10)
        {
            mood = Evader.Moods.Calm;
            _nav.Replan();
            return false;
        }
        return true;
    }
}
