using System.Numerics;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Desktop.Ui;

/// <summary>
/// How the desktop draws the play level's interface for a player at keys, a mouse or a gamepad: the touch controls are
/// left undrawn (they keep their state, and their keys still press them), the state they show (torch on, crouched,
/// running, stamina) becomes small icons at the bottom-left edge, and nothing at all is drawn over the jump scare.
/// </summary>
internal static class DesktopOverlay
{
    /// <summary>Side of a state icon, reference pixels.</summary>
    public const float IconSize = 64f;

    /// <summary>Gap between icons and from the edge, reference pixels.</summary>
    public const float Gap = 16f, Edge = 40f;

    /// <summary>Room kept at the bottom for the key-hint line, reference pixels.</summary>
    public const float HintRoom = 90f;

    /// <summary>Width of the stamina bar beside its icon, reference pixels.</summary>
    public const float BarWidth = 200f;

    /// <summary>One state icon: its picture, where it goes (reference pixels), and for the stamina its fill 0..1.</summary>
    public readonly record struct Icon(string Picture, Rect Rect, float? Fill = null);

    /// <summary>The record of the play level in <paramref name="scene"/>, or null in any other scene.</summary>
    public static DataController? Record(Scene? scene) => scene?.ComponentsOf<DataController>().FirstOrDefault();

    /// <summary>Whether the jump scare is on screen: then no interface is drawn over it.</summary>
    public static bool Scare(DataController? dc) => dc?.playerdeath == true;

    /// <summary>Whether <paramref name="widget"/> is drawn this frame.</summary>
    public static bool Drawn(Component widget, bool touchControls, bool scare) =>
        !scare && (touchControls || widget.GameObject.GetComponentInParent<TouchOnly>() is null);

    /// <summary>
    /// The state icons for a desktop player, laid out left to right from the bottom-left corner above the key-hint line
    /// in a canvas of <paramref name="canvas"/> reference pixels: only what is on (torch, crouch, run) and the stamina
    /// while it is not full. None while the touch controls show, during the scare, or while the touch canvas is off
    /// (cut-scenes, the intro).
    /// </summary>
    public static List<Icon> StateIcons(DataController? dc, Vector2 canvas, bool touchControls)
    {
        var icons = new List<Icon>();
        if (dc is null || touchControls || Scare(dc) || !dc.canvas.IsActiveAndEnabled) return icons;
        float y = canvas.Y - HintRoom - IconSize;
        float x = Edge;
        void Add(string picture, float? fill = null, float width = IconSize)
        {
            icons.Add(new Icon(picture, new Rect(x, y, width, IconSize), fill));
            x += width + Gap;
        }
        if (dc.flashlightbut.Picture == dc.flashlightonimg) Add(dc.flashlightonimg.Name);
        if (dc.iscrouching) Add(dc.crouchimg.Name);
        else if (dc.walkbut.Picture == dc.runimg) Add(dc.runimg.Name);
        if (dc.staminaui.ActiveSelf && dc.maxstamina > 0)
            Add(Art.StaminaIcon.Name, Math.Clamp(dc.staminaslider.Value / dc.maxstamina, 0f, 1f),
                IconSize + 8f + BarWidth);
        return icons;
    }
}

/// <summary>
/// The key-hint line's lessons: it shows in the first games until the player has used each control once (kept in the
/// settings store across runs), and always in the pause menu.
/// </summary>
internal static class KeyHintTutor
{
    /// <summary>The controls the line teaches; the sandbox key is named on its own panel.</summary>
    public static readonly string[] Lessons =
        [Controls.Interact, Controls.Drop, Controls.Sprint, Controls.Crouch, Controls.Flashlight, Controls.Pause];

    private static int AllLearned => (1 << Lessons.Length) - 1;

    /// <summary>Notes the controls pressed or held in <paramref name="input"/> this frame as learned.</summary>
    public static void Saw(InputState input, SettingsStore store)
    {
        if (input.ControlPresses.Count == 0 && input.ControlsHeld.Count == 0) return;
        int learned = store.GetInt(SettingKeys.KeyHintsLearned), now = learned;
        for (int i = 0; i < Lessons.Length; i++)
            if (input.ControlPresses.Contains(Lessons[i]) || input.ControlsHeld.Contains(Lessons[i])) now |= 1 << i;
        if (now != learned) store.SetInt(SettingKeys.KeyHintsLearned, now);
    }

    /// <summary>Whether the line shows during play (outside the pause menu).</summary>
    public static bool ShowsInPlay(SettingsStore store) =>
        (store.GetInt(SettingKeys.KeyHintsLearned) & AllLearned) != AllLearned;
}
