using System.Diagnostics;

namespace VoskarGame.Platform;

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
/// Time spent in each stage of the engine's frames, summed over the frames since the last <see cref="Reset"/>. Attach
/// it with <see cref="Engine.Profile"/>; the timing itself costs a timestamp and an allocation-counter read per stage.
/// </summary>
public sealed class FrameProfile
{
    public static readonly int StageCount = Enum.GetValues<FrameStage>().Length;

    private readonly long[] _ticks = new long[StageCount];
    private readonly long[] _bytes = new long[StageCount];
    private long _allocatedMark;

    /// <summary>Frames counted since the last reset.</summary>
    public long Frames { get; private set; }

    /// <summary>Seconds spent in <paramref name="stage"/> since the last reset.</summary>
    public double Seconds(FrameStage stage) => (double)_ticks[(int)stage] / Stopwatch.Frequency;

    /// <summary>Bytes allocated on the engine's thread in <paramref name="stage"/> since the last reset.</summary>
    public long AllocatedBytes(FrameStage stage) => _bytes[(int)stage];

    /// <summary>Seconds of all stages together.</summary>
    public double TotalSeconds => (double)_ticks.Sum() / Stopwatch.Frequency;

    public void Reset()
    {
        Array.Clear(_ticks);
        Array.Clear(_bytes);
        Frames = 0;
    }

    internal long Begin()
    {
        _allocatedMark = GC.GetAllocatedBytesForCurrentThread();
        return Stopwatch.GetTimestamp();
    }

    internal void Lap(FrameStage stage, ref long mark)
    {
        long now = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        _ticks[(int)stage] += now - mark;
        _bytes[(int)stage] += allocated - _allocatedMark;
        mark = now;
        _allocatedMark = allocated;
    }

    internal void EndFrame() => Frames++;
}
