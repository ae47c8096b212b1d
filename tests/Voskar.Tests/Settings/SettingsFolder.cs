using VoskarGame.Platform;

namespace VoskarGame.Tests.Settings;

/// <summary>A fresh folder for one test's settings file, removed afterwards, with looks at what lies in it.</summary>
public sealed class SettingsFolder : IDisposable
{
    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "voskar-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsFolder() => Directory.CreateDirectory(Dir);

    public string File => Path.Combine(Dir, "settings.json");

    public void Write(string text) => System.IO.File.WriteAllText(File, text);

    public string Read() => System.IO.File.ReadAllText(File);

    /// <summary>The set-aside copies of the settings file.</summary>
    public string[] Asides(string? dir = null) => Directory.GetFiles(dir ?? Dir, "settings.json.corrupt-*");

    /// <summary>Temporary files of writers, live or dead.</summary>
    public string[] Temps(string? dir = null) => Directory.GetFiles(dir ?? Dir, ".settings.json.*.tmp");

    public static string[] Lines(StringWriter log) => log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    public SettingsStore Open(StringWriter? log = null) => SettingsStore.Open(File, log ?? new StringWriter());

    public void Dispose()
    {
        foreach (var f in Directory.EnumerateFiles(Dir, "*", SearchOption.AllDirectories))
            try { System.IO.File.SetAttributes(f, FileAttributes.Normal); } catch (IOException) { }
        Directory.Delete(Dir, recursive: true);
    }
}

/// <summary>
/// A fact whose fault only shows for a user the system's permission bits apply to; root reads everything.
/// </summary>
public sealed class NotRootFactAttribute : FactAttribute
{
    public NotRootFactAttribute()
    {
        if (!OperatingSystem.IsWindows() && Environment.UserName == "root")
            Skip = "runs as root, where a file's permission bits do not stop a read; the injected failure of the same case still runs";
    }
}
