using VoskarGame.Platform;

namespace VoskarGame.State;

/// <summary>
/// Which keyboard key stands for each control, kept in the settings store as integers under <see
/// cref="SettingKeys.BindingPrefix"/> + control. Keys are numbered as the desktop's keyboard layer numbers them (the
/// common desktop key codes: letters and digits are their upper-case ASCII codes, 256 Escape, 258 Tab, 340 Left Shift
/// ...); the front end reads a bound key from here and the hint line and the options panel name it.
/// </summary>
public static class KeyBindings
{
    public const int Space = 32, Escape = 256, Enter = 257, Tab = 258, Backspace = 259, Insert = 260, Delete = 261;
    public const int Right = 262, Left = 263, Down = 264, Up = 265, CapsLock = 280;
    public const int F1 = 290, F11 = 300, F12 = 301;
    public const int LeftShift =
        340, LeftControl = 341, LeftAlt = 342, RightShift = 344, RightControl = 345, RightAlt = 346;

    /// <summary>The key each control starts with, and goes back to on a reset.</summary>
    public static readonly IReadOnlyDictionary<string, int> Defaults = new Dictionary<string, int>
    {
        [Controls.Interact] = 'E',
        [Controls.Drop] = 'Q',
        [Controls.Sprint] = LeftShift,
        [Controls.Crouch] = 'C',
        [Controls.Flashlight] = 'F',
        [Controls.Pause] = 'P',
        [Controls.Sandbox] = Tab,
    };

    /// <summary>
    /// Keys that can never be bound: Escape always pauses and steps back, the movement keys move, F11 and F12 belong to
    /// the window, and Alt is half of Alt+Enter.
    /// </summary>
    public static bool IsReserved(int key)
        => key is Escape or F11 or F12 or LeftAlt or RightAlt or Up or Down or Left or Right
        or 'W' or 'A' or 'S' or 'D';

    /// <summary>Whether <paramref name="key"/> is a key the binding list takes: a known, unreserved key.</summary>
    public static bool CanBind(int key) => !IsReserved(key) && Name(key) is not null;

    /// <summary>The setting key that holds a control's key; made once, since the input reads bindings every frame.</summary>
    private static readonly Dictionary<string, string> SettingKeyOf =
        Controls.All.ToDictionary(c => c, c => SettingKeys.BindingPrefix + c);

    private static string SettingKey(string control) =>
        SettingKeyOf.TryGetValue(control, out var key) ? key : SettingKeys.BindingPrefix + control;

    /// <summary>The key bound to <paramref name="control"/>: the stored one, or the default.</summary>
    public static int KeyOf(SettingsStore store, string control)
    {
        string key = SettingKey(control);
        if (store.HasInt(key) && CanBind(store.GetInt(key))) return store.GetInt(key);
        return Defaults.TryGetValue(control, out int k) ? k : 0;
    }

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="control"/>. A control that held that key takes this control's
    /// old key, so no key ever stands for two controls. Returns false (and changes nothing) for a key that cannot be
    /// bound.
    /// </summary>
    public static bool Bind(SettingsStore store, string control, int key)
    {
        if (!CanBind(key) || !Defaults.ContainsKey(control)) return false;
        int old = KeyOf(store, control);
        foreach (var other in Controls.All)
            if (other != control && KeyOf(store, other) == key) store.SetInt(SettingKey(other), old);
        store.SetInt(SettingKey(control), key);
        return true;
    }

    /// <summary>
    /// Makes every control's key its own, as the options panel keeps them: a file edited by hand can give one key to
    /// several controls (all seven on E acted on one press), or store a reserved key whose default another control
    /// holds. Controls keep a valid stored key in the order of <see cref="Controls.All"/>, the first one keeping a
    /// shared key; every other control goes back to its default, or, when that is taken too, to the first free default
    /// of the list. Returns one phrase per control moved ("Pause on F"), empty when nothing clashed.
    /// </summary>
    public static List<string> SettleClashes(SettingsStore store)
    {
        var taken = new Dictionary<int, string>();
        var homeless = new List<string>();
        foreach (var control in Controls.All)
        {
            string key = SettingKey(control);
            if (store.HasInt(key) && CanBind(store.GetInt(key)) && taken.TryAdd(store.GetInt(key), control)) continue;
            homeless.Add(control);
        }
        var settled = new Dictionary<string, int>();
        // Defaults first, so that a control left without its key cannot take the default of one not yet placed.
        foreach (var control in homeless)
            if (taken.TryAdd(Defaults[control], control)) settled[control] = Defaults[control];
        foreach (var control in homeless.Where(c => !settled.ContainsKey(c)))
        {
            int spare = Controls.All.Select(c => Defaults[c]).Concat(Enumerable.Range('A', 26))
                .First(k => CanBind(k) && !taken.ContainsKey(k));
            taken[spare] = control;
            settled[control] = spare;
        }
        var moved = new List<string>();
        foreach (var control in homeless)
        {
            int want = Defaults[control], key = settled[control];
            string setting = SettingKey(control);
            bool stored = store.HasInt(setting);
            if (stored && store.GetInt(setting) == key) continue;
            // A control that was simply never bound keeps reading its default; only a clash is written and said.
            if (!stored && key == want) continue;
            store.SetInt(setting, key);
            moved.Add($"{control} on {Name(key)}");
        }
        return moved;
    }

    /// <summary>Every control back on its default key.</summary>
    public static void Reset(SettingsStore store)
    {
        foreach (var (control, key) in Defaults) store.SetInt(SettingKey(control), key);
    }

    /// <summary>The control a key press stands for, or null.</summary>
    public static string? ControlOf(SettingsStore store, int key)
    {
        foreach (var control in Controls.All)
            if (KeyOf(store, control) == key) return control;
        return null;
    }

    /// <summary>
    /// The key's name as printed on the hint line and in the binding list; null for a key the game does not know.
    /// </summary>
    public static string? Name(int key) => key switch
    {
        >= 'A' and <= 'Z' or >= '0' and <= '9' => ((char)key).ToString(),
        Space => "Space",
        '\'' or ',' or '-' or '.' or '/' or ';' or '=' or '[' or '\\' or ']' or '`' => ((char)key).ToString(),
        Escape => "Esc",
        Enter => "Enter",
        Tab => "Tab",
        Backspace => "Backspace",
        Insert => "Insert",
        Delete => "Delete",
        Right => "Right",
        Left => "Left",
        Down => "Down",
        Up => "Up",
        CapsLock => "Caps Lock",
        >= F1 and <= F12 => $"F{key - F1 + 1}",
        LeftShift => "Shift",
        LeftControl => "Ctrl",
        LeftAlt => "Alt",
        RightShift => "Right Shift",
        RightControl => "Right Ctrl",
        RightAlt => "Right Alt",
        _ => null,
    };
}
