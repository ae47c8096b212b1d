namespace VoskarGame.State;

/// <summary>
/// Every key of the settings store, in one place. The first fifteen are the game's own and are read and written
/// exactly as named here; the rest hold the desktop's extra options. Each key is always used with the type given.
/// </summary>
public static class SettingKeys
{
    /// <summary>Integer: 1 English texts, 0 Korean texts (absent reads 0: Korean).</summary>
    public const string English = "English";

    /// <summary>Integer: 1 when the 1280 × 720 screen is chosen.</summary>
    public const string Resolution1280 = "Resolution1280";

    /// <summary>Integer: 1 when the 1920 × 1080 screen is chosen.</summary>
    public const string Resolution1920 = "Resolution1920";

    /// <summary>Integer: 1 when the 2960 × 1440 screen is chosen.</summary>
    public const string Resolution2960 = "Resolution2960";

    /// <summary>Integer, one-shot: the next level start uses the Easy ambient light.</summary>
    public const string EasyAmbient = "easyambient";

    /// <summary>Integer, one-shot: the next level start uses the Medium ambient light.</summary>
    public const string MediumAmbient = "mediumambient";

    /// <summary>Integer, one-shot: the next level start uses the Hard ambient light.</summary>
    public const string HardAmbient = "hardambient";

    /// <summary>Float: Voskar's wandering speed, in metres per second (before the rage is added).</summary>
    public const string WalkSpeed = "walkspeed";

    /// <summary>Float: Voskar's chasing speed, in metres per second (before the rage is added).</summary>
    public const string ChaseSpeed = "chasespeed";

    /// <summary>Float: the directional light's rotation about its horizontal axis, in degrees.</summary>
    public const string LightAngle = "x";

    /// <summary>Float: 1 when the play level begins with the intro.</summary>
    public const string IntroStart = "introstart";

    /// <summary>Float: the rage, 0 calm or 1 enraged; added to every speed Voskar applies.</summary>
    public const string Mad = "mad";

    /// <summary>Float: 1 in Sandbox mode.</summary>
    public const string Sandbox = "sandbox";

    /// <summary>Float: the look sensitivity last set on the pause menu.</summary>
    public const string Sensitivity = "sensitivityvalue";

    /// <summary>Float: the music volume last set on the pause menu.</summary>
    public const string Music = "soundvalue";

    // ---- the desktop's own options ----

    /// <summary>Integer: the graphics quality last chosen, 0 low, 1 medium, 2 high.</summary>
    public const string Quality = "quality";

    /// <summary>Integer: 1 captions on, 0 off; absent means on exactly when the game runs without sound.</summary>
    public const string Captions = "captions";

    /// <summary>Float: the brightness (gamma of the final image), 1 neutral.</summary>
    public const string Brightness = "brightness";

    /// <summary>Integer: 1 once the brightness calibration picture has been confirmed.</summary>
    public const string BrightnessCalibrated = "brightnesscalibrated";

    /// <summary>Float: the camera's vertical field of view, in degrees.</summary>
    public const string FieldOfView = "fov";

    /// <summary>Integer: 0 head bob off; absent or 1, on.</summary>
    public const string HeadBob = "headbob";

    /// <summary>Integer: 1 inverts the vertical look.</summary>
    public const string InvertLook = "invertlook";

    /// <summary>Float: the effects volume (everything but the music), 0 to 1.</summary>
    public const string Effects = "effectsvalue";

    /// <summary>
    /// Integer: the controls a desktop player has used at least once, one bit each in the order of the key hints'
    /// lessons; once every bit is set the key-hint line shows only in the pause menu.
    /// </summary>
    public const string KeyHintsLearned = "keyhintslearned";

    /// <summary>Integer key prefix: <c>"bind." + control</c> holds the key bound to that control.</summary>
    public const string BindingPrefix = "bind.";
}
