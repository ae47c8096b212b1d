/*
 * Checks that SettingsStore keeps settings in a real file across restarts, interrupted writes,
 * unstorable floats and two stores sharing one path. Apart from the path test, the tests open a
 * store, write through its setters and then open another store on the same path, so the second
 * reading can come only from disk. Nothing is flushed or closed in between, which means each
 * setter has to have written the file by the time it returns. The path and its clean-up belong to
 * the test instance.
 */
using VoskarGame.Platform;

namespace VoskarGame.Tests.Settings;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, every InlineData row included, so the Guid
    /// keeps one case from reading another's file.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "voskar-settings-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// No test creates the "nested" folder, so the store has to make the missing directories itself
    /// on its first write.
    /// </summary>
    private string FilePath => Path.Combine(_dir, "nested", "settings.json");

    public void Dispose()
    {
        // The path test never opens a store, so the directory may not exist, and Directory.Delete
        // throws on a missing one.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Values_survive_a_restart_with_their_types_and_absent_keys_read_as_defaults()
    {
        var first = SettingsStore.Open(FilePath);
        first.SetInt("English", 1);
        first.SetFloat("walkspeed", 1.5f);
        first.SetFloat("x", 270f);
        first.SetFloat("sensitivityvalue", 0.125f);

        var again = SettingsStore.Open(FilePath);
        Assert.Equal(1, again.GetInt("English"));
        Assert.Equal(1.5f, again.GetFloat("walkspeed"));
        Assert.Equal(270f, again.GetFloat("x"));
        // The fallback of 9 differs from the stored 0.125, so a lost value would show here as 9.
        Assert.Equal(0.125f, again.GetFloat("sensitivityvalue", 9f));
        Assert.Equal(0, again.GetInt("Resolution1280"));
        Assert.Equal(0f, again.GetFloat("mad"));
        Assert.Equal(0.6f, again.GetFloat("soundvalue", 0.6f));
        // Integer and float keys live apart: a float key is not an integer key.
        Assert.Equal(0, again.GetInt("walkspeed"));
        Assert.Contains("\"walkspeed\"", File.ReadAllText(FilePath)); // human-readable
    }

    [Fact]
    public void A_write_interrupted_before_its_rename_leaves_every_completed_write_readable()
    {
        var store = SettingsStore.Open(FilePath);
        store.SetFloat("walkspeed", 2f);
        store.SetFloat("chasespeed", 4f);
        // A process killed mid-write leaves at most its temporary file behind, half written.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(FilePath)!, ".settings.json.99999.tmp"),
            "{ \"floats\": { \"walks");

        // The half-written file must be ignored in favour of the completed one. What the store may
        // log about it is not under test, hence the null writer.
        var after = SettingsStore.Open(FilePath, TextWriter.Null);
        Assert.Equal(2f, after.GetFloat("walkspeed"));
        Assert.Equal(4f, after.GetFloat("chasespeed"));
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.1f)]
    [InlineData(1.1f)]
    [InlineData(-2.5e-7f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    public void Floats_are_written_in_their_shortest_form_and_read_back_exactly(float value)
    {
        SettingsStore.Open(FilePath).SetFloat("sensitivityvalue", value);

        // Captures the raw token up to a comma, white space or closing brace, so the text in the
        // file is checked before any parser rounds it.
        var written = System.Text.RegularExpressions.Regex.Match(File.ReadAllText(FilePath),
            "\"sensitivityvalue\": ([^,\\s}]+)").Groups[1].Value;
        // Float formatting gives the shortest text that reads back to the same value: 0.3f must
        // stand as 0.3, not as the 0.30000001192092896 it becomes when widened to double.
        Assert.Equal(value.ToString(System.Globalization.CultureInfo.InvariantCulture), written);
        // Comparing bits makes a slip of one last place fail. float.Epsilon is bit pattern 1, so
        // rounding it to zero would show as 0 against 1.
        Assert.Equal(BitConverter.SingleToInt32Bits(value),
            BitConverter.SingleToInt32Bits(SettingsStore.Open(FilePath).GetFloat("sensitivityvalue")));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_float_that_cannot_be_stored_is_held_for_the_run_and_the_file_keeps_its_last_good_value(float value)
    {
        var log = new StringWriter();
        var store = SettingsStore.Open(FilePath, log);
        store.SetFloat("soundvalue", 0.5f);

        store.SetFloat("soundvalue", value);
        // This write saves the file while the unstorable value is held in memory, and it must
        // leave the 0.5 already on disk alone.
        store.SetFloat("walkspeed", 1.5f);
        store.SetFloat("soundvalue", value);

        Assert.Equal(value, store.GetFloat("soundvalue"));
        // The bad value was set twice, yet a single log line naming the key is expected.
        Assert.Contains("soundvalue", Assert.Single(SettingsFolder.Lines(log)));
        var again = SettingsStore.Open(FilePath, TextWriter.Null);
        Assert.Equal(0.5f, again.GetFloat("soundvalue"));
        Assert.Equal(1.5f, again.GetFloat("walkspeed"));
        store.SetFloat("soundvalue", 0.25f); // a good value later is written again
        Assert.Equal(0.25f, SettingsStore.Open(FilePath).GetFloat("soundvalue"));
    }

    [Fact]
    public void Two_games_on_one_file_never_erase_each_others_settings()
    {
        var first = SettingsStore.Open(FilePath);
        // Both stores are opened before anything is written, so neither has the other's keys in
        // memory. The settings survive only if a write changes its own key in the file's present
        // content instead of replacing the whole file with what the store remembers.
        var second = SettingsStore.Open(FilePath);

        first.SetInt("English", 1);
        second.SetFloat("walkspeed", 2f);   // second read the file before English was written
        first.SetFloat("chasespeed", 4f);
        second.SetInt("quality", 2);
        second.SetInt("English", 0);        // the same key: the last writer wins
        first.SetFloat("x", 90f);           // first did not change English again, so it stays 0

        var after = SettingsStore.Open(FilePath);
        Assert.Equal(0, after.GetInt("English"));
        Assert.Equal(2f, after.GetFloat("walkspeed"));
        Assert.Equal(4f, after.GetFloat("chasespeed"));
        Assert.Equal(2, after.GetInt("quality"));
        Assert.Equal(90f, after.GetFloat("x"));
        Assert.Equal(1, first.GetInt("English")); // each game keeps reading its own choices
    }

    [Fact]
    public void The_path_comes_from_the_option_then_the_environment_then_the_config_folder()
    {
        Assert.Equal("/tmp/a.json", SettingsStore.DefaultPath("/tmp/a.json"));
        // Environment variables are shared by the whole process, so the old value is kept and put
        // back in the finally block even when an assertion throws.
        var old = Environment.GetEnvironmentVariable("VOSKAR_SETTINGS");
        try
        {
            Environment.SetEnvironmentVariable("VOSKAR_SETTINGS", "/tmp/b.json");
            Assert.Equal("/tmp/b.json", SettingsStore.DefaultPath(null));
            // Setting a variable to null removes it, which leaves the config folder as the last
            // choice.
            Environment.SetEnvironmentVariable("VOSKAR_SETTINGS", null);
            Assert.EndsWith(Path.Combine("voskar", "settings.json"), SettingsStore.DefaultPath(null));
        }
        finally
        {
            Environment.SetEnvironmentVariable("VOSKAR_SETTINGS", old);
        }
    }
}
