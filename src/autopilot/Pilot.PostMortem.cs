using System.Globalization;
using System.Numerics;

namespace Voskar.Autopilot;

/// <summary>
/// Twice a second, a line of what the pilot is after, where it stands, what it saw and heard of Voskar and its breath,
/// given to whoever listens (<see cref="Report.PostMortem"/> keeps the last seconds of a game). The pilot only hands
/// lines out; nothing comes back from a listener.
/// </summary>
public sealed partial class Pilot
{
    private double _nextLogAt;

    /// <summary>
    /// A line of the pilot's state, with the game time and the pilot's feet (for a reader to set beside the truth).
    /// </summary>
    public event Action<double, Vector3, string>? Noted;

    private void Record(State.DataController dc, Vector3 feet)
    {
        double now = _engine.Time.Time;
        if (Noted is null || now < _nextLogAt) return;
        _nextLogAt = now + 0.5;
        var s = _senses;
        string seen = double.IsFinite(s.SinceSeen) ? $"seen {s.SinceSeen:0.0}s ago at {P(s.SeenPos)}" : "never seen";
        string heard = double.IsFinite(s.SinceHeard)
            ? $"heard {s.SinceHeard:0.0}s ago ~{s.HeardDistance:0.0}m pan {s.HeardPan:+0.0;-0.0} {s.HeardFloor} {s.HeardSide} at {P(s.HeardPlace)}"
            : "never heard";
        Noted(now, feet, string.Create(CultureInfo.InvariantCulture,
            $"{now,7:0.0} {_mood,-7} {Status} | me {P(feet)} breath {Senses.Breath(dc):0.0} held {Held:0}s{(s.HeardPlaceHolds(feet, Held) ? " placed" : "")}{(_taskSafe ? "" : " unsafe")} | {seen} | {heard}"));
    }

    internal static string P(Vector3 v)
        => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.0}, {v.Y:0.0}, {v.Z:0.0})");
}
