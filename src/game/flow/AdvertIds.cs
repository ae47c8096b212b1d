namespace VoskarGame.Flow;

/// <summary>Default advert identifiers, used when the settings file's "config" section names none.</summary>
public static class AdvertIds
{
    public const string VideoGameId = "4417203";
    public const string InterstitialUnitId = "quellmar-voskar-interstitial";

    /// <summary>The display-advert interstitial unit, from the game's settings.</summary>
    public static string InterstitialUnit(Platform.SettingsStore settings) =>
        settings.Config("interstitialUnitId", InterstitialUnitId);
}
