using System.Numerics;
using VoskarGame.Platform;
using static VoskarGame.Autopilot.Geometry;

namespace VoskarGame.Autopilot;

/// <summary>
/// Out of his sight after a flight, keeping still: watching the way he would come and listening, until his steps
/// have been quiet or far for a while.
/// </summary>
/// <param name="crew">What it works with: the engine, its line, senses, legs, his whereabouts and the numbers.</param>
internal sealed class Lurking(Crew crew)
{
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
        var input = crew.Engine.Input;
        double now = crew.Engine.Time.Time;
        input.ControlsHeld.Remove(Controls.Sprint);
        if (now - _lurkSince > 40)
        {
            // Waited long enough: he is most likely elsewhere by now.
            crew.Senses.ForgetSighting();
            crew.Him.Forget();
            mood = Evader.Moods.Calm;
            crew.Nav.Replan();
            return false;
        }
        crew.Line.Status = "lurk: listening";
        if (now - _lurkPlannedAt > 1.0)
        {
            _lurkPlannedAt = now;
            // Where he was last seen, or, his steps coming near since, where they are: watching the way he was not
            // coming, it let him walk up from behind.
            var from = crew.Senses.SinceHeard < 1.5 && crew.Senses.HeardPlaceHolds(feet, crew.Headway.Held) && crew.Senses.HeardRaw < crew.Tuning.LurkTurnMetres
                ? crew.Senses.HeardPlace
                : crew.Senses.GuessedPosition;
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
