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
internal sealed class StairWait
{
    private readonly PilotTuning _tuning;
    private readonly Engine _engine;
    private readonly StatusLine _line;
    private readonly Senses _senses;
    private readonly Navigator _nav;
    private readonly Whereabouts _him;

    /// <param name="engine">The engine whose input it writes and whose clock it reads.</param>
    /// <param name="line">Where it says what it is doing.</param>
    /// <param name="senses">What it knows of him.</param>
    /// <param name="nav">Its legs and the turn of its head.</param>
    /// <param name="him">Where he probably is, and how fast he runs.</param>
    /// <param name="tuning">The numbers it judges by.</param>
    public StairWait(Engine engine, StatusLine line, Senses senses, Navigator nav, Whereabouts him, PilotTuning tuning)
    {
        _tuning = tuning;
        _engine = engine;
        _line = line;
        _senses = senses;
        _nav = nav;
        _him = him;
    }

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
        double now = _engine.Time.Time;
        bool onStairs = OnStairs(feet);
        var ahead = onStairs ? null : _nav.StairsAhead(feet, 4f);
        // Steps placed on this floor away from the stairs are not on the flight: taking it leaves him behind.
        bool offStairs = Player.Captions.StoreyOf(_senses.HeardPlace.Y) == Player.Captions.StoreyOf(feet.Y)
            && (MathF.Abs(_senses.HeardPlace.X) > BuildingPlan.CoreHalfWidth + 0.5f || _senses.HeardPlace.Z < BuildingPlan.StairStartZ - 1f);
        bool steps = _senses.SinceHeard < 1.5 && _senses.HeardRaw < _tuning.StairStepsMetres * _him.Wary(dc) && !offStairs;
        if (ahead is null || !steps || dc.iscrouching)
        {
            if (ahead is null) _stairWaitSince = double.NaN;
            return false;
        }
        if (double.IsNaN(_stairWaitSince)) _stairWaitSince = now;
        if (now - _stairWaitSince > _tuning.StairWaitSeconds) return false;
        _line.Status = "wait: steps on the stairs";
        var input = _engine.Input;
        input.ControlsHeld.Remove(Controls.Sprint);
        var fpsc = dc.Player.GetRequired<FirstPersonController>();
        var eye = dc.FPScam.Transform.Position;
        // Back from the foot of the flights, facing them: coming down, he is in view from the half landing on, far
        // enough off to run from; at the foot itself he would step off the flight onto the pilot.
        var back = new Vector3(Math.Clamp(feet.X, -2.5f, 2.5f), feet.Y, BuildingPlan.StairStartZ - _tuning.StairWaitBack);
        if (RoomAt(feet) is { Kind: RoomKind.Landing or RoomKind.Lobby } && feet.Z > back.Z + 0.4f)
        {
            _nav.Walk(input, fpsc, eye, back + new Vector3(0, eye.Y - feet.Y, 0), feet, YawOf(ahead.Value - feet),
                fast: false, feel: false);
            return true;
        }
        Navigator.LookAt(input, fpsc, eye, ahead.Value with { Y = eye.Y });
        return true;
    }

}
