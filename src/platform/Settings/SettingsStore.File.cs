namespace VoskarGame.Platform;

// Reading the file at start and writing it after each change: the rules for what is kept, moved aside or left alone.
public sealed partial class SettingsStore
{
    private void Load()
    {
        bool mayTouch = _writes;
        string target = _disk.Resolve(FilePath!);
        if (RefuseKind(target, "open")) return;
        // Another program's file is left before anything is made beside it (the lock is a file too).
        var peek = _disk.Read(target, SettingsText.MaxBytes);
        if (peek.Outcome is ReadOutcome.Read && RefuseForeign(target, peek.Bytes!)) return;
        if (peek.Outcome is ReadOutcome.TooLarge && RefuseForeign(target, _disk.Head(target))) return;
        bool mayChange = mayTouch && !_disk.IsReadOnly(target);
        // Under the writers' lock, so that two games started together on a damaged file never both try to set it aside:
        // the second reads what the first left.
        IDisposable? held = null;
        if (mayChange && Directory.Exists(Path.GetDirectoryName(target)))
        {
            try { held = _disk.Lock(target, StartLockWait); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* read it as it is */ }
        }
        try
        {
            if (held is not null) RemoveStaleTemps(target);
            Read(target, mayChange, held is not null);
        }
        finally { held?.Dispose(); }
        if (!mayChange && mayTouch && _writes)
        {
            _writes = false;
            Say("readonly",
                $"voskar: the settings file {FilePath} is read-only; it is left as it is and changes made in this run are not kept.");
        }
    }

    /// <summary>
    /// Stops all writing when <paramref name="target"/> is anything but a regular file or nothing (a folder, a device,
    /// a pipe): such a path is not ours to replace, and nothing is made beside it, not even the lock.
    /// </summary>
    private bool RefuseKind(string target, string when)
    {
        var kind = _disk.KindOf(target);
        if (kind is FileKind.Missing or FileKind.Regular) return false;
        _writes = false;
        string what = kind == FileKind.Directory ? "is a folder" : "is not a regular file (a device, a pipe or a socket)";
        string via = target == FilePath ? "" : $" (through the link to {target})";
        Say("kind", when == "open"
            ? $"voskar: the settings path {FilePath}{via} {what}; it is left untouched, the game runs on default settings and changes nothing on disk."
            : $"voskar: the settings path {FilePath}{via} {what} now; it is left untouched and changes made in this run are not kept.");
        return true;
    }

