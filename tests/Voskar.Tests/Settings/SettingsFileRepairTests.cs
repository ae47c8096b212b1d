namespace VoskarGame.Tests.Settings;

/// <summary>Files the player edited by hand, or that went bad: the game always starts, and keeps all it can.</summary>
public sealed class SettingsFileRepairTests : IDisposable
{
    private readonly SettingsFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    // Each file holds English 1 and adverts "off", plus at most one fault; `dropped` is the setting that fault costs.
    [Theory]
    // A second "adverts" line, as the README invites: the last one wins (it crashed every start).
    [InlineData("{\"ints\": {\"English\": 1}, \"config\": {\"adverts\": \"on\",\n \"adverts\": \"off\"}}", null)]
    [InlineData("{\"ints\": {\"English\": 1, \"Resolution1920\": 1.5}, \"config\": {\"adverts\": \"off\"}}",
        "ints.Resolution1920")]
    [InlineData("{\"ints\": {\"English\": 1, \"quality\": 3000000000}, \"config\": {\"adverts\": \"off\"}}",
        "ints.quality")]
    [InlineData("{\"ints\": {\"English\": 1}, \"floats\": {\"walkspeed\": \"NaN\"}, \"config\": {\"adverts\": \"off\"}}", "floats.walkspeed")]
    [InlineData("{\"ints\": {\"English\": 1}, \"floats\": {\"walkspeed\": NaN}, \"config\": {\"adverts\": \"off\"}}",
        "floats.walkspeed")]
    // Beyond a float's range: it loaded as infinity, and the first write crashed.
    [InlineData("{\"ints\": {\"English\": 1}, \"floats\": {\"walkspeed\": 1e308}, \"config\": {\"adverts\": \"off\"}}",
        "floats.walkspeed")]
    [InlineData("{\"ints\": {\"English\": 1}, \"floats\": {\"walkspeed\": -3.5e38}, \"config\": {\"adverts\": \"off\"}}", "floats.walkspeed")]
    [InlineData("{\"ints\": {\"English\": 1}, \"floats\": {\"walkspeed\": {\"a\": 1}}, \"config\": {\"adverts\": \"off\"}}", "floats.walkspeed")]
    [InlineData("{\"ints\": {\"English\": 1,}, \"config\": {\"adverts\": \"off\",},}", null)]
    [InlineData("// my settings\n{\"ints\": {\"English\": 1 /* 0 is Korean */}, \"config\": {\"adverts\": \"off\"}}",
        null)]
    [InlineData("{\"ints\": {\n  \"English\": 1\n}, \"config\": {\n  \"videoGameId\": \"x\"\n  \"adverts\": \"off\"\n}}", null)]
    [InlineData("{\"ints\": {\n  \"English\": 1,\n  \"quality\": two,\n  \"captions\": 1\n}, \"config\": {\"adverts\": \"off\"}}", "ints.quality")]
    public void Every_setting_that_reads_cleanly_is_kept_and_a_copy_of_a_damaged_file_is_set_aside_once(string text,
        string? dropped)
    {
        _folder.Write(text);
        var log = new StringWriter();

        var store = _folder.Open(log);

        Assert.Equal(1, store.GetInt("English"));
        Assert.Equal("off", store.Config("adverts", "on"));
        if (dropped is null)
        {
            Assert.Equal("", log.ToString());
            Assert.Empty(_folder.Asides());
        }
        else
        {
            string key = dropped[(dropped.IndexOf('.') + 1)..];
            Assert.False(dropped.StartsWith("ints.") ? store.HasInt(key) : store.HasFloat(key));
            Assert.Contains(dropped, Assert.Single(SettingsFolder.Lines(log)));
            Assert.Equal(text, File.ReadAllText(Assert.Single(_folder.Asides())));
            Assert.Equal(text, _folder.Read()); // the original stays until the first write
            _folder.Open(); // a second start with the same file keeps no second copy
            Assert.Single(_folder.Asides());
        }

        store.SetFloat("walkspeed", 2f); // the first write must not throw, and leaves a clean file
        var log2 = new StringWriter();
        var again = _folder.Open(log2);
        Assert.Equal("", log2.ToString());
        Assert.Equal(1, again.GetInt("English"));
        Assert.Equal(2f, again.GetFloat("walkspeed"));
        Assert.Equal("off", again.Config("adverts", "on"));
        Assert.True(dropped is null ? _folder.Asides().Length == 0 : _folder.Asides().Length == 1);
    }

