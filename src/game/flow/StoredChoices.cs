using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Flow;

/// <summary>
/// Choices a hand-edited settings file can hold in forms the game never writes, brought to the one reading every scene
/// uses: the language, the brightness and the key bindings.
/// </summary>
public static class StoredChoices
{
    /// <summary>
    /// Run once at start, before any scene reads the store: a language other than 0 or 1 becomes English (the title
    /// shows its English texts for it, so every scene must), and clashing key bindings are resolved as the options
    /// panel resolves them. Each mend is written back and said in one line on <paramref name="log"/>.
    /// </summary>
    public static void Settle(SettingsStore store, TextWriter log)
    {
        if (store.HasInt(SettingKeys.English) && store.GetInt(SettingKeys.English) is not (0 or 1) and var odd)
        {
            store.SetInt(SettingKeys.English, 1);
            Say(log, $"voskar: the stored language {odd} is neither 0 (Korean) nor 1 (English); English is used");
        }
        if (KeyBindings.SettleClashes(store) is { Count: > 0 } moved)
            Say(log, $"voskar: key bindings mended (a key given to two controls, or one that cannot be bound): {string.Join(", ", moved)}");
    }

    /// <summary>
    /// The brightness to draw with: the stored one kept to the options slider's range (a hand-edited 0 drew a black
    /// picture), 1 when absent.
    /// </summary>
    public static float Brightness(SettingsStore store)
    {
        float b = store.GetFloat(SettingKeys.Brightness, 1f);
        return float.IsFinite(b) ? Math.Clamp(b, OptionsMenu.MinBrightness, OptionsMenu.MaxBrightness) : 1f;
    }

    private static void Say(TextWriter log, string line)
    {
        try { log.WriteLine(line); } catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }
}
