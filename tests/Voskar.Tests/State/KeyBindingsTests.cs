/*
 * Checks how KeyBindings keeps the controls' keys in an in-memory SettingsStore. Bind swaps keys
 * when the wanted one is taken and refuses reserved or unknown codes, while KeyOf falls back to
 * the default for a stored code that could not have been bound.
 */
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Tests.State;

public class KeyBindingsTests
{
    [Fact]
    public void Binding_a_key_another_control_holds_swaps_the_two_and_a_reset_restores_every_default()
    {
        var store = SettingsStore.InMemory();
        Assert.True(KeyBindings.Bind(store, Controls.Interact, 'F'));
        Assert.Equal('F', KeyBindings.KeyOf(store, Controls.Interact));
        // F was the flashlight's default and E was interact's, so the flashlight receives the key
        // interact gave up.
        Assert.Equal('E', KeyBindings.KeyOf(store, Controls.Flashlight));
        Assert.Equal(Controls.Interact, KeyBindings.ControlOf(store, 'F'));
        Assert.Equal(Controls.All.Count, Controls.All.Select(c => KeyBindings.KeyOf(store, c)).Distinct().Count());

        KeyBindings.Reset(store);
        foreach (var (control, key) in KeyBindings.Defaults) Assert.Equal(key, KeyBindings.KeyOf(store, control));
    }

    [Theory]
    [InlineData(KeyBindings.Escape)]
    [InlineData('W')]
    [InlineData(KeyBindings.F12)]
    [InlineData(KeyBindings.LeftAlt)]
    [InlineData(9999)]
    public void Reserved_and_unknown_keys_cannot_be_bound(int key)
    {
        var store = SettingsStore.InMemory();
        Assert.False(KeyBindings.Bind(store, Controls.Drop, key));
        Assert.Equal('Q', KeyBindings.KeyOf(store, Controls.Drop));
    }

    [Fact]
    public void A_stored_key_that_cannot_be_bound_reads_as_the_default()
    {
        var store = SettingsStore.InMemory();
        // Writes to the store directly, past the check in Bind, so KeyOf itself has to reject the
        // code when reading.
        store.SetInt(SettingKeys.BindingPrefix + Controls.Pause, KeyBindings.Escape);
        Assert.Equal('P', KeyBindings.KeyOf(store, Controls.Pause));
    }
}