    private void Read(string target, bool mayChange, bool locked)
    {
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
                if (RefuseForeign(target, _disk.Head(target))) return;
                SetAsideUnreadable(target, null, $"it is {read.Length} bytes, far more than any settings file",
                    mayChange, locked);
                break;
            case ReadOutcome.Read:
                var parse = SettingsText.Parse(read.Bytes!);
                if (parse.Unreadable)
                {
                    if (RefuseForeign(target, read.Bytes!)) return;
                    SetAsideUnreadable(target, read.Bytes, string.Join("; ", parse.Dropped), mayChange, locked);
                    break;
                }
                lock (_gate)
                {
                    foreach (var (k, v) in parse.Data.Ints) _values.Ints[k] = v;
                    foreach (var (k, v) in parse.Data.Floats) _values.Floats[k] = v;
                    foreach (var (k, v) in parse.Data.Config) _values.Config[k] = v;
                }
                if (!parse.Clean) KeepCopyOfPartlyRead(target, read.Bytes!, parse.Dropped, mayChange, locked);
                break;
        }
    }

    /// <summary>
    /// A file that is not a settings file at all (no settings object in it: another program's file reached through a
    /// wrong path or link) is never moved or replaced; the run goes on defaults and writes nothing.
    /// </summary>
    private bool RefuseForeign(string target, byte[] head)
    {
        if (SettingsText.LooksLikeSettings(head)) return false;
        _writes = false;
        string via = target == FilePath ? "" : $" (through the link to {target})";
        Say("foreign",
            $"voskar: the settings file {FilePath}{via} does not hold settings (no settings object in it); it is left untouched, the game runs on default settings and changes nothing on disk.");
        return true;
    }

    private void SetAsideUnreadable(string target, byte[]? bytes, string reason, bool mayMove, bool locked)
    {
        if (!mayMove)
        {
            Say("unreadable",
                $"voskar: the settings file {FilePath} could not be read ({reason}); the game starts with fresh settings and leaves the file as it is.");
            return;
        }
        if (!locked)
        {
            // Another writer holds the file: the first save, under the lock, sets it aside if it is still so.
            Say("unreadable",
                $"voskar: the settings file {FilePath} could not be read ({reason}); the game starts with fresh settings and sets it aside at the first save.");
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

    private void KeepCopyOfPartlyRead(string target, byte[] bytes, IReadOnlyList<string> dropped, bool mayCopy,
        bool locked)
    {
        string what = DroppedLine(dropped);
        if (!mayCopy)
        {
            Say("dropped", what);
            return;
        }
        if (!locked)
        {
            // The copy is made by the first save, which holds the lock and says where it is.
            return;
        }
        try
        {
            var aside = _disk.CopyAside(target, bytes);
            Say("dropped:" + aside, $"{what} The file as it was is kept at {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writes = false;
            Say("dropped",
                $"{what} No copy of it could be kept ({e.Message}), so it is left as it is and changes made in this run are not kept.");
        }
    }

    private string DroppedLine(IReadOnlyList<string> dropped) =>
        $"voskar: in the settings file {FilePath} these could not be read and were left out: {string.Join("; ", dropped)}.";

    private void RemoveStaleTemps(string target)
    {
        try
        {
            _disk.RemoveStaleTemps(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for a later start; they are only clutter.
        }
    }

    /// <summary>
    /// After a change: writes it now when no other write runs and the lock is free at once; else the retry thread
    /// writes it as soon as it can. The game's thread never waits for the lock.
    /// </summary>
    private void Save()
    {
        if (!_writes) return;
        if (!Monitor.TryEnter(_io))
        {
            WakeRetry();
            return;
        }
        try
        {
            if (!WriteNow(TimeSpan.Zero)) WakeRetry();
        }
        finally { Monitor.Exit(_io); }
    }

    private void WakeRetry()
    {
        if (_closed) return;
        lock (_gate)
        {
            if (_retry is null)
            {
                _retry = new Thread(RetryLoop) { IsBackground = true, Name = "voskar settings writer" };
                _retry.Start();
            }
        }
        _wake.Set();
    }

    /// <summary>Writes what waits, again and again (from a tenth of a second apart up to two), until it is written.</summary>
    private void RetryLoop()
    {
        int pause = 100;
        while (!_closed)
        {
            _wake.WaitOne(Pending ? pause : Timeout.Infinite);
            if (_closed) return;
            bool done;
            lock (_io) done = !Pending || WriteNow(RetryLockWait);
            pause = done ? 100 : Math.Min(2000, pause * 2);
        }
    }

    /// <summary>
    /// One try at writing what waits. True when nothing is left to retry (written, or this run may no longer write);
    /// false when it should be tried again. Call holding <c>_io</c>.
    /// </summary>
    private bool WriteNow(TimeSpan lockWait)
    {
        if (!_writes) return true;
        try
        {
            return Write(lockWait);
        }
        catch (Exception e)
        {
            // The value stays in memory, and stays marked changed so the next try that works keeps it.
            Say("save:" + e.GetType().Name,
                $"voskar: could not save settings to {FilePath} ({e.Message}); the change is kept and saved as soon as it can be.");
            return false;
        }
    }

    /// <summary>
    /// Under the writers' lock: reads the file as it is now, puts this store's changed keys on it and replaces it.
    /// </summary>
    private bool Write(TimeSpan lockWait)
    {
        string target = _disk.Resolve(FilePath!);
        if (RefuseKind(target, "save")) return true;
        if (_disk.IsReadOnly(target))
        {
            Say("readonly",
                $"voskar: the settings file {FilePath} is read-only; it is left as it is and changes made in this run are not kept.");
            return true;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        using var held = _disk.Lock(target, lockWait);
        var read = _disk.Read(target, SettingsText.MaxBytes);
        SettingsData merged;
        switch (read.Outcome)
        {
            case ReadOutcome.Read when SettingsText.Parse(read.Bytes!) is { Unreadable: false } parse:
                if (!parse.Clean)
                {
                    // A line broken since the start (a hand edit while the game runs) is dropped by this write: keep
                    // the text as it was and say so, once for each text.
                    var aside = _disk.CopyAside(target, read.Bytes!);
                    Say("dropped:" + aside, $"{DroppedLine(parse.Dropped)} The file as it was is kept at {aside}.");
                }
                merged = parse.Data;
                break;
            case ReadOutcome.Read:
            case ReadOutcome.TooLarge:
                if (RefuseForeign(target, read.Bytes ?? _disk.Head(target))) return true;
                // Turned to rubbish since we read it: keep it aside, and write everything this run knows.
                var moved = _disk.MoveAside(target, read.Bytes);
                Say("moved:" + moved, $"voskar: the settings file {FilePath} could not be read; it was moved to {moved} and this run's settings written afresh.");
                lock (_gate) merged = _values.Clone();
                break;
            case ReadOutcome.Missing:
                lock (_gate) merged = _values.Clone();
                break;
            default:
                throw new IOException($"the file may not be read ({read.Error?.Message})", read.Error);
        }
        string[] ints, config, floats;
        var unwritable = new HashSet<string>(StringComparer.Ordinal);
        var notStored = new List<string>();
        lock (_gate)
        {
            ints = [.. _changedInts];
            config = [.. _changedConfig];
            floats = [.. _changedFloats];
            foreach (var k in ints) merged.Ints[k] = _values.Ints[k];
            foreach (var k in config) merged.Config[k] = _values.Config[k];
            foreach (var k in floats)
                if (float.IsFinite(_values.Floats[k])) merged.Floats[k] = _values.Floats[k];
                else unwritable.Add(k); // the file keeps what it had, and the key stays changed for a later good value
            // Taken off now; a change made while the file is written marks its key again.
            _changedInts.Clear();
            _changedConfig.Clear();
            _changedFloats.RemoveWhere(k => !unwritable.Contains(k));
            notStored.AddRange(unwritable.Select(k =>
                $"floats.{k} ({_values.Floats[k].ToString(System.Globalization.CultureInfo.InvariantCulture)})"));
        }
        var bytes = SettingsText.Write(merged, notStored);
        try
        {
            _disk.Replace(target, bytes);
        }
        catch
        {
            lock (_gate)
            {
                _changedInts.UnionWith(ints);
                _changedConfig.UnionWith(config);
                _changedFloats.UnionWith(floats);
            }
            throw;
        }
        if (notStored.Count > 0)
            Say("notstored", $"voskar: the settings {string.Join(", ", notStored.Distinct())} hold values that cannot be stored; they are kept for this run only.");
        // Only the non-finite floats stay marked; they alone are left, and they wait for a good value, not a retry.
        return true;
    }
}
