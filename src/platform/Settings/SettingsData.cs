namespace VoskarGame.Platform;

/// <summary>
/// The contents of one settings file: the player's integers and floats, the game's own config strings, and any
/// other top-level member a newer build or a hand edit put there (kept as normalised JSON text, written back
/// unchanged so no build erases what it does not know).
/// </summary>
internal sealed class SettingsData
{
    public Dictionary<string, int> Ints { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, float> Floats { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, string> Config { get; } = new(StringComparer.Ordinal);

    /// <summary>Unknown top-level members in file order, each as its JSON value text.</summary>
    public List<KeyValuePair<string, string>> Others { get; } = [];

    public int Count => Ints.Count + Floats.Count + Config.Count + Others.Count;

    public SettingsData Clone()
    {
        var copy = new SettingsData();
        foreach (var (k, v) in Ints) copy.Ints[k] = v;
        foreach (var (k, v) in Floats) copy.Floats[k] = v;
        foreach (var (k, v) in Config) copy.Config[k] = v;
        copy.Others.AddRange(Others);
        return copy;
    }

    public void SetOther(string key, string json)
    {
        int at = Others.FindIndex(p => p.Key == key);
        if (at >= 0) Others[at] = KeyValuePair.Create(key, json);
        else Others.Add(KeyValuePair.Create(key, json));
    }
}

/// <summary>What reading a settings file's text gave.</summary>
/// <param name="Data">Every setting that read cleanly.</param>
/// <param name="Dropped">One line per setting or stretch of text that could not be read and was left out.</param>
/// <param name="Unreadable">True when nothing in the file could be used (not a settings object at all, or no setting
/// read).</param>
internal sealed record SettingsParse(SettingsData Data, IReadOnlyList<string> Dropped, bool Unreadable)
{
    public bool Clean => Dropped.Count == 0 && !Unreadable;
}
