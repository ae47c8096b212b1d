namespace Voskar.Tests.Settings;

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
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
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
        _folder.Write("first bad file");
        _folder.Open();
        _folder.Write("second bad file");
        _folder.Open();

        var kept = _folder.Asides().Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["first bad file", "second bad file"], kept);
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
}
