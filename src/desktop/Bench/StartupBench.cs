using System.Diagnostics;
using VoskarGame.Flow;
using VoskarGame.Platform;

namespace VoskarGame.Desktop.Bench;

/// <summary>
/// <c>--bench-startup</c>: the time from the process's start to the first drawn title frame, then, after a short look
/// at the title, a press of Medium and the time from it to the first drawn frame of the play level.
/// </summary>
internal sealed class StartupBench
{
    /// <summary>Title frames drawn before the press, so the press does not compete with first-frame work.</summary>
    public const int TitleFrames = 20;

    private readonly DateTime _processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    private double? _title;
    private int _titleFrames;
    private long _pressAt;

    /// <summary>Call after each drawn frame with the scene it showed; true when the measurement is complete.</summary>
    public bool AfterFrame(Engine engine, Scene? scene)
    {
        if (_title is null)
        {
            if (scene?.Name == GameScenes.Title) _title = (DateTime.UtcNow - _processStart).TotalSeconds;
            return false;
        }
        if (_pressAt == 0)
        {
            if (++_titleFrames < TitleFrames) return false;
            TitleController.StartMode(engine, "Medium");
            _pressAt = Stopwatch.GetTimestamp();
            return false;
        }
        if (scene?.Name != GameScenes.InGame) return false;
        double inGame = Stopwatch.GetElapsedTime(_pressAt).TotalSeconds;
        Console.Out.WriteLine("| measure | seconds |");
        Console.Out.WriteLine("|---|---:|");
        Console.Out.WriteLine($"| process start → first title frame | {_title:0.000} |");
        Console.Out.WriteLine($"| Medium pressed → first InGame frame | {inGame:0.000} |");
        Console.Out.WriteLine();
        Console.Out.WriteLine($"methods compiled at run time so far: {System.Runtime.JitInfo.GetCompiledMethodCount()}");
        return true;
    }
}
