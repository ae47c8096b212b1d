using System.Numerics;
using VoskarGame.Level;
using VoskarGame.Platform;
using VoskarGame.State;
using static VoskarGame.Autopilot.BlockMap;

namespace VoskarGame.Autopilot;

/// <summary>
/// About to take the stairs with his steps close: back from the foot of the flights, facing them, for a few seconds
/// at most, until the steps go or he comes into view far enough off to run from.
/// </summary>
/// <param name="crew">What it works with: the engine, its line, senses, legs, his whereabouts and the numbers.</param>
internal sealed class StairWait(Crew crew)
{
    private double _stairWaitSince = double.NaN;

    /// <summary>
    /// About to take the stairs with his steps close: he walks the flights out of sight behind the divider until the
    /// turn, and meeting him there leaves no room to pass. Stand at the foot, watching the flight, until the steps
    /// go or he comes into view far enough off to run from, for a few seconds at most. True while it waits.
    /// </summary>
    public bool WaitAtStairs(DataController dc, Vector3 feet)
    {
        // Invisible to him (the sandbox's switch): nothing to wait for.
        if (dc.Player.Layer != Layers.NameToLayer("Player")) return false;
        double now = crew.Engine.Time.Time;
        bool onStairs = OnStairs(feet);
        var ahead = onStairs ? null : crew.Nav.StairsAhead(feet, 4f);
        // Steps placed on this floor away from the stairs are not on the flight: taking it leaves him behind.
        bool offStairs = Player.Captions.StoreyOf(crew.Senses.HeardPlace.Y) == Player.Captions.StoreyOf(feet.Y)
            && (MathF.Abs(crew.Senses.HeardPlace.X) > BuildingPlan.CoreHalfWidth + 0.5f || crew.Senses.HeardPlace.Z < BuildingPlan.StairStartZ - 1f);
        bool steps = crew.Senses.SinceHeard < 1.5 && crew.Senses.HeardRaw < crew.Tuning.StairStepsMetres * crew.Him.Wary(dc) && !offStairs;
        if (ahead is null || !steps || dc.iscrouching)
        {
            if (ahead is null) _stairWaitSince = double.NaN;
            return false;
        }
        if (double.IsNaN(_stairWaitSince)) _stairWaitSince = now;
        if (now - _stairWaitSince > crew.Tuning.StairWaitSeconds) return false;
        crew.Line.Status = "wait: steps on the stairs";
        var input = crew.Engine.Input;
        input.ControlsHeld.Remove(Controls.Sprint);
        var fpsc = dc.Player.GetRequired<FirstPersonController>();
        var eye = dc.FPScam.Transform.Position;
        // Back from the foot of the flights, facing them: coming down, he is in view from the half landing on, far
        // enough off to run from; at the foot itself he would step off the flight onto the pilot.
        var back = new Vector3(Math.Clamp(feet.X, -2.5f, 2.5f), feet.Y, BuildingPlan.StairStartZ - crew.Tuning.StairWaitBack);
        if (RoomAt(feet) is { Kind: RoomKind.Landing or RoomKind.Lobby } && feet.Z > back.Z + 0.4f)
        {
            crew.Nav.Walk(input, fpsc, eye, back + new Vector3(0, eye.Y - feet.Y, 0), feet, YawOf(ahead.Value - feet),
                fast: false, feel: false);
            return true;
        }
        Navigator.LookAt(input, fpsc, eye, ahead.Value with { Y = eye.Y });
        return true;
    }

}