    [Theory]
    [InlineData("{ settings, but not as JSON")]
    [InlineData("{\"ints\": [1, 2, 3]}")]
    [InlineData("")]
    [InlineData("\0\0\0\0\0\0")] // what a crash can leave of a file
    [InlineData("{ \"ints\": { \"English\": 1 ")] // cut off: a value with nothing after it is not trusted
    [InlineData("{ \"ints\": { \"English\": \"one\" } }")]
    public void A_file_with_nothing_usable_is_moved_aside_and_the_game_starts_fresh_and_says_so(string content)
    {
        _folder.Write(content);
        var log = new StringWriter();

        var store = _folder.Open(log);

        Assert.Equal(0, store.GetInt("English"));
        Assert.Contains("could not be read", Assert.Single(SettingsFolder.Lines(log)));
        Assert.False(File.Exists(_folder.File));
        Assert.Equal(content, File.ReadAllText(Assert.Single(_folder.Asides())));
        store.SetInt("English", 1);
        Assert.Equal(1, _folder.Open().GetInt("English"));
    }

    [Fact]
    public void Two_corrupt_files_in_the_same_second_are_both_kept_aside()
    {
        _folder.Write("{first bad file");
        _folder.Open();
        _folder.Write("{second bad file");
        _folder.Open();

        var kept = _folder.Asides().Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["{first bad file", "{second bad file"], kept);
    }

    [Fact]
    public void A_huge_file_is_refused_without_being_read_and_the_first_write_works()
    {
        // 200 MB of zeros, sparse so it costs no disk: it used to be read whole (1.6 GB) before failing.
        using (var fs = new FileStream(_folder.File, FileMode.CreateNew)) fs.SetLength(200L << 20);
        var log = new StringWriter();

        long before = GC.GetAllocatedBytesForCurrentThread();
        var store = _folder.Open(log);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated < 4 << 20, $"opening allocated {allocated} bytes");
        Assert.Contains("could not be read", log.ToString());
        Assert.Equal(200L << 20, new FileInfo(Assert.Single(_folder.Asides())).Length);
        store.SetInt("English", 1);
        Assert.Equal(1, _folder.Open().GetInt("English"));
    }

    [Fact]
    public void Sections_this_build_does_not_know_survive_its_writes()
    {
        _folder.Write("{\"ints\": {\"English\": 1}, \"keybinds\": {\"jump\": [32, 33]}, \"version\": 3}");

        _folder.Open().SetInt("English", 0);

        var text = _folder.Read();
        Assert.Contains("\"keybinds\"", text);
        Assert.Contains("32", text);
        Assert.Contains("\"version\": 3", text);
        Assert.Equal(0, _folder.Open().GetInt("English"));
    }

    /// <summary>A disk that fills up: every file it writes stops halfway with "No space left on device".</summary>
    private sealed class FullDisk : Platform.SettingsDisk
    {
        public bool Full = true;

        protected override void WriteTemp(string tmp, byte[] bytes)
        {
            if (!Full)
            {
                base.WriteTemp(tmp, bytes);
                return;
            }
            File.WriteAllBytes(tmp, bytes[..(bytes.Length / 2)]);
            throw new IOException("No space left on device");
        }
    }

    private const string OneBadEntry = "{\"ints\": {\"English\": 1, \"quality\": two}, \"floats\": {\"x\": 90}}";

    // A full disk made 1,000 empty copies in a second, and a later start said the original was "kept at" an empty one.
    [Fact]
    public void On_a_full_disk_no_copy_is_made_the_original_stays_and_the_next_start_keeps_it_whole()
    {
        _folder.Write(OneBadEntry);
        var disk = new FullDisk();
        var log = new StringWriter();

        using (var store = Platform.SettingsStore.Open(_folder.File, log, disk))
        {
            store.SetInt("English", 0);
            Assert.Equal(0, store.GetInt("English")); // held for the run
        }

        Assert.Empty(_folder.Asides());
        Assert.Empty(_folder.Temps());
        Assert.Equal(OneBadEntry, _folder.Read());
        string line = Assert.Single(SettingsFolder.Lines(log));
        Assert.Contains("No space left on device", line);
        Assert.Contains("changes made in this run are not kept", line);

        disk.Full = false;
        var log2 = new StringWriter();
        Platform.SettingsStore.Open(_folder.File, log2, disk).SetInt("English", 0);
        string copy = Assert.Single(_folder.Asides());
        Assert.Equal(OneBadEntry, File.ReadAllText(copy));
        Assert.Contains($"kept at {copy}", Assert.Single(SettingsFolder.Lines(log2)));
        Assert.Equal(0, _folder.Open().GetInt("English"));
    }

    /// <summary>A disk that stops before setting a file aside until it is let go, and says when it got there.</summary>
    private sealed class HeldBeforeMoveDisk : Platform.SettingsDisk
    {
        public readonly ManualResetEventSlim Reached = new(), Go = new();

        public override string MoveAside(string target, byte[]? bytes)
        {
            Reached.Set();
            Go.Wait(TimeSpan.FromSeconds(30));
            return base.MoveAside(target, bytes);
        }
    }

    // Two games started together on a damaged file: in 7 of 10 trials one of them found it moved by the other ("Could
    // not find file") and ran the whole game "changing nothing on disk". Here the second game opens the file at the
    // worst moment: after the first read it and before the first moved it aside.
    [Fact]
    public void Two_games_started_together_on_a_damaged_file_both_read_it_and_both_go_on_saving()
    {
        _folder.Write("{ \"ints\": { \"English\": \"one\" } }");
        var disk = new HeldBeforeMoveDisk();
        var (firstLog, secondLog) = (new StringWriter(), new StringWriter());
        Platform.SettingsStore? first = null;
        var opening = new Thread(() => first = Platform.SettingsStore.Open(_folder.File, firstLog, disk));
        opening.Start();
        Assert.True(disk.Reached.Wait(TimeSpan.FromSeconds(30)));

        using var second = _folder.Open(secondLog);
        disk.Go.Set();
        opening.Join();
        using var one = first!;
        one.SetInt("game1", 1);
        second.SetInt("game2", 2);
        Assert.True(one.Flush(TimeSpan.FromSeconds(10)) && second.Flush(TimeSpan.FromSeconds(10)));

        var after = _folder.Open();
        Assert.Equal((1, 2), (after.GetInt("game1"), after.GetInt("game2")));
        Assert.Single(_folder.Asides());
        Assert.DoesNotContain("changes nothing on disk", firstLog.ToString() + secondLog);
    }

    // Bytes that are not UTF-8 in a key or an unknown member were written back as U+FFFD with no word and no copy; a
    // line broken by hand while the game ran was dropped by the next write with a copy but no word.
    [Fact]
    public void Bytes_that_are_not_text_are_named_and_kept_aside_like_any_damage()
    {
        byte[] bad = [.. "{\"ints\": {\"English\": 1, \"Eng"u8, 0xFF, .. "lish2\": 1}, \"notes\": \"caf"u8, 0xE9,
            .. "\", \"floats\": {\"x\": 90}}"u8];
        File.WriteAllBytes(_folder.File, bad);
        var log = new StringWriter();

        var store = _folder.Open(log);
        store.SetInt("quality", 1);

        string line = Assert.Single(SettingsFolder.Lines(log));
        Assert.Contains("ints.Eng?lish2", line);
        Assert.Contains("\"notes\"", line);
        Assert.Equal(bad, File.ReadAllBytes(Assert.Single(_folder.Asides())));
        Assert.DoesNotContain("\uFFFD", _folder.Read());
        Assert.Equal((1, 90f, 1), (store.GetInt("English"), store.GetFloat("x"), _folder.Open().GetInt("quality")));
    }

    [Fact]
    public void A_line_broken_by_hand_while_the_game_runs_is_named_at_the_next_write_and_kept_aside()
    {
        _folder.Write("{\"ints\": {\"English\": 1}}");
        var log = new StringWriter();
        var store = _folder.Open(log);
        const string Edited = "{\"ints\": {\"English\": 1,\n \"quality\": high}}";
        _folder.Write(Edited);

        store.SetFloat("x", 180f);
        store.SetFloat("x", 90f);

        string line = Assert.Single(SettingsFolder.Lines(log));
        Assert.Contains("ints.quality", line);
        string copy = Assert.Single(_folder.Asides());
        Assert.Contains($"kept at {copy}", line);
        Assert.Equal(Edited, File.ReadAllText(copy));
    }
}
