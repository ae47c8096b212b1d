using VoskarGame.Desktop.Audio;

namespace VoskarGame.Tests.Desktop;

/// <summary>A fact about Linux's threads, skipped elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Linux's threads only";
    }
}

public class SoundPriorityTests
{
    /// <summary>
    /// The sound library's threads are told from the rest by being new and carrying the opening thread's name: a
    /// thread the opener starts is raised, one that another thread starts meanwhile (the window's, the runtime's) is
    /// not, nor the opener itself. Whatever the system grants, nothing throws.
    /// </summary>
    [LinuxFact]
    public void Only_the_threads_the_opener_starts_are_raised()
    {
        using var release = new ManualResetEventSlim();
        (int Count, string Granted) raised = (-1, "");
        int childTid = 0, otherTid = 0;
        var other = new Thread(() => { Volatile.Write(ref otherTid, SoundPriority.CurrentThreadId()); release.Wait(); })
        { Name = "not the opener", IsBackground = true };
        var opener = new Thread(() =>
        {
            var before = SoundPriority.Threads();
            // Unnamed, as the library's are: it takes its maker's name.
            var child = new Thread(() => { Volatile.Write(ref childTid, SoundPriority.CurrentThreadId()); release.Wait(); })
            { IsBackground = true };
            child.Start();
            other.Start();
            SpinWait.SpinUntil(() => Volatile.Read(ref childTid) != 0 && Volatile.Read(ref otherTid) != 0, 5000);
            raised = SoundPriority.RaiseDeviceThreads(before, SoundPriority.CurrentThreadId());
        })
        { Name = "voskar opener", IsBackground = true };
        opener.Start();
        Assert.True(opener.Join(10_000));
        release.Set();
        Assert.True(childTid > 0 && otherTid > 0 && childTid != otherTid);
        Assert.Equal(1, raised.Count);
        Assert.Contains(raised.Granted, new[] { "real-time", $"nice {SoundPriority.Nice}", "ordinary" });
    }
}
