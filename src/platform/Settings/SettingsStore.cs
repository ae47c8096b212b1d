namespace Voskar.Platform;

/// <summary>
/// The persistent settings store: integer and float values under text keys. The game uses exactly five
/// operations (read integer, read float, read float with default, write integer, write float); a missing
/// key reads as 0 or as the given default. Every write reaches the disk at once and atomically, and nothing
/// here ever throws at the game: a file that cannot be read or written costs at most the settings concerned,
/// with one line on the log for each kind of trouble.
/// </summary>
/// <remarks>
/// <para>The file is human-readable JSON: <c>{"ints": {...}, "floats": {...}, "config": {...}}</c> (see
/// <see cref="SettingsText"/>). The "config" section holds the game's own settings (advert identifiers, adverts on
/// or off), which the game reads but never writes.</para>
/// <para>Values read are held in memory for the whole run; the file is read again only to write. A write merges the
/// keys this store changed onto what the file holds at that moment, under the writers' lock, so another game
/// process on the same file keeps its settings. A symbolic link is written through to its target; a read-only
/// file, or one the system will not let us read, is left exactly as it is.</para>
/// </remarks>
public sealed partial class SettingsStore
{
    /// <summary>How long a write waits for another process writing the same file; a write takes milliseconds.</summary>
    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(2);

    /// <summary>
    /// The wait after one has run out: a writer stuck holding the lock must not freeze the game at every change.
    /// </summary>
    private static readonly TimeSpan ShortLockWait = TimeSpan.FromMilliseconds(50);

    private TimeSpan _lockWait = LockWait;

    private readonly SettingsData _values = new();
    private readonly HashSet<string> _changedInts = new(StringComparer.Ordinal);
    private readonly HashSet<string> _changedFloats = new(StringComparer.Ordinal);
    private readonly HashSet<string> _changedConfig = new(StringComparer.Ordinal);
    private readonly HashSet<string> _said = new(StringComparer.Ordinal);
    private readonly TextWriter _log;
    private readonly SettingsDisk _disk;

    /// <summary>
    /// False when this run must not write the file (it could not be read, it is read-only, or the caller asked).
    /// </summary>
    private bool _writes;

    private SettingsStore(string? path, TextWriter log, SettingsDisk disk, bool writes)
    {
        FilePath = path;
        _log = log;
        _disk = disk;
        _writes = writes && path is not null;
    }

    /// <summary>The file behind the store, or null for a store kept only in memory.</summary>
    public string? FilePath { get; }

    /// <summary>
    /// A store that keeps nothing on disk (tests, headless runs that must not touch the player's settings).
    /// </summary>
    public static SettingsStore InMemory() => new(null, TextWriter.Null, SettingsDisk.Real, writes: false);

    /// <summary>
    /// Opens the store at <paramref name="path"/>. A missing file is an empty store. A file with some bad settings
    /// keeps every setting that reads cleanly; the bad ones are named on <paramref name="log"/> and a copy of the file
    /// as it was is kept beside it (".corrupt-…"). A file with nothing usable, or larger than any settings file, is
    /// moved aside under such a name and the store starts empty. A file the system will not let us read is left alone
    /// and the run goes on defaults without writing.
    /// </summary>
    public static SettingsStore Open(string path, TextWriter? log = null) => Open(path, log, SettingsDisk.Real);

    /// <summary>
    /// Reads the settings at <paramref name="path"/> but never writes, moves or cleans anything there: for runs
    /// (soak, autoplay, headless) that start from the player's choices and must leave them as they were. Writes are
    /// visible to later reads of this store only.
    /// </summary>
    public static SettingsStore OpenReadOnly(string path, TextWriter? log = null)
        => Open(path, log, SettingsDisk.Real, writes: false);

    internal static SettingsStore Open(string path, TextWriter? log, SettingsDisk disk, bool writes = true)
    {
        var store = new SettingsStore(Path.GetFullPath(path), log ?? Console.Error, disk, writes);
        try
        {
            store.Load();
        }
        catch (Exception e)
        {
            // Never a crash at start: whatever went wrong, the game runs on what was read so far and writes nothing.
            store._writes = false;
            store.Say("open",
                $"voskar: the settings file {store.FilePath} could not be opened ({e.Message}); the game runs on default settings and changes nothing on disk.");
        }
        return store;
    }

    /// <summary>
    /// Where the settings live by default: the command-line path if given, else the environment variable
    /// VOSKAR_SETTINGS, else the user's configuration folder (XDG_CONFIG_HOME or ~/.config on Linux,
    /// %APPDATA% on Windows, ~/Library/Application Support on macOS) + "voskar/settings.json".
    /// </summary>
    public static string DefaultPath(string? commandLinePath = null)
    {
        if (!string.IsNullOrWhiteSpace(commandLinePath)) return commandLinePath;
        var env = Environment.GetEnvironmentVariable("VOSKAR_SETTINGS");
        if (!string.IsNullOrWhiteSpace(env)) return env;
        string folder;
        if (OperatingSystem.IsWindows())
            folder = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        else if (OperatingSystem.IsMacOS())
            folder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library",
                "Application Support");
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            folder = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        }
        return Path.Combine(folder, "voskar", "settings.json");
    }

    // ---- the five operations ----

    public int GetInt(string key) => _values.Ints.TryGetValue(key, out var v) ? v : 0;

    public float GetFloat(string key) => _values.Floats.TryGetValue(key, out var v) ? v : 0f;

    public float GetFloat(string key, float defaultValue)
        => _values.Floats.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        _values.Ints[key] = value;
        _changedInts.Add(key);
        Save();
    }

    /// <summary>
    /// Any float is held for this run; one that is not finite is not written to the file (said once).
    /// </summary>
    public void SetFloat(string key, float value)
    {
        _values.Floats[key] = value;
        _changedFloats.Add(key);
        Save();
    }

    // ---- beyond the game's five: tests and tools ----

    public bool HasInt(string key) => _values.Ints.ContainsKey(key);
    public bool HasFloat(string key) => _values.Floats.ContainsKey(key);

    /// <summary>A setting of the game itself (not the player's), or <paramref name="defaultValue"/>.</summary>
    public string Config(string key, string defaultValue)
        => _values.Config.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetConfig(string key, string value)
    {
        _values.Config[key] = value;
        _changedConfig.Add(key);
        Save();
    }

    /// <summary>
    /// Writes one line to the log the first time a kind of trouble happens in this run, and never again.
    /// </summary>
    private void Say(string kind, string line)
    {
        if (!_said.Add(kind)) return;
        try { _log.WriteLine(line); } catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }
}
