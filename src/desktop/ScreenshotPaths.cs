namespace Voskar.Desktop;

/// <summary>Where the screenshot key saves its pictures.</summary>
internal static class ScreenshotPaths
{
    /// <summary>
    /// The folder for screenshots: XDG_PICTURES_DIR when set (with a leading $HOME expanded), else ~/Pictures when it exists,
    /// else <paramref name="dataFolder"/>.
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

    /// <summary>voskar-YYYYMMDD-HHMMSS.png for the local time <paramref name="now"/>.</summary>
    public static string FileName(DateTime now) => $"voskar-{now:yyyyMMdd-HHmmss}.png";
}
