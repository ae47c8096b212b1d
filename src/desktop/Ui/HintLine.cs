using VoskarGame.Platform;

namespace VoskarGame.Desktop.Ui;

/// <summary>The line of keys shown while playing, naming the keys as they are bound.</summary>
internal static class HintLine
{
    public const string ObjectName = "HintLine";

    /// <summary>Text size, reference pixels (20 pixels high in a 1280 × 720 window).</summary>
    public const int Size = 30;

    /// <summary>Near-white text on a dark plate: readable over the brightest view.</summary>
    public static readonly System.Numerics.Vector4 TextColour = new(0.95f, 0.93f, 0.88f, 1f);
    public static readonly System.Numerics.Vector4 PlateColour = new(0.02f, 0.02f, 0.02f, 0.78f);

    /// <summary>The line with every control's default key, in English and in Korean.</summary>
    public static string English => Compose(true, State.KeyBindings.Defaults);
    public static string Korean => Compose(false, State.KeyBindings.Defaults);

    /// <summary>
    /// The line in the stored language (English when the setting "English" is 1, else Korean) with the stored bindings.
    /// </summary>
    public static string For(SettingsStore store)
    {
        // Read every drawn frame: the line is composed again only when the language or a binding has changed.
        bool english = store.GetInt(State.SettingKeys.English) == 1;
        bool same = _composed is not null && english == _composedEnglish;
        for (int i = 0; i < Controls.All.Count; i++)
        {
            int key = State.KeyBindings.KeyOf(store, Controls.All[i]);
            if (ComposedKeys[i] != key) same = false;
            ComposedKeys[i] = key;
        }
        if (same) return _composed!;
        var keys = new Dictionary<string, int>();
        for (int i = 0; i < Controls.All.Count; i++) keys[Controls.All[i]] = ComposedKeys[i];
        _composedEnglish = english;
        return _composed = Compose(english, keys);
    }

    private static readonly int[] ComposedKeys = new int[Controls.All.Count];
    private static bool _composedEnglish;
    private static string? _composed;

    private static string Compose(bool english, IReadOnlyDictionary<string, int> keys)
    {
        string K(string control) => State.KeyBindings.Name(keys[control]) ?? "?";
        return english
            ? $"WASD move · Mouse look · {K(Controls.Interact)} interact · {K(Controls.Drop)} drop · {K(Controls.Sprint)} run · {K(Controls.Crouch)} crouch · {K(Controls.Flashlight)} flashlight · Esc pause"
            : $"WASD 이동 · 마우스 시점 · {K(Controls.Interact)} 상호작용 · {K(Controls.Drop)} 내려놓기 · {K(Controls.Sprint)} 달리기 · {K(Controls.Crouch)} 웅크리기 · {K(Controls.Flashlight)} 손전등 · Esc 일시정지";
    }
}
