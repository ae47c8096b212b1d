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
internal sealed class BlindCorner
{
    private readonly PilotTuning _tuning;
    private readonly Engine _engine;
    private readonly StatusLine _line;
    private readonly Senses _senses;
    private readonly Navigator _nav;
    private readonly Headway _headway;
    private readonly Rings _rings;

    /// <param name="engine">The engine whose input it writes and whose clock it reads.</param>
    /// <param name="line">Where it says what it is doing.</param>
    /// <param name="senses">What it knows of him.</param>
    /// <param name="nav">Its legs and the turn of its head.</param>
    /// <param name="headway">How long caution has held it up.</param>
    /// <param name="rings">The rings to circle him on, per room.</param>
    /// <param name="tuning">The numbers it judges by.</param>
    public BlindCorner(Engine engine, StatusLine line, Senses senses, Navigator nav, Headway headway, Rings rings, PilotTuning tuning)
    {
        _tuning = tuning;
        _engine = engine;
        _line = line;
        _senses = senses;
        _nav = nav;
        _headway = headway;
        _rings = rings;
    }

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
        double now = _engine.Time.Time;
        // _headway.Held up long, it goes out regardless: he may walk the flights below for a quarter of an hour, and each
        // step of his would keep it in.
        if (_senses.SinceSeen < _tuning.MemorySeconds || _headway.Held > _tuning.HeldLonger
            || RoomAt(feet) is not { Kind: RoomKind.Management or RoomKind.Library } room)
        {
            _blindSince = double.NaN;
            return false;
        }
        bool keeping = !double.IsNaN(_blindSince);
        // Once there, only his going lets the pilot out: out and back at the door is what he would see. Fallen silent
        // near by, he stands (on the landing, say) until his next walk: not gone until that is heard, unless held up
        // long (he may keep to that floor for minutes).
        double quiet = !keeping ? 1.5 : _senses.HeardRaw < _tuning.StandingNearMetres && _headway.Held < _tuning.HeldLong ? _senses.StandSeconds : 4;
        bool near = _senses.SinceHeard < quiet && _senses.HeardRaw < (keeping ? 16f : 12f);
        if (!near || keeping && now - _blindSince > _tuning.BlindCornerSeconds)
        {
            if (!near) _blindSince = double.NaN;
            return false;
        }
        if (!keeping) _blindSince = now;
        _line.Status = "blind corner: listening";
        var input = _engine.Input;
        input.ControlsHeld.Remove(Controls.Sprint);
        float side = room.Kind == RoomKind.Management ? 1f : -1f;
        // A step in from the door's wall and off to the side: through a doorway in that wall, no line from the
        // landing or the stairs gets there.
        var spot = new Vector3(side * 5.0f, room.Y, -2.5f);
        // His steps at the door, on this floor: he is coming in, and beside the door he is on the pilot before he is
        // in view. Over to the far side of the room's free middle, where there is room to go round him.
        if (_senses.HeardFloor == Player.CaptionFloor.Same && _senses.SinceHeard < 1.5 && _senses.HeardRaw < _tuning.BlindCornerLeaveMetres
            && WayOut(room) is { } way)
        {
            var (centre, a, b) = _rings.Ring(scene, room);
            var away = Flat(centre - way.Middle);
            if (away.LengthSquared() > 1e-4f) spot = centre + Vector3.Normalize(away) * MathF.Min(a, b) * 0.8f;
            _line.Status = "blind corner: away from the door";
        }
        if (Flat(spot - feet).Length() > 0.4f)
        {
            _nav.WalkTo(scene, mesh, input, fpsc, cam, feet, spot, fleeing);
            return true;
        }
        Navigator.LookAt(input, fpsc, cam.Position, new Vector3(side * 4f, cam.Position.Y, 0f));
        return true;
    }
}
