/*
 * Holds the game's pictures and fonts as shared static handles, each made once from a string name,
 * so scenes and menus refer to the same objects instead of repeating names. The handles here carry
 * only that name, so a changed string must also change wherever the name is looked up.
 */
using VoskarGame.Platform;

namespace VoskarGame;

/// <summary>
/// The pictures and fonts of the game, by name. The front end draws each picture by code and maps each font name to a
/// font file.
/// </summary>
public static class Art
{
    public static readonly FontAsset EnglishFont = new("englishfont");
    /// <summary>
    /// BrightnessCalibration sets this font once and then switches its labels between English and
    /// Korean, so it must draw Latin letters as well as Hangul.
    /// </summary>
    public static readonly FontAsset KoreanFont = new("koreanfont");

    // Play-level buttons.
    public static readonly Picture Interact = new("interactimg");
    public static readonly Picture Walk = new("walkimg");
    public static readonly Picture Run = new("runimg");
    public static readonly Picture Crouch = new("crouchimg");
    public static readonly Picture Stand = new("standimg");
    public static readonly Picture FlashlightOff = new("flashlightoffimg");
    public static readonly Picture FlashlightOn = new("flashlightonimg");
    public static readonly Picture Drop = new("dropimg");
    public static readonly Picture Pause = new("pauseimg");
    public static readonly Picture Cabinet = new("cabinetimg");
    public static readonly Picture Sandbox = new("sandboximg");
    public static readonly Picture Close = new("closeimg");
    public static readonly Picture JoystickBase = new("joystickbase");
    public static readonly Picture JoystickKnob = new("joystickknob");

    // Panels and menu buttons.
    public static readonly Picture Panel = new("panel");
    public static readonly Picture MenuButton = new("menubutton");
    public static readonly Picture BookPage = new("bookpage");
    public static readonly Picture StaminaIcon = new("staminaicon");
    public static readonly Picture AdvertArt = new("advertart");
    public static readonly Picture FlagEnglish = new("flag_en");
    public static readonly Picture FlagKorean = new("flag_ko");

    /// <summary>
    /// Kept by hand: a new picture field must be added here too, or code that walks this list
    /// misses it. The body runs at each read, building a new sequence of the same shared pictures;
    /// fonts are left out.
    /// </summary>
    public static IEnumerable<Picture> AllPictures =>
    [
        Interact, Walk, Run, Crouch, Stand, FlashlightOff, FlashlightOn, Drop, Pause, Cabinet, Sandbox, Close,
        JoystickBase, JoystickKnob, Panel, MenuButton, BookPage, StaminaIcon, AdvertArt, FlagEnglish, FlagKorean,
    ];
}
