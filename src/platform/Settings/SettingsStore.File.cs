namespace Voskar.Platform;

// Reading the file at start and writing it after each change: the rules for what is kept, moved aside or left alone.
public sealed partial class SettingsStore
{
    private void Load()
    {
        bool mayTouch = _writes;
        string target = _disk.Resolve(FilePath!);
        bool readOnly = _disk.IsReadOnly(target);
        if (mayTouch && !readOnly) RemoveStaleTemps(target);
        var read = _disk.Read(target, SettingsText.MaxBytes);
        switch (read.Outcome)
        {
            case ReadOutcome.Missing:
                break;
            case ReadOutcome.Denied:
            case ReadOutcome.Failed:
                // The file is the player's and may be perfectly good: never move it or write over it for this.
                _writes = false;
                Say("read",
                    $"voskar: the settings file {FilePath} may not be read ({read.Error?.Message}); the game runs on default settings this time and changes nothing on disk.");
                return;
            case ReadOutcome.TooLarge:
                SetAsideUnreadable(target, null, $"it is {read.Length} bytes, far more than any settings file",
                    mayTouch && !readOnly);
                break;
            case ReadOutcome.Read:
                var parse = SettingsText.Parse(read.Bytes!);
                if (parse.Unreadable)
                {
                    SetAsideUnreadable(target, read.Bytes, string.Join("; ", parse.Dropped), mayTouch && !readOnly);
                    break;
                }
                foreach (var (k, v) in parse.Data.Ints) _values.Ints[k] = v;
                foreach (var (k, v) in parse.Data.Floats) _values.Floats[k] = v;
                foreach (var (k, v) in parse.Data.Config) _values.Config[k] = v;
                if (!parse.Clean) KeepCopyOfPartlyRead(target, read.Bytes!, parse.Dropped, mayTouch && !readOnly);
                break;
        }
        if (readOnly && mayTouch)
        {
            _writes = false;
            Say("readonly",
                $"voskar: the settings file {FilePath} is read-only; it is left as it is and changes made in this run are not kept.");
        }
    }

    private void SetAsideUnreadable(string target, byte[]? bytes, string reason, bool mayMove)
    {
        if (!mayMove)
        {
            Say("unreadable",
                $"voskar: the settings file {FilePath} could not be read ({reason}); the game starts with fresh settings and leaves the file as it is.");
            return;
        }
        try
        {
            var aside = _disk.MoveAside(target, bytes);
            Say("unreadable",
                $"voskar: the settings file {FilePath} could not be read ({reason}); it was moved to {aside} and the game starts with fresh settings.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Writing now would destroy the only copy.
            _writes = false;
            Say("unreadable",
                $"voskar: the settings file {FilePath} could not be read ({reason}) nor moved aside ({e.Message}); the game starts with fresh settings and changes nothing on disk.");
        }
    }

    private void KeepCopyOfPartlyRead(string target, byte[] bytes, IReadOnlyList<string> dropped, bool mayCopy)
    {
        string what = $"voskar: in the settings file {FilePath} these could not be read and were left out: {string.Join("; ", dropped)}.";
        if (!mayCopy)
        {
            Say("dropped", what);
            return;
        }
        try
        {
            var aside = _disk.CopyAside(target, bytes);
            Say("dropped", $"{what} The file as it was is kept at {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writes = false;
            Say("dropped",
                $"{what} No copy of it could be kept ({e.Message}), so it is left as it is and changes made in this run are not kept.");
        }
    }

    private void RemoveStaleTemps(string target)
    {
        try
        {
            if (!Directory.Exists(Path.GetDirectoryName(target))) return;
            using var held = _disk.Lock(target, TimeSpan.FromSeconds(1));
            _disk.RemoveStaleTemps(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for a later start; they are only clutter.
        }
    }

    private void Save()
    {
        if (!_writes) return;
        try
        {
            Write();
        }
        catch (Exception e)
        {
            // The value stays in memory for this run, and stays marked changed so the next write that works keeps it.
            Say("save:" + e.GetType().Name, $"voskar: could not save settings to {FilePath}: {e.Message}");
        }
    }

    /// <summary>
    /// Under the writers' lock: reads the file as it is now, puts this store's changed keys on it and replaces it.
    /// </summary>
    private void Write()
    {
        string target = _disk.Resolve(FilePath!);
        if (_disk.IsReadOnly(target))
        {
            Say("readonly",
                $"voskar: the settings file {FilePath} is read-only; it is left as it is and changes made in this run are not kept.");
            return;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        IDisposable held;
        try
        {
            held = _disk.Lock(target, _lockWait);
        }
        catch (IOException)
        {
            _lockWait = ShortLockWait;
            throw;
        }
        _lockWait = LockWait;
        using var _ = held;
        var read = _disk.Read(target, SettingsText.MaxBytes);
        SettingsData merged;
        switch (read.Outcome)
        {
            case ReadOutcome.Read when SettingsText.Parse(read.Bytes!) is { Unreadable: false } parse:
                if (!parse.Clean) _disk.CopyAside(target, read.Bytes!); // (already there when it was so at start)
                merged = parse.Data;
                break;
            case ReadOutcome.Read:
            case ReadOutcome.TooLarge:
                // Turned to rubbish since we read it: keep it aside, and write everything this run knows.
                _disk.MoveAside(target, read.Bytes);
                merged = _values.Clone();
                break;
            case ReadOutcome.Missing:
                merged = _values.Clone();
                break;
            default:
                throw new IOException($"the file may not be read ({read.Error?.Message})", read.Error);
        }
        foreach (var k in _changedInts) merged.Ints[k] = _values.Ints[k];
        foreach (var k in _changedConfig) merged.Config[k] = _values.Config[k];
        var unwritable = new HashSet<string>(StringComparer.Ordinal);
        foreach (var k in _changedFloats)
            if (float.IsFinite(_values.Floats[k])) merged.Floats[k] = _values.Floats[k];
            else unwritable.Add(k); // the file keeps what it had, and the key stays changed for a later good value
        var notStored =
            unwritable.Select(k => $"floats.{k} ({_values.Floats[k].ToString(System.Globalization.CultureInfo.InvariantCulture)})").ToList();
        var bytes = SettingsText.Write(merged, notStored);
        _disk.Replace(target, bytes);
        _changedInts.Clear();
        _changedConfig.Clear();
        _changedFloats.RemoveWhere(k => !unwritable.Contains(k));
        if (notStored.Count > 0)
            Say("notstored", $"voskar: the settings {string.Join(", ", notStored.Distinct())} hold values that cannot be stored; they are kept for this run only.");
    }
}
