using VoskarGame.Fixtures;
using VoskarGame.Flow;
using VoskarGame.Platform;
using VoskarGame.State;
using VoskarGame.Tests.Settings;

namespace VoskarGame.Tests.State;

/// <summary>Hand-edited choices the game never writes, settled at start to the one reading every scene uses.</summary>
public class StoredChoicesTests
{
    private static readonly string[] Order =
        [Controls.Interact, Controls.Drop, Controls.Sprint, Controls.Crouch, Controls.Flashlight, Controls.Pause, Controls.Sandbox];

    // Stored bindings as "control=KEY" (a key's name, or a code), and every control's key after the start, in the order
    // interact drop sprint crouch flashlight pause sandbox.
    [Theory]
    // All seven on E: one press paused, crouched and lit the torch.
    [InlineData("interact=E drop=E sprint=E crouch=E flashlight=E pause=E sandbox=E", "E Q Shift C F P Tab", true)]
    // Pause on a reserved key falls back to P, which the file gave the torch: the torch keeps it, pause takes the
    // torch's free default.
    [InlineData("pause=W flashlight=P", "E Q Shift C P F Tab", true)]
    // The torch bound to E and interact never bound: as the panel's swap, interact takes the torch's old key.
    [InlineData("flashlight=E", "F Q Shift C E P Tab", true)]
    [InlineData("interact=K drop=Q", "K Q Shift C F P Tab", false)]
    [InlineData("", "E Q Shift C F P Tab", false)]
    public void Bindings_sharing_a_key_are_resolved_at_start_and_said_once(string stored, string expected, bool said)
    {
        var store = SettingsStore.InMemory();
        foreach (var pair in stored.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (control, key) = (pair[..pair.IndexOf('=')], pair[(pair.IndexOf('=') + 1)..]);
            store.SetInt(SettingKeys.BindingPrefix + control, key.Length == 1 ? key[0] : int.Parse(key));
        }
        var log = new StringWriter();

        StoredChoices.Settle(store, log);

        Assert.Equal(expected, string.Join(' ', Order.Select(c => KeyBindings.Name(KeyBindings.KeyOf(store, c)))));
        Assert.Equal(Order.Length, Order.Select(c => KeyBindings.KeyOf(store, c)).Distinct().Count());
        Assert.Equal(said ? 1 : 0, SettingsFolder.Lines(log).Length);
        var again = new StringWriter();
        StoredChoices.Settle(store, again);
        Assert.Equal("", again.ToString());
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(-1, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_language_other_than_0_or_1_reads_as_the_title_shows_it_in_every_scene(int stored, bool english)
    {
        var engine = StartupLevel.NewEngine();
        engine.Settings.SetInt(SettingKeys.English, stored);
        var log = new StringWriter();

        StoredChoices.Settle(engine.Settings, log);
        var dc = StartupLevel.Start(engine).Dc;

        Assert.Equal(english ? 1 : 0, engine.Settings.GetInt(SettingKeys.English));
        Assert.Equal(stored is 0 or 1 ? 0 : 1, SettingsFolder.Lines(log).Length);
        // The play level used to leave its Korean scene texts for a value the title showed in English.
        Assert.Equal(english ? BookPages.CreedEnglish : BookPages.CreedKorean, dc.humanfleshtxt.Text);
        Assert.All(dc.LanguageLabels, l => Assert.Equal(english ? Art.EnglishFont : Art.KoreanFont, l.Font));
    }

    [Theory]
    [InlineData(null, 1f)]
    [InlineData(0f, OptionsMenu.MinBrightness)]
    [InlineData(-3f, OptionsMenu.MinBrightness)]
    [InlineData(0.3f, OptionsMenu.MinBrightness)]
    [InlineData(1.4f, 1.4f)]
    [InlineData(40f, OptionsMenu.MaxBrightness)]
    public void A_stored_brightness_is_kept_to_the_sliders_range(float? stored, float drawn)
    {
        var store = SettingsStore.InMemory();
        if (stored is { } b) store.SetFloat(SettingKeys.Brightness, b);
        Assert.Equal(drawn, StoredChoices.Brightness(store));
    }
}
