/*
 * Drives the settings store against real files in a fresh temporary folder and checks both what
 * the store answers from memory and what ends up on disk. Nested disk classes override one step of
 * the real disk (read, rename or lock) to inject a failure or record a call, and are handed to the
 * store when it is opened. Tests that wait for a background retry poll by reopening the file, so
 * they see what was written and not what the first store remembers. Locks, permissions and the
 * broken flag have to be released or restored before the later checks can pass.
 */
using VoskarGame.Platform;

namespace VoskarGame.Tests.Settings;

/// <summary>Files the game may not read or write, links, and what failed or killed writers leave behind.</summary>
public sealed class SettingsFileAccessTests : IDisposable
{
    /// <summary>
    /// Both values differ from the 0 a missing setting gives, so a test can tell a value read from
    /// the file from a default.
    /// </summary>
    private const string Good = "{\"ints\": {\"English\": 1}, \"floats\": {\"walkspeed\": 1.5}}";
    private readonly SettingsFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>A disk whose reads are refused, as for a file owned by another user.</summary>
    private sealed class DeniedDisk : SettingsDisk
    {
        /// <summary>
        /// The refusal is returned as an outcome, not thrown, and does not depend on permission
        /// bits, so this case also runs as root.
        /// </summary>
        public override FileRead Read(string path, int limit) =>
            new(ReadOutcome.Denied, Error: new UnauthorizedAccessException($"Access to the path '{path}' is denied."));
    }

    /// <summary>A disk whose renames fail until it is mended, as on a full or failing drive.</summary>
    private sealed class FailingRenameDisk : SettingsDisk
    {
        /// <summary>
        /// Cleared by the test while the store's retry thread may be calling Rename.
        /// </summary>
        public bool Broken = true;

        protected override void Rename(string tmp, string target)
        {
            // Throwing before the base call means the target is never created or replaced.
            if (Broken) throw new IOException("No space left on device");
            base.Rename(tmp, target);
        }
    }

    /// <summary>
    /// Compares bytes, so even a rewrite with equal settings but other spacing fails; a set-aside
    /// copy or a leftover temporary file fails too.
    /// </summary>
    private void AssertUntouched(byte[] original)
    {
        Assert.Equal(original, File.ReadAllBytes(_folder.File));
        Assert.Empty(_folder.Asides());
        Assert.Empty(_folder.Temps());
    }

    [Fact]
    public void A_file_the_game_may_not_read_is_never_moved_or_reset_and_the_run_goes_on_defaults()
    {
        _folder.Write(Good);
        var original = File.ReadAllBytes(_folder.File);
        var log = new StringWriter();

        var store = SettingsStore.Open(_folder.File, log, new DeniedDisk());
        store.SetInt("English", 0);
        store.SetFloat("walkspeed", 3f);

        // A name that is not in the file either: reading it must give 0 and not throw.
        Assert.Equal(0f, store.GetFloat("mad"));
        Assert.Equal(3f, store.GetFloat("walkspeed"));
        // Two changes were made after the refused read, yet one line in all is allowed.
        Assert.Contains("may not be read", Assert.Single(SettingsFolder.Lines(log)));
        AssertUntouched(original);
    }

    [NotRootFact]
    public void A_file_without_read_permission_is_left_alone()
    {
        _folder.Write(Good);
        var original = File.ReadAllBytes(_folder.File);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_folder.File, UnixFileMode.None);
        var log = new StringWriter();

        var store = _folder.Open(log);
        store.SetInt("English", 0);

