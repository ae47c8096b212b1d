namespace VoskarGame.Platform;

/// <summary>
/// The persistent settings store: integer and float values under text keys. The game uses exactly five
/// operations (read integer, read float, read float with default, write integer, write float); a missing
/// key reads as 0 or as the given default. Every write reaches the disk atomically, at once when the writers' lock
/// is free, else from a thread of the store's own as soon as it can (and once more at exit): the game's thread never
/// waits for it. Nothing here ever throws at the game: a file that cannot be read or written costs at most the
/// settings concerned, with one line on the log for each kind of trouble.
/// </summary>
/// <remarks>
/// <para>The file is human-readable JSON: <c>{"ints": {...}, "floats": {...}, "config": {...}}</c> (see
/// <see cref="SettingsText"/>). The "config" section holds the game's own settings (advert identifiers, adverts on
/// or off), which the game reads but never writes.</para>
/// <para>Values read are held in memory for the whole run; the file is read again only to write. A write merges the
/// keys this store changed onto what the file holds at that moment, under the writers' lock, so another game
/// process on the same file keeps its settings. A symbolic link is written through to its target; a read-only
/// file, or one the system will not let us read, is left exactly as it is, and so is anything that is not a settings
/// file (a folder, a device, a pipe, another program's file), with nothing made beside it.</para>
/// </remarks>
public sealed partial class SettingsStore : IDisposable
{
    /// <summary>
    /// How long the retry thread waits for the writers' lock at a time; the game's own thread never waits for it.
    /// </summary>
    private static readonly TimeSpan RetryLockWait = TimeSpan.FromMilliseconds(500);

    /// <summary>How long the start waits for another process's write to end before reading the file.</summary>
    private static readonly TimeSpan StartLockWait = TimeSpan.FromSeconds(2);

    /// <summary>How long the last try at exit may take to write what is still waiting.</summary>
    public static readonly TimeSpan ExitFlushWait = TimeSpan.FromSeconds(3);

    private readonly SettingsData _values = new();
    private readonly HashSet<string> _changedInts = new(StringComparer.Ordinal);
    private readonly HashSet<string> _changedFloats = new(StringComparer.Ordinal);
    private readonly HashSet<string> _changedConfig = new(StringComparer.Ordinal);
    private readonly HashSet<string> _said = new(StringComparer.Ordinal);
    private readonly TextWriter _log;
    private readonly SettingsDisk _disk;

    // _gate guards the values and the changed keys (held for microseconds); _io lets one write run at a time, on the
    // game's thread when free at once, else on the retry thread.
    private readonly object _gate = new();
    private readonly object _io = new();
    private readonly AutoResetEvent _wake = new(false);
    private Thread? _retry;
    private volatile bool _closed;
    private EventHandler? _atExit;

    /// <summary>
    /// False when this run must not write the file (it could not be read, it is read-only, or the caller asked).
    /// </summary>
    private volatile bool _writes;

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
        // A change still waiting for the lock or the disk gets its last try when the process ends.
        if (store._writes)
        {
            store._atExit = (_, _) => store.Flush(ExitFlushWait);
            AppDomain.CurrentDomain.ProcessExit += store._atExit;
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
        lock (_gate)
        {
            _values.Ints[key] = value;
            _changedInts.Add(key);
        }
        Save();
    }

    /// <summary>
    /// Any float is held for this run; one that is not finite is not written to the file (said once).
    /// </summary>
    public void SetFloat(string key, float value)
    {
        lock (_gate)
        {
            _values.Floats[key] = value;
            _changedFloats.Add(key);
        }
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
        lock (_gate)
        {
            _values.Config[key] = value;
            _changedConfig.Add(key);
        }
        Save();
    }

    /// <summary>True while a change has not reached the file yet (its write waits for the lock or the disk).</summary>
    public bool Pending
    {
        get
        {
            // A float that is not finite waits for a good value, not for the disk.
            lock (_gate)
                return _writes && (_changedInts.Count + _changedConfig.Count > 0
                    || _changedFloats.Any(k => float.IsFinite(_values.Floats[k])));
        }
    }

    /// <summary>
    /// Writes what is still waiting, trying for up to <paramref name="timeout"/>; true when nothing is left waiting.
    /// Runs by itself when the process exits.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        long deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        if (!Monitor.TryEnter(_io, timeout)) return !Pending;
        try
        {
            while (Pending)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0) break;
                if (!WriteNow(TimeSpan.FromMilliseconds(Math.Min(left, RetryLockWait.TotalMilliseconds))))
                    Thread.Sleep(20);
            }
            return !Pending;
        }
        finally { Monitor.Exit(_io); }
    }

    /// <summary>
    /// Stops retrying what could not be written, and the last try at exit (what is still waiting stays unwritten unless
    /// <see cref="Flush"/> writes it); for stores that end before the process does.
    /// </summary>
    public void Dispose()
    {
        _closed = true;
        _wake.Set();
        if (_atExit is not null) AppDomain.CurrentDomain.ProcessExit -= _atExit;
        // A try already under way ends before the store does, so nothing is written into a folder its owner is
        // already clearing away. One try waits at most for the lock, so this is bounded.
        Thread? retry;
        lock (_gate) retry = _retry;
        if (retry is not null && retry != Thread.CurrentThread) retry.Join(RetryLockWait * 4);
    }

    /// <summary>
    /// Writes one line to the log the first time a kind of trouble happens in this run, and never again.
    /// </summary>
    private void Say(string kind, string line)
    {
        // The retry thread says things too; one line at a time, each kind once.
        lock (_said)
        {
            if (!_said.Add(kind)) return;
            try { _log.WriteLine(line); } catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        }
    }
}
