/*
 * Checks that settings are kept in a file that survives restarts, damage and interrupted writes. A
 * restart is played by opening a second store on the same path, which can know only what the first
 * one wrote. The test framework creates a new instance of the class for each test case, so each
 * gets its own temporary folder, and Dispose removes it afterwards.
 */
using Voskar.Platform;

namespace Voskar.Tests.Core;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "voskar-settings-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Nothing creates the "nested" folder before the first store is opened, so the store has to
    /// make it when it writes.
    /// </summary>
    private string FilePath => Path.Combine(_dir, "nested", "settings.json");

    public void Dispose()
    {
        // A test that writes no settings never creates the folder, and deleting a missing one
        // would throw.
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

        // No save was called, so each setter must already have put its value on disk.
        var again = SettingsStore.Open(FilePath);
        Assert.Equal(1, again.GetInt("English"));
        Assert.Equal(1.5f, again.GetFloat("walkspeed"));
        Assert.Equal(270f, again.GetFloat("x"));
        // The default of 9 differs from the stored value, so getting 0.125 shows that the stored
        // one wins.
        Assert.Equal(0.125f, again.GetFloat("sensitivityvalue", 9f));
        Assert.Equal(0, again.GetInt("Resolution1280"));
        Assert.Equal(0f, again.GetFloat("mad"));
        Assert.Equal(0.6f, again.GetFloat("soundvalue", 0.6f));
        // Integer and float keys live apart: a float key is not an integer key.
        Assert.Equal(0, again.GetInt("walkspeed"));
        Assert.Contains("\"walkspeed\"", File.ReadAllText(FilePath)); // human-readable
    }

    /// <summary>
    /// In turn: JSON that is cut off, text that is no JSON, valid JSON with the wrong root, and a
    /// value of the wrong type. The last two parse as JSON, so catching syntax errors alone would
    /// not be enough.
    /// </summary>
    [Theory]
    [InlineData("{ \"ints\": { \"English\": 1 ")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"ints\": { \"English\": \"one\" } }")]
    public void A_corrupt_file_is_moved_aside_and_the_game_starts_fresh_and_says_so(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, content);
        var log = new StringWriter();

        var store = SettingsStore.Open(FilePath, log);

        Assert.Equal(0, store.GetInt("English"));
        Assert.Contains("could not be read", log.ToString());
        Assert.False(File.Exists(FilePath));
        // The name's ending varies, hence the wildcard. Exactly one such file may exist, and it
        // must hold the old text unchanged so that a player's settings can still be recovered by
        // hand.
        var aside = Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "settings.json.corrupt-*");
        Assert.Equal(content, File.ReadAllText(Assert.Single(aside)));
        // The store must stay usable after the failure and write a new file at the usual path.
        store.SetInt("English", 1);
        Assert.Equal(1, SettingsStore.Open(FilePath).GetInt("English"));
    }

    [Fact]
    public void A_write_interrupted_before_its_rename_leaves_every_completed_write_readable()
    {
        var store = SettingsStore.Open(FilePath);
        store.SetFloat("walkspeed", 2f);
        store.SetFloat("chasespeed", 4f);
        // A process killed mid-write leaves at most its temporary file behind, half written.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(FilePath)!, ".settings.json.99999.tmp"), "{ \"floats\": { \"walks");

        // The leftover file must be neither read in place of the settings nor stand in the way of
        // opening them.
        var after = SettingsStore.Open(FilePath, TextWriter.Null);
        Assert.Equal(2f, after.GetFloat("walkspeed"));
        Assert.Equal(4f, after.GetFloat("chasespeed"));
    }

    [Fact]
    public void The_path_comes_from_the_option_then_the_environment_then_the_config_folder()
    {
        Assert.Equal("/tmp/a.json", SettingsStore.DefaultPath("/tmp/a.json"));
        // The variable belongs to the whole process, so its old value is put back in the finally
        // block even if a check fails.
        var old = Environment.GetEnvironmentVariable("VOSKAR_SETTINGS");
        try
        {
            Environment.SetEnvironmentVariable("VOSKAR_SETTINGS", "/tmp/b.json");
            Assert.Equal("/tmp/b.json", SettingsStore.DefaultPath(null));
            // Setting null removes the variable, which leaves only the config folder to choose
            // from.
            Environment.SetEnvironmentVariable("VOSKAR_SETTINGS", null);
            Assert.EndsWith(Path.Combine("voskar", "settings.json"), SettingsStore.DefaultPath(null));
        }
        finally
        {
            Environment.SetEnvironmentVariable("VOSKAR_SETTINGS", old);
        }
    }
}
