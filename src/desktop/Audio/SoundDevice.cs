using System.Runtime.InteropServices;
using Raylib_cs;

namespace Voskar.Desktop.Audio;

/// <summary>
/// Opens the audio device quietly. On Linux the sound library is only asked when a sound server (PulseAudio, PipeWire's
/// Pulse socket) or an ALSA card may be there; its start-up chatter (ALSA's own messages, raylib's log) is kept out of
/// the console, and a device that turns out to be the library's silent stand-in counts as none.
/// </summary>
internal static class SoundDevice
{
    /// <summary>What the machine shows of sound, as <see cref="MayHaveSound"/> reads it.</summary>
    public readonly record struct Signs(string? PulseServer, bool PulseSocket, bool PipeWireSocket, string? AlsaCards);

    /// <summary>
    /// Whether a device is worth trying: a named Pulse server (remote desktops, WSLg), a Pulse or PipeWire socket in
    /// the user's runtime folder, or a sound card in /proc/asound/cards. Where all of them are missing the attempt only
    /// prints the library's errors and ends silent anyway.
    /// </summary>
    public static bool MayHaveSound(Signs s) =>
        !string.IsNullOrWhiteSpace(s.PulseServer) || s.PulseSocket || s.PipeWireSocket || HasSoundCard(s.AlsaCards);

    /// <summary>
    /// Whether Linux's list of sound cards (the text of /proc/asound/cards, null when the file is missing) names any
    /// card.
    /// </summary>
    public static bool HasSoundCard(string? cards) =>
        cards is not null && !cards.Contains("no soundcards", StringComparison.OrdinalIgnoreCase)
            && cards.Trim().Length > 0;

    /// <summary>The signs of this machine.</summary>
    public static Signs Look()
    {
        string runtime =
            Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") is { Length: > 0 } r ? r : $"/run/user/{Uid()}";
        return new Signs(
            Environment.GetEnvironmentVariable("PULSE_SERVER"),
            File.Exists(Path.Combine(runtime, "pulse", "native"))
                || File.Exists(Environment.GetEnvironmentVariable("PULSE_RUNTIME_PATH") is { Length: > 0 } p
                    ? Path.Combine(p, "native") : ""),
            File.Exists(Path.Combine(runtime, "pipewire-0")),
            ReadCards());
    }

    /// <summary>
    /// Tries to open the device. Returns the backend's name on success; null when the game runs silent, with
    /// <paramref name="why"/> saying what was missing.
    /// </summary>
    public static string? Open(out string? why)
    {
        why = null;
        if (OperatingSystem.IsLinux() && !MayHaveSound(Look()))
        {
            why = "no sound server or sound card found";
            return null;
        }
        string log = OperatingSystem.IsWindows() ? "" : Quietly(() =>
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Info);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        });
        if (OperatingSystem.IsWindows()) Raylib.InitAudioDevice();
        string? backend = BackendOf(log);
        if (!Raylib.IsAudioDeviceReady() || backend is "Null")
        {
            if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
            why = "no audio device could be opened";
            return null;
        }
        return backend ?? "unknown";
    }

    /// <summary>
    /// The backend named in raylib's start-up log ("    > Backend:       miniaudio | PulseAudio"), or null.
    /// </summary>
    public static string? BackendOf(string log)
    {
        foreach (var line in log.Split('\n'))
        {
            int at = line.IndexOf("Backend:", StringComparison.Ordinal);
            if (at < 0) continue;
            string rest = line[(at + "Backend:".Length)..].Trim();
            int bar = rest.LastIndexOfAny(['|', '/']);
            return (bar >= 0 ? rest[(bar + 1)..] : rest).Trim();
        }
        return null;
    }

    private static string? ReadCards()
    {
        try { return File.ReadAllText("/proc/asound/cards"); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    // ---- keeping the native libraries' output off the console while the device opens ----

    [DllImport("libc", EntryPoint = "getuid")] private static extern uint GetUid();
    [DllImport("libc", EntryPoint = "dup")] private static extern int Dup(int fd);
    [DllImport("libc", EntryPoint = "dup2")] private static extern int Dup2(int fd, int fd2);
    [DllImport("libc", EntryPoint = "close")] private static extern int Close(int fd);
    [DllImport("libc", EntryPoint = "fflush")] private static extern int FFlush(IntPtr stream);

    private static uint Uid()
    {
        try { return GetUid(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return 0; }
    }

    /// <summary>
    /// Runs <paramref name="action"/> with the process's standard output and error pointed at a file; returns what was
    /// written.
    /// </summary>
    private static string Quietly(Action action)
    {
        string path = Path.Combine(Path.GetTempPath(), $"voskar-audio-{Environment.ProcessId}.log");
        int saveOut = -1, saveErr = -1;
        try
        {
            Console.Out.Flush();
            Console.Error.Flush();
            using var file = new FileStream(path, FileMode.Create, FileAccess.ReadWrite);
            int fd = (int)file.SafeFileHandle.DangerousGetHandle();
            saveOut = Dup(1);
            saveErr = Dup(2);
            Dup2(fd, 1);
            Dup2(fd, 2);
            try { action(); }
            finally
            {
                FFlush(IntPtr.Zero);
                if (saveOut >= 0) { Dup2(saveOut, 1); Close(saveOut); }
                if (saveErr >= 0) { Dup2(saveErr, 2); Close(saveErr); }
            }
            file.Flush();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to borrow the descriptors from: the device opens with its messages on the console.
            action();
            return "";
        }
        try { return File.ReadAllText(path); }
        finally { File.Delete(path); }
    }
}
