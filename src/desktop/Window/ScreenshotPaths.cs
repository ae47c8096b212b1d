namespace VoskarGame.Desktop.Window;

/// <summary>Where the screenshot key saves its pictures, and the check that a picture can be saved at all.</summary>
internal static class ScreenshotPaths
{
    /// <summary>
    /// The folder for screenshots: XDG_PICTURES_DIR when set (with a leading $HOME expanded), else ~/Pictures when it
    /// exists, else <paramref name="dataFolder"/>.
    /// </summary>
    public static string Folder(Func<string, string?> env, Func<string, bool> directoryExists, string dataFolder)
    {
        string home = env("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (env("XDG_PICTURES_DIR") is { Length: > 0 } xdg)
        {
            xdg = xdg.Trim('"');
            if (xdg.StartsWith("$HOME", StringComparison.Ordinal)) xdg = home + xdg["$HOME".Length..];
            return xdg;
        }
        if (!string.IsNullOrEmpty(home))
        {
            string pictures = Path.Combine(home, "Pictures");
            if (directoryExists(pictures)) return pictures;
        }
        return dataFolder;
    }

    /// <summary>
    /// voskar-YYYYMMDD-HHMMSS.png for the local time <paramref name="now"/>; the <paramref name="n"/>th picture of
    /// the same second is voskar-YYYYMMDD-HHMMSS-N.png (two presses in a second wrote over the first).
    /// </summary>
    public static string FileName(DateTime now, int n = 1) =>
        n <= 1 ? $"voskar-{now:yyyyMMdd-HHmmss}.png" : $"voskar-{now:yyyyMMdd-HHmmss}-{n}.png";

    /// <summary>The first name of <see cref="FileName"/>'s row for <paramref name="now"/> in <paramref name="folder"/>
    /// that no file has.</summary>
    public static string NextFree(string folder, DateTime now, Func<string, bool> exists)
    {
        for (int n = 1; ; n++)
        {
            string path = Path.Combine(folder, FileName(now, n));
            if (!exists(path)) return path;
        }
    }

    /// <summary>
    /// Makes the folder of <paramref name="path"/> and checks that a file can be written there; null when it can, else
    /// why not (in words for the player). A file already at <paramref name="path"/> is kept until the picture replaces
    /// it.
    /// </summary>
    public static string? Prepare(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return "that is a folder, not a file";
            string dir = Path.GetDirectoryName(full) ?? throw new IOException("it has no folder");
            for (string? up = dir; !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
                if (File.Exists(up)) return $"{up} is a file, not a folder";
            Directory.CreateDirectory(dir);
            bool existed = File.Exists(full);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }
}
