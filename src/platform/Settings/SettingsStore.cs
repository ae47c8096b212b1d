using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Voskar.Platform;

/// <summary>
/// The persistent settings store: integer and float values under text keys. The game uses exactly five
/// operations (read integer, read float, read float with default, write integer, write float); a missing
/// key reads as 0 or as the given default. Every write reaches the disk at once and atomically (a
/// temporary file in the same folder, flushed, then renamed over the old one), so a crash never leaves a
/// half-written file and no completed write is lost.
/// </summary>
/// <remarks>
/// The file is human-readable JSON: <c>{"ints": {...}, "floats": {...}, "config": {...}}</c>. The
/// "config" section holds the game's own settings (advert identifiers, adverts on or off), which the
/// game reads but never writes.
/// </remarks>
public sealed class SettingsStore
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _config = new(StringComparer.Ordinal);
    private readonly TextWriter _log;

    private SettingsStore(string? path, TextWriter log)
    {
        FilePath = path;
        _log = log;
    }

    /// <summary>The file behind the store, or null for a store kept only in memory.</summary>
    public string? FilePath { get; }

    /// <summary>A store that keeps nothing on disk (tests, headless runs that must not touch the player's settings).</summary>
    public static SettingsStore InMemory() => new(null, TextWriter.Null);

    /// <summary>
    /// Opens the store at <paramref name="path"/>. A missing file is an empty store. An unreadable or corrupt
    /// file is moved aside (next to it, with a ".corrupt-…" suffix), reported on <paramref name="log"/>, and
    /// the store starts empty.
    /// </summary>
    public static SettingsStore Open(string path, TextWriter? log = null)
    {
        var store = new SettingsStore(Path.GetFullPath(path), log ?? Console.Error);
        store.Load();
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
            folder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support");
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

    public int GetInt(string key) => _ints.TryGetValue(key, out var v) ? v : 0;

    public float GetFloat(string key) => _floats.TryGetValue(key, out var v) ? v : 0f;

    public float GetFloat(string key, float defaultValue) => _floats.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        _ints[key] = value;
        Save();
    }

    public void SetFloat(string key, float value)
    {
        _floats[key] = value;
        Save();
    }

    // ---- beyond the game's five: tests and tools ----

    public bool HasInt(string key) => _ints.ContainsKey(key);
    public bool HasFloat(string key) => _floats.ContainsKey(key);

    /// <summary>A setting of the game itself (not the player's), or <paramref name="defaultValue"/>.</summary>
    public string Config(string key, string defaultValue) => _config.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetConfig(string key, string value)
    {
        _config[key] = value;
        Save();
    }

    private void Load()
    {
        if (FilePath is null || !File.Exists(FilePath)) return;
        try
        {
            var text = File.ReadAllText(FilePath, Encoding.UTF8);
            var root = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("the top level is not an object");
            if (root["ints"] is JsonObject ints)
                foreach (var (k, v) in ints) _ints[k] = v!.GetValue<int>();
            if (root["floats"] is JsonObject floats)
                foreach (var (k, v) in floats) _floats[k] = (float)v!.GetValue<double>();
            if (root["config"] is JsonObject config)
                foreach (var (k, v) in config) _config[k] = v!.ToString();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException or NullReferenceException)
        {
            _ints.Clear();
            _floats.Clear();
            _config.Clear();
            string aside = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            try
            {
                File.Move(FilePath, aside, overwrite: true);
                _log.WriteLine($"voskar: the settings file {FilePath} could not be read ({e.Message}); it was moved to {aside} and the game starts with fresh settings.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                _log.WriteLine($"voskar: the settings file {FilePath} could not be read ({e.Message}) nor moved aside ({moveError.Message}); the game starts with fresh settings.");
            }
        }
    }

    private string Serialise()
    {
        var root = new JsonObject
        {
            ["ints"] = new JsonObject(_ints.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)JsonValue.Create(p.Value)))),
            ["floats"] = new JsonObject(_floats.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)JsonValue.Create((double)p.Value)))),
        };
        if (_config.Count > 0)
            root["config"] = new JsonObject(_config.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)JsonValue.Create(p.Value))));
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    private void Save()
    {
        if (FilePath is null) return;
        var dir = Path.GetDirectoryName(FilePath)!;
        try
        {
            Directory.CreateDirectory(dir);
            var tmp = Path.Combine(dir, $".{Path.GetFileName(FilePath)}.{Environment.ProcessId}.tmp");
            var bytes = Encoding.UTF8.GetBytes(Serialise());
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The value stays in memory for this run; say once per failure why it was not kept.
            _log.WriteLine($"voskar: could not save settings to {FilePath}: {e.Message}");
        }
    }
}
