using VoskarGame.Desktop.Dev;

namespace VoskarGame.Desktop.Host;

/// <summary>
/// With VOSKAR_STARTUP_TRACE=1, prints how long after process start each stage of start-up ended. Safe from any
/// thread.
/// </summary>
internal static class StartupTrace
{
    private static bool On => DevSwitches.StartupTrace;

    // Read once: the process's start time comes from the system each time it is asked for.
    private static readonly Lazy<DateTime> Start = new(() => System.Diagnostics.Process.GetCurrentProcess().StartTime);

    public static void Mark(string stage)
    {
        if (!On) return;
        var since = DateTime.Now - Start.Value;
        Console.Error.WriteLine($"voskar: start-up {since.TotalSeconds:0.000} s: {stage}");
    }
}
