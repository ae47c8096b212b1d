using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Flow;

/// <summary>
/// The title menu's operations, bound to its buttons, and the title's level start (stored resolution,
/// then 45 frames per second). Every choice goes straight into the settings store.
/// </summary>
public sealed class TitleController : Component
{
    /// <summary>The scene's language controller, refreshed by the language buttons.</summary>
    public TitleLanguageController tlc = null!;

    protected override void Start()
    {
        ApplyStoredResolution(Engine);
        Engine.Time.TargetFrameRate = 45;
    }

    public void Easy() => StartMode(Engine, "Easy");
    public void Medium() => StartMode(Engine, "Medium");
    public void Hard() => StartMode(Engine, "Hard");
    public void Sandbox() => StartMode(Engine, "Sandbox");

    public void Exit() => Engine.Quit();

    public void GraphicLow() => ChooseQuality(Engine, 0);
    public void GraphicMed() => ChooseQuality(Engine, 1);
    public void GraphicHard() => ChooseQuality(Engine, 2);

    /// <summary>Sets the graphics quality (0 low, 1 medium, 2 high) and keeps it for the next start.</summary>
    public static void ChooseQuality(Engine engine, int level)
    {
        engine.Display.SetQualityLevel(level);
        engine.Settings.SetInt(SettingKeys.Quality, engine.Display.QualityLevel);
    }

    /// <summary>
    /// The quality chosen in an earlier run, if any; called once as the game starts, before the command line's choice.
    /// </summary>
    public static void ApplyStoredQuality(Engine engine)
    {
        if (engine.Settings.HasInt(SettingKeys.Quality)) engine.Display.SetQualityLevel(engine.Settings.GetInt(SettingKeys.Quality));
    }

    public void English()
    {
        Engine.Settings.SetInt(SettingKeys.English, 1);
        tlc.SetEnglish(fromButton: true);
    }

    public void Korean()
    {
        Engine.Settings.SetInt(SettingKeys.English, 0);
        tlc.SetKorean();
    }

    public void Resol1280() => ChooseResolution(Engine, 1280);
    public void Resol1920() => ChooseResolution(Engine, 1920);

    /// <summary>The widest choice is 2960 × 1440 (a phone's screen), whatever the name says.</summary>
    public void Resol2560() => ChooseResolution(Engine, 2960);

    /// <summary>
    /// What a mode button does: writes the mode's preset ("Easy", "Medium", "Hard" or "Sandbox") and loads
    /// "InGame". The command line's start-in-a-mode option goes through here too.
    /// </summary>
    public static void StartMode(Engine engine, string mode)
    {
        WritePreset(engine.Settings, mode);
        engine.LoadScene(GameScenes.InGame);
    }

    /// <summary>
    /// Writes a mode's preset in its fixed order. Only the mode's own ambient key is written; the other two
    /// keep what they hold (the next level start clears whichever it uses).
    /// </summary>
    public static void WritePreset(SettingsStore store, string mode)
    {
        var p = Preset.Of(mode);
        store.SetInt(p.AmbientKey, 1);
        store.SetFloat(SettingKeys.WalkSpeed, p.WalkSpeed);
        store.SetFloat(SettingKeys.ChaseSpeed, p.ChaseSpeed);
        store.SetFloat(SettingKeys.LightAngle, p.LightAngle);
        store.SetFloat(SettingKeys.IntroStart, 1f);
        store.SetFloat(SettingKeys.Mad, 0f);
        store.SetFloat(SettingKeys.Sandbox, p.Sandbox ? 1f : 0f);
    }

    /// <summary>The three screen sizes, in the order the stored keys are read.</summary>
    internal static readonly (string Key, int Width, int Height)[] Resolutions =
    [
        (SettingKeys.Resolution1280, 1280, 720),
        (SettingKeys.Resolution1920, 1920, 1080),
        (SettingKeys.Resolution2960, 2960, 1440),
    ];

    /// <summary>The first resolution key that holds 1 decides; with none the screen stays as it is.</summary>
    public static void ApplyStoredResolution(Engine engine)
    {
        foreach (var (key, w, h) in Resolutions)
        {
            if (engine.Settings.GetInt(key) != 1) continue;
            engine.Display.SetResolution(w, h, fullScreen: true);
            return;
        }
    }

    private static void ChooseResolution(Engine engine, int width)
    {
        foreach (var (key, w, _) in Resolutions) engine.Settings.SetInt(key, w == width ? 1 : 0);
        var chosen = Resolutions.First(r => r.Width == width);
        engine.Display.SetResolution(chosen.Width, chosen.Height, fullScreen: true);
    }

    /// <summary>One mode's values: monster speeds in units per second, light angle in degrees.</summary>
    internal readonly record struct Preset(string AmbientKey, float WalkSpeed, float ChaseSpeed, float LightAngle,
        bool Sandbox)
    {
        public static Preset Of(string mode) => mode switch
        {
            "Easy" => new(SettingKeys.EasyAmbient, 1f, 2f, 90f, false),
            "Medium" => new(SettingKeys.MediumAmbient, 1.5f, 3f, 180f, false),
            "Hard" => new(SettingKeys.HardAmbient, 2f, 4f, 270f, false),
            // The sandbox plays on Easy's speeds, light and ambient light.
            "Sandbox" => new(SettingKeys.EasyAmbient, 1f, 2f, 90f, true),
            _ => throw new ArgumentException($"unknown mode '{mode}' (Easy, Medium, Hard or Sandbox)", nameof(mode)),
        };
    }
}
