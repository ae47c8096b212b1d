using Voskar.Platform;

namespace Voskar.Desktop.Ui;

/// <summary>
/// The characters the fonts must hold: printable ASCII, the Hangul and signs of the game's own texts, and every
/// character seen in a label since. Adding text reports whether a character was new, so the fonts are rebuilt only
/// then.
/// </summary>
internal sealed class GlyphSet
{
    /// <summary>
    /// Texts known before any scene shows them (menu words, the key hint), so the first frame needs no rebuild.
    /// </summary>
    public const string KnownTexts =
        "보스카 플레이 설정 나가기 난이도 쉬움 보통 어려움 뒤로 그래픽 낮음 중간 높음 언어 설정 해상도 모드 선택 일반 모드 샌드박스 모드 " +
        "일반적인 모드 위협적입니다 보스카가 당신을 쫓아옵니다 당신은 탈출해야 합니다 평화롭습니다 보스카가 당신을 쫓지 않습니다 " +
        "당신은 게임을 마음대로 조정할 수 있습니다 잠겨있다 퓨즈를 먼저 연결해야 한다 계속하기 재시작 로딩 중 " +
        "·…‘’“”—–×←→↑↓";

    private readonly HashSet<int> _codepoints = new();
    private int[]? _sorted;

    public GlyphSet()
    {
        for (int c = 32; c < 127; c++) _codepoints.Add(c);
        Add(KnownTexts);
        Add(HintLine.English);
        Add(Voskar.Flow.PauseChecklist.AllTexts);
        Add(Voskar.Flow.GoalLine.AllTexts());
        Add(Voskar.Flow.OptionsMenu.AllTexts());
        Add(Voskar.Flow.BrightnessCalibration.HintEnglish + Voskar.Flow.BrightnessCalibration.HintKorean + "Done 확인");
        Add(HintLine.Korean);
        Add(Voskar.Player.CaptionTexts.Glyphs());
        Version = 0;
    }

    /// <summary>Bumped whenever a new character was added.</summary>
    public int Version { get; private set; }

    public int Count => _codepoints.Count;

    public bool Contains(int codepoint) => _codepoints.Contains(codepoint);

    /// <summary>
    /// Adds the characters of <paramref name="text"/> (line breaks and other control characters are not glyphs); true
    /// when any was new.
    /// </summary>
    public bool Add(string? text)
    {
        if (!AddQuietly(text)) return false;
        Version++;
        _sorted = null;
        return true;
    }

    private bool AddQuietly(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        bool added = false;
        for (int i = 0; i < text.Length; i++)
        {
            int cp;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            else cp = text[i];
            if (cp < 32 || cp == 127 || (cp >= 0xD800 && cp <= 0xDFFF)) continue;
            if (_codepoints.Add(cp)) added = true;
        }
        return added;
    }

    /// <summary>
    /// Adds the text of every label of <paramref name="scene"/>, shown or not; true when any character was new.
    /// </summary>
    public bool AddScene(Scene scene)
    {
        bool added = false;
        foreach (var label in scene.ComponentsOf<Label>()) added |= AddQuietly(label.Text);
        if (added)
        {
            Version++;
            _sorted = null;
        }
        return added;
    }

    /// <summary>The characters in ascending order.</summary>
    public int[] ToArray()
    {
        if (_sorted is null)
        {
            _sorted = _codepoints.ToArray();
            Array.Sort(_sorted);
        }
        return _sorted;
    }
}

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
    public static string English => Compose(true, Voskar.State.KeyBindings.Defaults);
    public static string Korean => Compose(false, Voskar.State.KeyBindings.Defaults);

    /// <summary>
    /// The line in the stored language (English when the setting "English" is 1, else Korean) with the stored bindings.
    /// </summary>
    public static string For(SettingsStore store)
    {
        // Read every drawn frame: the line is composed again only when the language or a binding has changed.
        bool english = store.GetInt(Voskar.State.SettingKeys.English) == 1;
        bool same = _composed is not null && english == _composedEnglish;
        for (int i = 0; i < Controls.All.Count; i++)
        {
            int key = Voskar.State.KeyBindings.KeyOf(store, Controls.All[i]);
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
        string K(string control) => Voskar.State.KeyBindings.Name(keys[control]) ?? "?";
        return english
            ? $"WASD move · Mouse look · {K(Controls.Interact)} interact · {K(Controls.Drop)} drop · {K(Controls.Sprint)} run · {K(Controls.Crouch)} crouch · {K(Controls.Flashlight)} flashlight · Esc pause"
            : $"WASD 이동 · 마우스 시점 · {K(Controls.Interact)} 상호작용 · {K(Controls.Drop)} 내려놓기 · {K(Controls.Sprint)} 달리기 · {K(Controls.Crouch)} 웅크리기 · {K(Controls.Flashlight)} 손전등 · Esc 일시정지";
    }
}
