using System.Globalization;
using System.Numerics;
using System.Text;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Autopilot.Report;

/// <summary>
/// The last seconds of a game, for a report of how it ended: the pilot's own lines (<see cref="Pilot.Noted"/>), each
/// with where Voskar truly was. His true place is for the reader only: this class sits outside the pilot, which never
/// refers to it and gets nothing back from it (the fairness test holds every pilot type but the senses and this report
/// off his objects, and every pilot type off this one).
/// </summary>
public sealed class PostMortem
{
    /// <summary>Game seconds the report covers.</summary>
    public const double Seconds = 15;

    private readonly Engine _engine;
    private readonly Queue<(double T, string Line)> _log = new();

    /// <summary>Listens to <paramref name="pilot"/>'s lines from now on.</summary>
    public PostMortem(Engine engine, Pilot pilot)
    {
        _engine = engine;
        pilot.Noted += Note;
    }

    private void Note(double now, Vector3 feet, string line)
    {
        while (_log.Count > 0 && _log.Peek().T < now - Seconds) _log.Dequeue();
        var dc = _engine.ActiveScene?.ComponentsOf<DataController>().FirstOrDefault();
        if (dc is null) return;
        var truth = dc.voskaragent.Transform.Position;
        _log.Enqueue((now, string.Create(CultureInfo.InvariantCulture,
            $"{line} | truly {Pilot.P(truth)} {Vector3.Distance(truth, feet):0.0}m")));
    }

    /// <summary>The last ~15 s of play, one line per half second; empty before play.</summary>
    public string Text
    {
        get
        {
            var sb = new StringBuilder();
            foreach (var (_, line) in _log) sb.AppendLine(line);
            return sb.ToString();
        }
    }
}
