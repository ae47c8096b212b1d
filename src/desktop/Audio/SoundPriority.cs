using System.Runtime.InteropServices;

namespace VoskarGame.Desktop.Audio;

/// <summary>
/// Asks the system to run the sound's threads (the mix's own and the sound library's device threads) ahead of ordinary
/// work, so a machine with every core busy still gives them the few milliseconds they need in time. Whatever the system
/// refuses (a player is not root, and most desktops allow an ordinary user neither real-time scheduling nor a negative
/// nice value) is left as it was: the lead the mix keeps is what carries the sound then.
/// </summary>
internal static class SoundPriority
{
    /// <summary>The real-time priority asked for on Linux: under a sound server's own (5), over every ordinary thread.</summary>
    public const int RealTimePriority = 3;

    /// <summary>The nice value asked for on Linux where real-time scheduling is refused: a desktop sound server's own.</summary>
    public const int Nice = -11;

    private const int SchedRoundRobin = 2, SchedResetOnFork = 0x40000000, PrioProcess = 0;

    [StructLayout(LayoutKind.Sequential)]
    private struct SchedParam
    {
        public int Priority;
    }

    [DllImport("libc", EntryPoint = "sched_setscheduler", SetLastError = true)]
    private static extern int SchedSetScheduler(int pid, int policy, ref SchedParam param);

    [DllImport("libc", EntryPoint = "setpriority", SetLastError = true)]
    private static extern int SetPriority(int which, int who, int prio);

    [DllImport("libc", EntryPoint = "syscall")]
    private static extern long Syscall(long number);

    [DllImport("libSystem.dylib", EntryPoint = "pthread_set_qos_class_self_np")]
    private static extern int SetQosClassSelf(uint qosClass, int relativePriority);

    private const long SysGetTidX64 = 186, SysGetTidArm64 = 178;
    private const uint QosUserInteractive = 0x21;

    /// <summary>The calling thread's id as Linux's scheduler knows it, or 0 where it cannot be had.</summary>
    public static int CurrentThreadId()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        long number = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => SysGetTidX64,
            Architecture.Arm64 => SysGetTidArm64,
            _ => -1,
        };
        if (number < 0) return 0;
        try { return (int)Syscall(number); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return 0; }
    }

    /// <summary>
    /// Raises the calling thread (the mix's); on Windows its managed priority (set where it is made) already does.
    /// Returns what was granted, for the developer's sound figures.
    /// </summary>
    public static string RaiseCurrentThread()
    {
        if (OperatingSystem.IsLinux()) return Raise(CurrentThreadId());
        if (OperatingSystem.IsMacOS())
        {
            try { return SetQosClassSelf(QosUserInteractive, 0) == 0 ? "interactive" : "ordinary"; }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return "ordinary"; }
        }
        return "highest";
    }

    /// <summary>
    /// Raises the Linux thread <paramref name="tid"/>: real-time round-robin at <see cref="RealTimePriority"/> (its
    /// children not inheriting it) where allowed, else nice <see cref="Nice"/>, else nothing. Returns which.
    /// </summary>
    public static string Raise(int tid)
    {
        if (tid <= 0 || !OperatingSystem.IsLinux()) return "ordinary";
        try
        {
            var p = new SchedParam { Priority = RealTimePriority };
            if (SchedSetScheduler(tid, SchedRoundRobin | SchedResetOnFork, ref p) == 0) return "real-time";
            if (SetPriority(PrioProcess, tid, Nice) == 0) return $"nice {Nice}";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        return "ordinary";
    }

    /// <summary>The ids of this process's threads now (Linux; empty elsewhere or where /proc cannot be read).</summary>
    public static HashSet<int> Threads()
    {
        var ids = new HashSet<int>();
        if (!OperatingSystem.IsLinux()) return ids;
        try
        {
            foreach (var dir in Directory.EnumerateDirectories("/proc/self/task"))
                if (int.TryParse(Path.GetFileName(dir), out int id)) ids.Add(id);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return ids;
    }

    /// <summary>
    /// Raises the threads the sound library started while the device opened: those that are new since
    /// <paramref name="before"/> and carry the name of the thread that opened it (a new thread takes its maker's name on
    /// Linux), so none of the window's or the runtime's threads made meanwhile is touched. Returns how many, and what
    /// was granted.
    /// </summary>
    public static (int Count, string Granted) RaiseDeviceThreads(HashSet<int> before, int opener)
    {
        if (opener <= 0) return (0, "ordinary");
        string? name = Name(opener);
        int count = 0;
        string granted = "ordinary";
        foreach (int id in Threads())
        {
            if (before.Contains(id) || id == opener || Name(id) != name) continue;
            granted = Raise(id);
            count++;
        }
        return (count, granted);
    }

    private static string? Name(int tid)
    {
        try { return File.ReadAllText($"/proc/self/task/{tid}/comm").Trim(); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }
}
