using VoskarGame.Platform;

namespace VoskarGame.Autopilot;

/// <summary>
/// How the escape is coming on: a count of everything achieved (places looked at, items seen, taken and used), when
/// it last grew, and how much of the time since the pilot was free to go about the escape rather than keeping out of
/// his way. A pilot held up long takes more risks; one free for long without headway is stuck.
/// </summary>
internal sealed class Headway
{
    private readonly Engine _engine;
    private int _count = -1;
    private double _at;

    /// <summary>Game seconds since the last headway that the pilot was free to go about its task.</summary>
    private double _freeWithout;

    private double _lastPlayAt = double.NaN;

    public Headway(Engine engine) => _engine = engine;

    /// <summary>Whether the pilot went about its task in the last frame of play (not keeping out of his way).</summary>
    public bool WasFree { get; set; }

    /// <summary>How long caution has held the pilot up: game seconds without headway.</summary>
    public double Held => _engine.Time.Time - _at;

    /// <summary>Game seconds since the last headway that the pilot was free to go about its task.</summary>
    public double FreeWithout => _freeWithout;

    /// <summary>Out of play (the intro, the end): the clock starts again when play does.</summary>
    public void Restart()
    {
        _at = _engine.Time.Time;
        _freeWithout = 0;
        _lastPlayAt = double.NaN;
    }

    /// <summary>Paused: the time away is not counted as free.</summary>
    public void Pause() => _lastPlayAt = double.NaN;

    /// <summary>Counts this frame of play with <paramref name="count"/> things achieved so far.</summary>
    public void Count(int count)
    {
        double now = _engine.Time.Time;
        if (WasFree && !double.IsNaN(_lastPlayAt)) _freeWithout += now - _lastPlayAt;
        _lastPlayAt = now;
        if (count == _count) return;
        _count = count;
        _at = now;
        _freeWithout = 0;
    }
}
