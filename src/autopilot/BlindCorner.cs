using System.Numerics;
using VoskarGame.Level;
using VoskarGame.Platform;
using VoskarGame.State;
using static VoskarGame.Autopilot.BlockMap;
using static VoskarGame.Autopilot.Geometry;

namespace VoskarGame.Autopilot;

/// <summary>
/// In a room of the fourth floor while his steps are near, unseen: still beside the door, out of every line through
/// the doorway, until his steps have gone; over to the room's far side when they reach its door.
/// </summary>
/// <param name="crew">What it works with: the engine, its line, senses, legs, his whereabouts and the numbers.</param>
internal sealed class BlindCorner(Crew crew)
{
    private double _blindSince = double.NaN;

    /// <summary>
    /// In a room of the fourth floor, not seen lately, his steps near (coming up the stairs or about on the landing):
    /// every way out of that floor is a dead end or his, and he would see the pilot take it. Beside the door, where
    /// no line through the doorway reaches, still, until his steps have gone (for two minutes at most); seen, the
    /// flight takes over. True while it keeps there.
    /// </summary>
    public bool Keep(Scene scene, DataController dc, NavMesh mesh, Vector3 feet, FirstPersonController fpsc,
        Transform cam, bool fleeing)
    {
        double now = crew.Engine.Time.Time;
        // crew.Headway.Held up long, it goes out regardless: he may walk the flights below for a quarter of an hour, and each
        // step of his would keep it in.
        if (crew.Senses.SinceSeen < crew.Tuning.MemorySeconds || crew.Headway.Held > crew.Tuning.HeldLonger
            || RoomAt(feet) is not { Kind: RoomKind.Management or RoomKind.Library } room)
        {
            _blindSince = double.NaN;
            return false;
        }
        bool keeping = !double.IsNaN(_blindSince);
        // Once there, only his going lets the pilot out: out and back at the door is what he would see. Fallen silent
        // near by, he stands (on the landing, say) until his next walk: not gone until that is heard, unless held up
        // long (he may keep to that floor for minutes).
        double quiet = !keeping ? 1.5 : crew.Senses.HeardRaw < crew.Tuning.StandingNearMetres && crew.Headway.Held < crew.Tuning.HeldLong ? crew.Senses.StandSeconds : 4;
        bool near = crew.Senses.SinceHeard < quiet && crew.Senses.HeardRaw < (keeping ? 16f : 12f);
        if (!near || keeping && now - _blindSince > crew.Tuning.BlindCornerSeconds)
        {
            if (!near) _blindSince = double.NaN;
            return false;
        }
        if (!keeping) _blindSince = now;
        crew.Line.Status = "blind corner: listening";
        var input = crew.Engine.Input;
        input.ControlsHeld.Remove(Controls.Sprint);
        float side = room.Kind == RoomKind.Management ? 1f : -1f;
        // A step in from the door's wall and off to the side: through a doorway in that wall, no line from the
        // landing or the stairs gets there.
        var spot = new Vector3(side * 5.0f, room.Y, -2.5f);
        // His steps at the door, on this floor: he is coming in, and beside the door he is on the pilot before he is
        // in view. Over to the far side of the room's free middle, where there is room to go round him.
        if (crew.Senses.HeardFloor == Player.CaptionFloor.Same && crew.Senses.SinceHeard < 1.5 && crew.Senses.HeardRaw < crew.Tuning.BlindCornerLeaveMetres
            && WayOut(room) is { } way)
        {
            var (centre, a, b) = crew.Rings.Ring(scene, room);
            var away = Flat(centre - way.Middle);
            if (away.LengthSquared() > 1e-4f) spot = centre + Vector3.Normalize(away) * MathF.Min(a, b) * 0.8f;
            crew.Line.Status = "blind corner: away from the door";
        }
        if (Flat(spot - feet).Length() > 0.4f)
        {
            crew.Nav.WalkTo(scene, mesh, input, fpsc, cam, feet, spot, fleeing);
            return true;
        }
        Navigator.LookAt(input, fpsc, cam.Position, new Vector3(side * 4f, cam.Position.Y, 0f));
        return true;
    }
}
