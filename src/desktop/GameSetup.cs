using Voskar.Platform;
using Voskar.State;

namespace Voskar.Desktop;

/// <summary>Builds the engine and the game from the command line; the one place where headless and windowed runs differ in set-up.</summary>
internal static class GameSetup
{
    public static Engine CreateEngine(GameOptions options)
    {
        var settings = SettingsStore.Open(SettingsStore.DefaultPath(options.SettingsPath));
        bool adverts = !options.NoAdverts && settings.Config("adverts", "on") != "off";
        var random = options.Seed is { } seed ? new GameRandom(seed) : new GameRandom();
        return new Engine(settings, random, new AdvertServices(adverts));
    }

    /// <summary>Registers the scenes and opens the first one the options ask for.</summary>
    public static void Begin(Engine engine, GameOptions options)
    {
        if (options.Language is { } lang) engine.Settings.SetInt(SettingKeys.English, lang == "en" ? 1 : 0);
        Voskar.Flow.TitleController.ApplyStoredQuality(engine);
        if (options.Quality is { } q) engine.Display.SetQualityLevel(q);
        VoskarGame.Start(engine, options.Mode, options.Scene);
    }
}
