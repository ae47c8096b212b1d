using VoskarGame.Desktop.Dev;

namespace VoskarGame.Desktop.Host;

/// <summary>With VOSKAR_STARTUP_TRACE=1, prints how long after process start each stage of start-up ended.</summary>
internal static class StartupTrace
{
    private static bool On => DevSwitches.StartupTrace;

    public static void Mark(string stage)
    {
        if (!On) return;
        var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
        Console.Error.WriteLine($"voskar: start-up {since.TotalSeconds:0.000} s: {stage}");
    }
}
