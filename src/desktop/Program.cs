using System.Runtime.InteropServices;
using VoskarGame.Desktop.Host;

StartupTrace.Mark("main");
// Stopped by SIGTERM or SIGHUP (a logout, a closed terminal, a shutdown), the game ends as a quit would: the settings'
// last change is written, and the runtime takes its debugger and diagnostics files out of the temporary folder, which
// a signal's default end leaves behind. (The Linux release, compiled ahead of time, has no such files at all.)
PosixSignalRegistration[] stops = OperatingSystem.IsWindows() ? [] :
    [StopOn(PosixSignal.SIGTERM, 143), StopOn(PosixSignal.SIGHUP, 129)];

// The Windows build has no console of its own: its lines go to the console it was started from, or to a log.
if (OperatingSystem.IsWindows()) WindowsConsole.Connect();
var options = VoskarGame.Desktop.CommandLine.Parse(args, Console.Error);
if (OperatingSystem.IsWindows()) WindowsConsole.OpenLog(options?.SettingsPath);
if (options is null) return VoskarGame.Desktop.CommandLine.UsageStatus;
if (options.ShowHelp)
{
    Console.Out.Write(VoskarGame.Desktop.CommandLine.HelpText);
    return 0;
}
if (options.ShowVersion)
{
    Console.Out.WriteLine($"voskar {VoskarGame.Flow.TitleScene.VersionText}");
    return 0;
}
if (options.ExportIcon is { } dir) return IconExport.Run(dir, Console.Out, Console.Error);
int status = options.Headless ? HeadlessRunner.Run(options) : DesktopHost.Run(options);
if (VoskarGame.Desktop.Dev.DevSwitches.JitCount)
    Console.Error.WriteLine($"voskar: {System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled at run time");
GC.KeepAlive(stops);
return status;

static PosixSignalRegistration StopOn(PosixSignal signal, int status) =>
    PosixSignalRegistration.Create(signal, context =>
    {
        context.Cancel = true;
        Environment.Exit(status);
    });
