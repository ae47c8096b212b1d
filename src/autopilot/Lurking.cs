using System.Numerics;
using VoskarGame.Platform;
using static VoskarGame.Autopilot.Geometry;

namespace VoskarGame.Autopilot;

/// <summary>
/// Out of his sight after a flight, keeping still: watching the way he would come and listening, until his steps
/// have been quiet or far for a while.
/// </summary>
internal sealed class Lurking
{
    private readonly PilotTuning _tuning;
    private readonly Engine _engine;
    private readonly StatusLine _line;
    private readonly Senses _senses;
    private readonly Navigator _nav;
    private readonly Whereabouts _him;
    private readonly Headway _headway;

    /// <param name="engine">The engine whose input it writes and whose clock it reads.</param>
    /// <param name="line">Where it says what it is doing.</param>
    /// <param name="senses">What it knows of him.</param>
    /// <param name="nav">Its legs and the turn of its head.</param>
    /// <param name="him">Where he probably is, and how fast he runs.</param>
    /// <param name="headway">How long caution has held it up.</param>
    /// <param name="tuning">The numbers it judges by.</param>
    public Lurking(Engine engine, StatusLine line, Senses senses, Navigator nav, Whereabouts him, Headway headway, PilotTuning tuning)
    {
        _tuning = tuning;
        _engine = engine;
        _line = line;
        _senses = senses;
        _nav = nav;
        _him = him;
        _headway = headway;
    }

    private readonly NavPath _scratch = new();

    private double _lurkSince;

    /// <summary>Starts keeping still now.</summary>
    public void Begin(double now) => _lurkSince = now;


    /// <summary>
    /// Out of his sight, keeping still: watching the way he would come (towards where he last saw the pilot) and
    /// listening, until his steps have been quiet or far for a while.
    /// </summary>
    public bool Keep(NavMesh mesh, Vector3 feet, FirstPersonController fpsc, Transform cam, ref Evader.Moods mood)
    {
        var input = _engine.Input;
        double now = _engine.Time.Time;
        input.ControlsHeld.Remove(Controls.Sprint);
        if (now - _lurkSince > 40)
        {
            // Waited long enough: he is most likely elsewhere by now.
            _senses.ForgetSighting();
            _him.Forget();
            mood = Evader.Moods.Calm;
            _nav.Replan();
            return false;
        }
        _line.Status = "lurk: listening";
        if (now - _lurkPlannedAt > 1.0)
        {
            _lurkPlannedAt = now;
            // Where he was last seen, or, his steps coming near since, where they are: watching the way he was not
            // coming, it let him walk up from behind.
            var from = _senses.SinceHeard < 1.5 && _senses.HeardPlaceHolds(feet, _headway.Held) && _senses.HeardRaw < _tuning.LurkTurnMetres
                ? _senses.HeardPlace
                : _senses.GuessedPosition;
            _lurkLook = from;
            if (mesh.CalculatePath(mesh.ClosestPoint(feet), mesh.ClosestPoint(from), _scratch, 0.3f))
                foreach (var c in _scratch.Corners)
                    if (Flat(c - feet).Length() > 1.0f)
                    {
                        _lurkLook = c;
                        break;
                    }
        }
        Navigator.LookAt(input, fpsc, cam.Position, _lurkLook with { Y = cam.Position.Y });
        return true;
    }

    private double _lurkPlannedAt = double.NegativeInfinity;
    private Vector3 _lurkLook;

}