        Assert.Equal(0, store.GetInt("English"));
        Assert.Single(SettingsFolder.Lines(log));
        // Reading has to be allowed again before AssertUntouched, which reads the file itself.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_folder.File,
            UnixFileMode.UserRead | UnixFileMode.UserWrite);
        AssertUntouched(original);
    }

    [Fact]
    public void A_read_only_file_is_read_but_never_replaced()
    {
        _folder.Write(Good);
        // The folder's Dispose resets attributes to normal before deleting, so this does not block
        // the cleanup.
        File.SetAttributes(_folder.File, FileAttributes.ReadOnly);
        var original = File.ReadAllBytes(_folder.File);
        var log = new StringWriter();

        var store = _folder.Open(log);
        store.SetInt("English", 0);
        store.SetFloat("x", 90f);

        // 1.5 comes from the file, which shows it was read; the 0 below is the change held in
        // memory over the file's 1.
        Assert.Equal(1.5f, store.GetFloat("walkspeed"));
        Assert.Equal(0, store.GetInt("English"));
        Assert.Contains("read-only", Assert.Single(SettingsFolder.Lines(log)));
        Assert.True(File.GetAttributes(_folder.File).HasFlag(FileAttributes.ReadOnly));
        AssertUntouched(original);
    }

    [Fact]
    public void A_symlinked_file_is_written_through_the_link_in_its_targets_folder()
    {
        var elsewhere = Path.Combine(_folder.Dir, "dotfiles");
        Directory.CreateDirectory(elsewhere);
        var target = Path.Combine(elsewhere, "settings.json");
        File.WriteAllText(target, Good);
        // relative, as people make them
        File.CreateSymbolicLink(_folder.File, Path.Combine("dotfiles", "settings.json"));

        var store = _folder.Open();
        store.SetInt("English", 0);
        store.SetFloat("x", 270f);

        // A rename onto the link's own path would have put a plain file there, and LinkTarget
        // would be null.
        Assert.NotNull(new FileInfo(_folder.File).LinkTarget);
        // Opened by its real path, so the values must have landed in the target and not beside the
        // link.
        var viaTarget = SettingsStore.Open(target);
        Assert.Equal(0, viaTarget.GetInt("English"));
        Assert.Equal(270f, viaTarget.GetFloat("x"));
        Assert.Equal(1.5f, viaTarget.GetFloat("walkspeed"));
        Assert.Empty(_folder.Temps());
        // The folder search does not go into subfolders, so the target's folder needs its own
        // look.
        Assert.Empty(_folder.Temps(elsewhere));
    }

    [Fact]
    public void Temporary_files_of_dead_writers_are_removed_at_start_and_a_live_writers_is_left()
    {
        _folder.Write(Good);
        int dead;
        // A process that exits at once gives an id whose owner is gone; the id is read before the
        // process object is disposed.
        using (var p = System.Diagnostics.Process.Start("true")!)
        {
            p.WaitForExit();
            dead = p.Id;
        }
        File.WriteAllText(SettingsDisk.TempPath(_folder.File, dead), "{\"ints\": {\"Engl");
        // This process is alive, but the file was there before the store opened, so it has to
        // count as a leftover and go too.
        File.WriteAllText(SettingsDisk.TempPath(_folder.File, Environment.ProcessId), "{");
        var live = SettingsDisk.TempPath(_folder.File, 1); // the system's first process never exits
        File.WriteAllText(live, "{");

        var store = _folder.Open();

        Assert.Equal(1, store.GetInt("English"));
        Assert.Equal([live], _folder.Temps());
    }

    [Fact]
    public void A_failing_save_says_so_once_leaves_no_temporary_file_and_is_retried_until_the_disk_works()
    {
        var disk = new FailingRenameDisk();
        var log = new StringWriter();
        // Disposed when the method ends, before the class's Dispose deletes the folder under it.
        using var store = SettingsStore.Open(_folder.File, log, disk);

        for (int i = 0; i < 10; i++) store.SetInt("bind." + i, i); // a level start writes about this many

        Assert.Contains("could not save", Assert.Single(SettingsFolder.Lines(log)));
        Assert.False(File.Exists(_folder.File));

        disk.Broken = false; // and no change after it: the retry alone must write them
        // Each poll opens a new store, so bind.9, the last one set, is seen once it is on disk.
        var again = WaitForFile(() => _folder.Open(), s => s.HasInt("bind.9"));
        for (int i = 0; i < 10; i++) Assert.Equal(i, again.GetInt("bind." + i));
        Assert.False(store.Pending);
        Assert.Empty(_folder.Temps());
        // Counted again after the recovery: neither the failed retries nor the success may add a
        // line.
        Assert.Single(SettingsFolder.Lines(log));
    }

    /// <summary>Opens the file until <paramref name="written"/> holds (the retry thread writes it), for at most 20 s.</summary>
    private static SettingsStore WaitForFile(Func<SettingsStore> open, Func<SettingsStore, bool> written)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (true)
        {
            var s = open();
            // On a timeout the last store is returned as it is, and the caller's own asserts then
            // fail with the values found.
            if (written(s) || DateTime.UtcNow > deadline) return s;
            Thread.Sleep(20);
        }
    }

    /// <summary>Records how long each lock was waited for, and on which thread.</summary>
    private sealed class LockWatchingDisk : SettingsDisk
    {
        /// <summary>
        /// A concurrent queue, as the retry thread and the test's thread can both add to it.
        /// </summary>
        public readonly System.Collections.Concurrent.ConcurrentQueue<(int Thread, TimeSpan Wait)> Waits = new();

        public override IDisposable Lock(string target, TimeSpan timeout)
        {
            // Noted before the attempt, so a lock that could not be taken is recorded as well.
            Waits.Enqueue((Environment.CurrentManagedThreadId, timeout));
            return base.Lock(target, timeout);
        }
    }

    // A held lock froze the window 1.75 s for each change, and the change was lost even once the lock was free.
    [Fact]
    public void A_write_while_another_process_holds_the_lock_never_waits_and_is_written_once_the_lock_is_free()
    {
        _folder.Write(Good);
        var log = new StringWriter();
        var disk = new LockWatchingDisk();
        using var store = SettingsStore.Open(_folder.File, log, disk);
        // Tells lock attempts made by the caller's writes from those of the retry thread, which
        // may wait.
        int game = Environment.CurrentManagedThreadId;

        // Taken through another disk object, so this lock does not show up in the recorded waits.
        using (SettingsDisk.Real.Lock(_folder.File, TimeSpan.Zero)) // as a writer stuck mid-save would
        {
            store.SetInt("English", 0);
            store.SetInt("quality", 2);
            Assert.Equal(Good, _folder.Read());
            Assert.True(store.Pending);
        }

        var again = WaitForFile(() => _folder.Open(), s => s.HasInt("quality"));
        Assert.Equal(0, again.GetInt("English"));
        Assert.Equal(2, again.GetInt("quality"));
        Assert.Equal(1.5f, again.GetFloat("walkspeed"));
        Assert.Contains("could not save", Assert.Single(SettingsFolder.Lines(log)));
        // The opening may wait (nothing is drawn yet); every write on the game's thread tried the lock without waiting.
        Assert.All(disk.Waits.Skip(1).Where(w => w.Thread == game), w => Assert.Equal(TimeSpan.Zero, w.Wait));
    }

    [Fact]
    public void A_change_still_waiting_at_exit_is_written_by_the_last_try()
    {
        _folder.Write(Good);
        var store = _folder.Open();
        using (SettingsDisk.Real.Lock(_folder.File, TimeSpan.Zero))
        {
            store.SetFloat("x", 180f);
            // Disposed while the lock is still held, so the change cannot have been written yet.
            store.Dispose(); // no more retries in the background: the try at exit is the one below
        }

        // Flush has to work on a disposed store, and true means the change was written.
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal(180f, _folder.Open().GetFloat("x"));
    }

    [Fact]
    public void A_save_that_cannot_reach_its_folder_says_so_once()
    {
        _folder.Write(Good); // a file where the folder should be
        var log = new StringWriter();
        using var store = SettingsStore.Open(Path.Combine(_folder.File, "under-a-file", "settings.json"), log);

        // Ends on i = 9, so the last value is 9 % 2 = 1, which the default 0 could not pass for.
        for (int i = 0; i < 10; i++) store.SetInt("English", i % 2);

        Assert.Single(SettingsFolder.Lines(log));
        Assert.Equal(1, store.GetInt("English"));
    }

    [Fact]
    public void A_read_only_store_reads_the_players_file_and_writes_nothing()
    {
        // 1.5 is no valid int, damage for which a normal opening sets a copy aside; a read-only
        // one must not.
        _folder.Write("{\"ints\": {\"English\": 1, \"quality\": 1.5}}");
        var original = File.ReadAllBytes(_folder.File);

        var store = SettingsStore.OpenReadOnly(_folder.File, TextWriter.Null);
        store.SetInt("English", 0);

        Assert.Equal(0, store.GetInt("English"));
        AssertUntouched(original);
    }
}
