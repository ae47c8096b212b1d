using System.Diagnostics;

namespace Voskar.Platform;

/// <summary>The stages of one engine frame, in the order <see cref="Engine.Step"/> runs them.</summary>
public enum FrameStage
{
    Starts,
    UI,
    Physics,
    Updates,
    Routines,
    Invokes,
    Navigation,
    Animation,
    Audio,

    /// <summary>Clock and input bookkeeping, adverts and a pending scene load.</summary>
    Other,
}

/// <summary>
/// Time spent in each stage of the engine's frames, summed over the frames since the last <see cref="Reset"/>.
/// Attach it with <see cref="Engine.Profile"/>; the timing itself costs about two timestamp reads per stage.
/// </summary>
public sealed class FrameProfile
{
    public static readonly int StageCount = Enum.GetValues<FrameStage>().Length;

    private readonly long[] _ticks = new long[StageCount];

    /// <summary>Frames counted since the last reset.</summary>
    public long Frames { get; private set; }

    /// <summary>Seconds spent in <paramref name="stage"/> since the last reset.</summary>
    public double Seconds(FrameStage stage) => (double)_ticks[(int)stage] / Stopwatch.Frequency;

    /// <summary>Seconds of all stages together.</summary>
    public double TotalSeconds => (double)_ticks.Sum() / Stopwatch.Frequency;

    public void Reset()
    {
        Array.Clear(_ticks);
        Frames = 0;
    }

    internal long Begin() => Stopwatch.GetTimestamp();

    internal void Lap(FrameStage stage, ref long mark)
    {
        long now = Stopwatch.GetTimestamp();
        _ticks[(int)stage] += now - mark;
        mark = now;
    }

    internal void EndFrame() => Frames++;
}
