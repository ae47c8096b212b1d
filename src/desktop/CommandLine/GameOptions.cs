namespace VoskarGame.Desktop;

/// <summary>
/// What the command line asked for; made by <see cref="CommandLine.Parse"/>, which has checked every value and
/// combination.
/// </summary>
internal sealed record GameOptions
{
    public bool ShowHelp { get; init; }
    public bool ShowVersion { get; init; }
    public bool Windowed { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// The screenshot's file, already made absolute (relative paths are taken from the working folder at start).
    /// </summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Drawn frames before the screenshot, when given.</summary>
    public int? Frames { get; init; }

    /// <summary>Drawn frames before the screenshot.</summary>
    public int ShotFrames => Frames ?? DefaultFrames;
    /// <summary>Game seconds of a headless run, or the limit of an autoplay run; null for the default.</summary>
    public float? Seconds { get; init; }
    public ulong? Seed { get; init; }
    public string? SettingsPath { get; init; }
    public string? Mode { get; init; }
    public bool NoAdverts { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>With <see cref="Autoplay"/>: the autopilot plays as a first-time player.</summary>
    public bool Newcomer { get; init; }

    /// <summary>Who the autopilot plays as.</summary>
    public Autopilot.PilotProfile PilotProfile =>
        Newcomer ? Autopilot.PilotProfile.Newcomer : Autopilot.PilotProfile.Careful;
    /// <summary>Game minutes of a soak run.</summary>
    public float? SoakMinutes { get; init; }
    /// <summary>Window size in pixels.</summary>
    public (int Width, int Height)? WindowSize { get; init; }
    public int? Quality { get; init; }
    public string? Language { get; init; }
    public string? Scene { get; init; }
    public bool Uncapped { get; init; }
    public string? Show { get; init; }
    public string? ShotWhen { get; init; }
    public bool BenchDraw { get; init; }
    public bool BenchStartup { get; init; }
    public string? View { get; init; }
    /// <summary>Folder to write the game's icon into as PNGs (and exit).</summary>
    public string? ExportIcon { get; init; }

    public const int DefaultFrames = 90;

    /// <summary>Game seconds of a plain headless run.</summary>
    public const float DefaultHeadlessSeconds = 60f;

    /// <summary>Game seconds after which an autoplay run that has not finished gives up.</summary>
    public const float DefaultAutoplayLimit = 1800f;

    /// <summary>Moments <c>--shot-when</c> can wait for before the screenshot's frames start counting.</summary>
    public static readonly string[] Moments = ["play", "gate", "ending", "death", "advert", "loading"];

    /// <summary>The places <c>--view</c> can put the player's camera.</summary>
    public static readonly string[] Views =
        ["lobby", "flat", "bedroom", "library", "management", "stairs", "street", "gate", "road", "locker", "voskar2",
            "voskar8"];

    /// <summary>What <c>--show</c> can open.</summary>
    public static readonly string[] Shows =
        ["pausemenu", "sandboxpanel", "flashlight", "tape", "ducttape", "humanfleshbook", "cookingbook", "dailybook",
            "developerbook"];

    /// <summary>The scenes <c>--scene</c> can open first.</summary>
    public static readonly string[] Scenes =
        [GameScenes.Title, GameScenes.InGame, GameScenes.Loading, GameScenes.Ending];

    /// <summary>
    /// True for runs that play by machine (autopilot, soak, headless, play on fast to a moment, the start-up
    /// benchmark): they keep their settings in memory unless <c>--settings</c> names a file, so the player's own file
    /// is never touched.
    /// </summary>
    public bool PrivateSettings => SettingsPath is null
        && (Headless || Autoplay || SoakMinutes is not null || ShotWhen is not null || BenchStartup || BenchDraw);

    /// <summary>A run in a window that plays a game (or a soak) by itself and exits with its outcome.</summary>
    public bool PlaysByItself => !Headless && ScreenshotPath is null && (Autoplay || SoakMinutes is not null);
}
