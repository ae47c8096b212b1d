using System.Diagnostics;
using VoskarGame.Platform;

namespace VoskarGame.Tests.Settings;

/// <summary>
/// Settings paths that lead to something that is not a settings file: a pipe, a device, a folder, another program's
/// file. The game runs on defaults, says so in one line, and leaves everything there exactly as it was.
/// </summary>
public sealed class SettingsNotOursTests : IDisposable
{
    private readonly SettingsFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private const string Passwd = "root:x:0:0:root:/root:/bin/bash\ndaemon:x:1:1:daemon:/usr/sbin:/usr/sbin/nologin\n";

    private static void Run(string tool, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardError = true })!;
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{tool} {string.Join(' ', args)}: {p.StandardError.ReadToEnd()}");
    }

    /// <summary>Every entry under the folder with what it is and holds, so any change shows.</summary>
    private string Listing() => string.Join("\n", Directory
        .EnumerateFileSystemEntries(_folder.Dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
        .Select(e =>
        {
            var info = new FileInfo(e);
            string what = info.LinkTarget is { } t ? "-> " + t
                : Directory.Exists(e) ? "dir"
                : UnixFileType.IsSpecial(e) ? "special"
                : Convert.ToHexString(File.ReadAllBytes(e));
            return $"{Path.GetRelativePath(_folder.Dir, e)} {what}";
        }));

    /// <summary>Makes what the case names at the settings path.</summary>
    private void Make(string what)
    {
        string elsewhere = Path.Combine(_folder.Dir, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        switch (what)
        {
            case "fifo":
                Run("mkfifo", _folder.File);
                return;
            case "link to a fifo":
                Run("mkfifo", Path.Combine(elsewhere, "pipe"));
                File.CreateSymbolicLink(_folder.File, Path.Combine(elsewhere, "pipe"));
                return;
            case "device":
                // A null device node of our own, as /dev/null is (only root may make one).
                Run("mknod", _folder.File, "c", "1", "3");
                return;
            case "folder":
                Directory.CreateDirectory(_folder.File);
                File.WriteAllText(Path.Combine(_folder.File, "inside"), "x");
                return;
            case "another program's file":
                _folder.Write(Passwd);
                return;
            case "link to another program's file":
                File.WriteAllText(Path.Combine(elsewhere, "passwd"), Passwd);
                File.CreateSymbolicLink(_folder.File, Path.Combine(elsewhere, "passwd"));
                return;
        }
        throw new ArgumentException(what);
    }

    // A pipe blocked the start for ever in open; a device or a copy of /etc/passwd (as root, or through a link) was
    // renamed aside and replaced by a settings file, with a lock file made beside it; a folder got a lock beside it.
    [Theory]
    [InlineData("fifo", "not a regular file")]
    [InlineData("link to a fifo", "not a regular file")]
    [InlineData("folder", "is a folder")]
    [InlineData("another program's file", "does not hold settings")]
    [InlineData("link to another program's file", "does not hold settings")]
    public void A_path_to_something_not_a_settings_file_is_named_and_left_exactly_as_it_is(string what, string said)
    {
        Make(what);
        string before = Listing();
        var log = new StringWriter();

        SettingsStore? opened = null;
        var opening = new Thread(() => opened = _folder.Open(log)) { IsBackground = true };
        opening.Start();
        Assert.True(opening.Join(TimeSpan.FromSeconds(30)), "opening the settings hung");
        using var store = opened!;
        store.SetInt("English", 1);
        store.SetFloat("x", 90f);
        store.Flush(TimeSpan.FromSeconds(1));

        Assert.Equal(1, store.GetInt("English"));
        Assert.Contains(said, Assert.Single(SettingsFolder.Lines(log)));
        Assert.Contains("left untouched", log.ToString());
        Assert.Equal(before, Listing());
    }

    [RootFact]
    public void A_device_as_the_settings_file_is_never_renamed_written_or_locked_beside() =>
        A_path_to_something_not_a_settings_file_is_named_and_left_exactly_as_it_is("device", "not a regular file");
}

/// <summary>A fact that needs root (making a device node); skipped with the reason elsewhere.</summary>
public sealed class RootFactAttribute : FactAttribute
{
    public RootFactAttribute()
    {
        if (OperatingSystem.IsWindows() || Environment.UserName != "root")
            Skip = "making a device node needs root; the pipe, folder and foreign-file cases of the same test still run";
    }
}
