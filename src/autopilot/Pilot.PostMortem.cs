using System.Globalization;
using System.Numerics;
using System.Text;
using Voskar.State;

namespace Voskar.Autopilot;

/// <summary>
/// The last seconds of a game, kept for a report of how it ended: twice a second what the pilot was after, where it
/// stood, what it saw and heard of Voskar, its breath, and where he truly was. His true place is for the reader of
/// the report only: it is written into the log and never read back by anything that steers.
/// </summary>
public sealed partial class Pilot
{
    /// <summary>Game seconds the post-mortem covers.</summary>
    private const double PostMortemSeconds = 15;

    private readonly Queue<(double T, string Line)> _log = new();
    private double _nextLogAt;

    /// <summary>The last ~15 s of play, one line per half second (for a death or a stall); empty before play.</summary>
    public string PostMortem
    {
        get
        {
            var sb = new StringBuilder();
            foreach (var (_, line) in _log) sb.AppendLine(line);
            return sb.ToString();
        }
    }

    private void Record(DataController dc, Vector3 feet)
    {
        double now = _engine.Time.Time;
        if (now < _nextLogAt) return;
        _nextLogAt = now + 0.5;
        while (_log.Count > 0 && _log.Peek().T < now - PostMortemSeconds) _log.Dequeue();
        var truth = dc.voskaragent.Transform.Position;
        string seen = double.IsFinite(SinceSeen) ? $"seen {SinceSeen:0.0}s ago at {P(_seenPos)}" : "never seen";
        string heard = double.IsFinite(SinceHeard)
            ? $"heard {SinceHeard:0.0}s ago ~{_heardDistance:0.0}m pan {_heardPan:+0.0;-0.0} {_heardFloor} {_heardSide} at {P(_heardPlace)}"
                : "never heard";
        _log.Enqueue((now, string.Create(CultureInfo.InvariantCulture,
            $"{now,7:0.0} {_mood,-7} {Status} | me {P(feet)} breath {dc.staminaslider.Value:0.0} held {Held:0}s{(HeardPlaceHolds(feet) ? " placed" : "")}{(_taskSafe ? "" : " unsafe")} | {seen} | {heard} | truly {P(truth)} {Vector3.Distance(truth, feet):0.0}m")));
    }

    private static string P(Vector3 v)
        => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.0}, {v.Y:0.0}, {v.Z:0.0})");
}
