using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using System.Text;
using VoskarGame.Platform;

namespace VoskarGame.Desktop.Host;

/// <summary>
/// Where the game's console lines go on Windows, whose build is a window program (no console window of its own):
/// to the output it was given when that is a file or a pipe, to the console it was started from (so <c>--help</c> and
/// <c>--version</c> print there), and otherwise, started from the desktop, to <c>voskar.log</c> beside the settings.
/// </summary>
[SupportedOSPlatform("windows")]
internal static partial class WindowsConsole
{
    /// <summary>The log's name, in the settings file's folder; each start writes it anew.</summary>
    public const string LogName = "voskar.log";

    private const int StdOutput = -11;
    private const uint FileTypeUnknown = 0;
    private const uint AttachParentProcess = uint.MaxValue;

    private static StringWriter? _early;

    /// <summary>
    /// Before anything prints: keeps an output it was given, else takes the console of the process that started it;
    /// with neither, holds the lines until <see cref="OpenLog"/> knows where the settings are. True when it has a
    /// console or an output.
    /// </summary>
    public static bool Connect()
    {
        if (Usable(GetStdHandle(StdOutput))) return true;
        if (AttachConsole(AttachParentProcess))
        {
            var console = new FileStream("CONOUT$", FileMode.Open, FileAccess.Write);
            var writer = new StreamWriter(console, new UTF8Encoding(false)) { AutoFlush = true };
            Console.SetOut(writer);
            Console.SetError(writer);
            // The shell drew its prompt when the program started; the lines start on a line of their own.
            writer.WriteLine();
            return true;
        }
        _early = new StringWriter();
        Console.SetOut(_early);
        Console.SetError(_early);
        return false;
    }

    /// <summary>
    /// With no console: sends the lines, those held so far first, to <see cref="LogName"/> in the folder of the settings
    /// at <paramref name="settingsPath"/> (the player's own when null). A log that cannot be written drops the lines.
    /// </summary>
    public static void OpenLog(string? settingsPath)
    {
        if (_early is null) return;
        string held = _early.ToString();
        _early = null;
        TextWriter log = TextWriter.Null;
        try
        {
            string dir = Path.GetDirectoryName(Path.GetFullPath(SettingsStore.DefaultPath(settingsPath))) ?? ".";
            Directory.CreateDirectory(dir);
            log = new StreamWriter(new FileStream(Path.Combine(dir, LogName), FileMode.Create, FileAccess.Write,
                FileShare.Read), new UTF8Encoding(false))
            { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException
            or NotSupportedException)
        { }
        log.Write(held);
        Console.SetOut(log);
        Console.SetError(log);
        // The runtime's own report of a crash goes to a standard error there is none of: keep it in the log.
        AppDomain.CurrentDomain.UnhandledException += (_, e) => log.WriteLine($"voskar: crashed: {e.ExceptionObject}");
    }

    private static bool Usable(nint handle) => handle != 0 && handle != -1 && GetFileType(handle) != FileTypeUnknown;

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    private static partial uint GetFileType(nint handle);
}
