using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Desktop.Host;

/// <summary>
/// Builds the engine and the game from the command line; the one place where headless and windowed runs differ in
/// set-up.
/// </summary>
internal static class GameSetup
{
    public static Engine CreateEngine(GameOptions options) => CreateEngine(options, Console.Error);

    /// <summary>
    /// The engine with the settings store the run should use: the named file, the player's own, or one in memory (see
    /// <see cref="GameOptions.PrivateSettings"/>).
    /// </summary>
    public static Engine CreateEngine(GameOptions options, TextWriter log)
    {
        SettingsStore settings;
        if (options.PrivateSettings)
        {
            settings = SettingsStore.InMemory();
            log.WriteLine("voskar: this run keeps its settings in memory (--settings PATH to use a file)");
        }
        else settings = SettingsStore.Open(SettingsStore.DefaultPath(options.SettingsPath), log);
        bool adverts = !options.NoAdverts && settings.Config("adverts", "on") != "off";
        var random = options.Seed is { } seed ? new GameRandom(seed) : new GameRandom();
        return new Engine(settings, random, new AdvertServices(adverts));
    }

    /// <summary>Applies the language and quality the command line gives, before any scene opens.</summary>
    public static void Prepare(Engine engine, GameOptions options)
    {
        Flow.StoredChoices.Settle(engine.Settings, Console.Error);
        if (options.Language is { } lang) engine.Settings.SetInt(SettingKeys.English, lang == "en" ? 1 : 0);
        Flow.TitleController.ApplyStoredQuality(engine);
        if (options.Quality is { } q) engine.Display.SetQualityLevel(q);
    }

    /// <summary>Registers the scenes and opens the first one the options ask for.</summary>
    public static void Begin(Engine engine, GameOptions options)
    {
        Prepare(engine, options);
        // On the title the level's parts are made once the menu is up (see GameWindow): made now, they would take the
        // cores from the opening window. A run that starts in the level needs them at once.
        GameScenes.Start(engine, options.Mode, options.Scene, prepareAhead: options.Mode is not null || options.Scene is not null);
    }
}
