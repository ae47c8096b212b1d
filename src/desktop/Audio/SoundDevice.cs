using System.Runtime.InteropServices;
using Raylib_cs;

namespace VoskarGame.Desktop.Audio;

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
    /// Tries to open the device; may take as long as the sound server does (see <see cref="SoundStart"/>, which runs
    /// this off the game's thread). Returns the backend's name on success; null when the game runs silent, with
    /// <paramref name="why"/> saying what was missing. <paramref name="chatter"/> is where the libraries' output is
    /// caught while they open (null on Windows, where they print nothing).
    /// </summary>
    public static string? Open(Catch? chatter, out string? why)
    {
        why = null;
        if (OperatingSystem.IsLinux() && !MayHaveSound(Look()))
        {
            why = "no sound server or sound card found";
            return null;
        }
        if (chatter is { Active: true }) Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        var before = SoundPriority.Threads();
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The library's device threads feed the sound server: they are raised as the mix's own thread is.
        DeviceThreads = SoundPriority.RaiseDeviceThreads(before, SoundPriority.CurrentThreadId());
        string? backend = BackendOf(chatter?.Restore() ?? "");
        if (!Raylib.IsAudioDeviceReady() || backend is "Null")
        {
            if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
            why = "no audio device could be opened";
            return null;
        }
        return backend ?? "unknown";
    }

    /// <summary>How many of the sound library's threads the last <see cref="Open"/> raised, and what the system granted.</summary>
    public static (int Count, string Granted) DeviceThreads { get; private set; } = (0, "ordinary");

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
    [DllImport("libc", EntryPoint = "pipe")] private static extern int Pipe(int[] fds);
    [DllImport("libc", EntryPoint = "fflush")] private static extern int FFlush(IntPtr stream);

    private static uint Uid()
    {
        try { return GetUid(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return 0; }
    }

    /// <summary>
    /// The process's standard output and error pointed into a pipe while the device opens, so the libraries' chatter is
    /// caught; a thread drains it, so no amount of it can block them, and nothing is left on disk whatever happens.
    /// The game's own lines are not caught: .NET writes them through copies of the descriptors made at its start.
    /// </summary>
    internal sealed class Catch
    {
        private readonly object _gate = new();
        private readonly int _saveOut = -1, _saveErr = -1;
        private readonly Thread? _reader;
        private readonly System.Text.StringBuilder _text = new();
        private bool _restored;

        /// <summary>Points descriptors 1 and 2 into a new pipe; <see cref="Active"/> is false where that failed.</summary>
        public Catch()
        {
            try
            {
                // Touching both writers makes them now, so the copies they write through are of the real console.
                Console.Out.Flush();
                Console.Error.Flush();
                var fds = new int[2];
                if (Pipe(fds) != 0) return;
                _saveOut = Dup(1);
                _saveErr = Dup(2);
                Dup2(fds[1], 1);
                Dup2(fds[1], 2);
                Close(fds[1]);
                var read = new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(fds[0], ownsHandle: true),
                    FileAccess.Read, bufferSize: 1);
                _reader = new Thread(() => Drain(read)) { IsBackground = true, Name = "voskar sound chatter" };
                _reader.Start();
                Active = true;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // No C library to borrow the descriptors from: the device opens with its messages on the console.
            }
        }

        public bool Active { get; }

        private void Drain(FileStream read)
        {
            using (read)
            {
                var buffer = new byte[4096];
                int n;
                try
                {
                    while ((n = read.Read(buffer, 0, buffer.Length)) > 0)
                        lock (_text) _text.Append(System.Text.Encoding.UTF8.GetString(buffer, 0, n));
                }
                catch (IOException) { }
            }
        }

        /// <summary>
        /// Gives descriptors 1 and 2 back (once; from whichever thread comes first) and returns what was caught; with
        /// <paramref name="wait"/>, after waiting (a second at most) for the rest of it to drain.
        /// </summary>
        public string Restore(bool wait = true)
        {
            if (!Active) return "";
            lock (_gate)
            {
                if (!_restored)
                {
                    _restored = true;
                    FFlush(IntPtr.Zero);
                    Dup2(_saveOut, 1);
                    Close(_saveOut);
                    Dup2(_saveErr, 2);
                    Close(_saveErr);
                }
            }
            // The pipe ends when its last writing end closed (a sound server the library started may hold one).
            if (wait) _reader?.Join(TimeSpan.FromSeconds(1));
            lock (_text) return _text.ToString();
        }
    }
}
