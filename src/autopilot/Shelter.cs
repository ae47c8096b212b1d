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
/// <param name="crew">What it works with: the engine, its line, senses, legs, his whereabouts and the numbers.</param>
internal sealed class Shelter(Crew crew)
{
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
        var input = crew.Engine.Input;
        double now = crew.Engine.Time.Time;
        var room = _shelterRoom!;
        var door = _shelterDoor!;
        var o = _shelterOpening!;
        var centre = o.Middle;
        var inward = o.Facing(room.Centre);
        bool closed = Senses.IsClosedFixture(dc, door);
        if (crew.Senses.SinceSeen < 0.3 || now - _shelterSince > 90)
        {
            // Seen in here: run (the next frame chooses where).
            mood = Evader.Moods.Calm;
            crew.Nav.Replan();
            return crew.Senses.SinceSeen < 0.3;
        }
        if (!closed && now - _shelterSince < 12)
        {
            crew.Line.Status = $"shelter: shut {door.Name}";
            var spot = centre + inward * 1.2f;
            if (Flat(spot - feet).Length() > 0.35f)
            {
                crew.Nav.WalkTo(scene, mesh, input, fpsc, cam, feet, spot, false);
                return true;
            }
            Navigator.LookAt(input, fpsc, cam.Position, AimPoint(door), fast: true);
            if (crew.Nav.PressWhenAimed(scene, dc, cam, door, 20))
            {
                crew.Tally.DoorsShut++;
                _shelterQuietSince = now;
            }
            return true;
        }
        if (!closed)
        {
            // Could not shut it (or he opened it): give the room up.
            mood = Evader.Moods.Calm;
            crew.Nav.Replan();
            return false;
        }
        // Wait away from the door, out of the line of it.
        crew.Line.Status = "shelter: listening";
        var far = room.Centre + inward * 1.5f;
        if (Flat(far - feet).Length() > 0.6f)
        {
            crew.Nav.WalkTo(scene, mesh, input, fpsc, cam, feet, far, false);
            return true;
        }
        Navigator.LookAt(input, fpsc, cam.Position, AimPoint(door));
        if (crew.Senses.SinceHeard < 0.6 && (crew.Senses.HeardDistance < 12f * crew.Him.Wary(dc) || crew.Senses.Approaching)) _shelterQuietSince = now;
        if (now - _shelterQuietSince > 6 && now - _shelterSince > 10)
        {
            mood = Evader.Moods.Calm;
            crew.Nav.Replan();
            return false;
        }
        return true;
    }
}
