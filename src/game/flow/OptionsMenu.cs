using System.Numerics;
using Voskar.Platform;
using Voskar.State;

namespace Voskar.Flow;

/// <summary>
/// The options a PC player expects, on one panel reached from the title's settings and from the pause menu: brightness,
/// field of view, head bob, inverted look, music and effects volume, captions, and a key for every control. Each change
/// goes into the settings store at once; what reads the store (the window's final image, the play level's camera and
/// sounds, the input mapping) follows it from the next frame.
/// </summary>
public sealed class OptionsMenu : Component
{
    public const float MinBrightness = 0.5f, MaxBrightness = 2f;
    public const float MinFieldOfView = 50f, MaxFieldOfView = 100f, DefaultFieldOfView = 68f;

    /// <summary>The music volume before any is stored (the pause menu's slider starts there too).</summary>
    public const float DefaultMusic = 0.6f;

    public Slider brightness = null!, fieldOfView = null!, music = null!, effects = null!;
    public Toggle headBob = null!, invertLook = null!, captions = null!;

    /// <summary>Per control, in the order of <see cref="Controls.All"/>: its name and the button showing its key.</summary>
    public Label[] controlNames = [];
    public Label[] keyNames = [];
    public Button[] keyButtons = [];

    /// <summary>The panel's fixed words, set in the stored language.</summary>
    public readonly List<(Label Label, string English, string Korean)> texts = new();

    public Label fieldOfViewLabel = null!;

    /// <summary>Called by the back button and by Escape: the menu that opened this one takes over.</summary>
    public Action back = () => { };

    /// <summary>Opens the brightness calibration picture.</summary>
    public Action calibrate = () => { };

    /// <summary>The control whose button waits for the next key, or null.</summary>
    public string? Listening { get; private set; }

    private int _language = -1;

    public static readonly IReadOnlyDictionary<string, (string English, string Korean)> ControlNames = new Dictionary<string, (string, string)>
    {
        [Controls.Interact] = ("Interact", "상호작용"),
        [Controls.Drop] = ("Drop", "내려놓기"),
        [Controls.Sprint] = ("Run (hold)", "달리기 (누른 채)"),
        [Controls.Crouch] = ("Crouch", "웅크리기"),
        [Controls.Flashlight] = ("Flashlight", "손전등"),
        [Controls.Pause] = ("Pause", "일시정지"),
        [Controls.Sandbox] = ("Sandbox panel", "샌드박스 패널"),
    };

    public const string PressEnglish = "Press a key", PressKorean = "키를 누르세요";

    /// <summary>Shows the stored values (used when the panel opens, and after a reset).</summary>
    public void Refresh()
    {
        var s = Engine.Settings;
        brightness.SetValueWithoutNotify(s.GetFloat(SettingKeys.Brightness, 1f));
        fieldOfView.SetValueWithoutNotify(s.GetFloat(SettingKeys.FieldOfView, DefaultFieldOfView));
        music.SetValueWithoutNotify(s.GetFloat(SettingKeys.Music, DefaultMusic));
        effects.SetValueWithoutNotify(s.GetFloat(SettingKeys.Effects, 1f));
        headBob.SetIsOnWithoutNotify(!s.HasInt(SettingKeys.HeadBob) || s.GetInt(SettingKeys.HeadBob) != 0);
        invertLook.SetIsOnWithoutNotify(s.GetInt(SettingKeys.InvertLook) == 1);
        captions.SetIsOnWithoutNotify(s.GetInt(SettingKeys.Captions) == 1);
        _language = -1;
    }

    /// <summary>Shows the panel with the stored values.</summary>
    public void Open()
    {
        Listening = null;
        GameObject.SetActive(true);
        Refresh();
    }

    /// <summary>Waits for the next key for <paramref name="control"/>; a second press on the same button gives up.</summary>
    public void Listen(string control) => Listening = Listening == control ? null : control;

    /// <summary>Every control back on its default key.</summary>
    public void ResetKeys()
    {
        KeyBindings.Reset(Engine.Settings);
        Listening = null;
        _language = -1;
    }

    protected override void Start() => Refresh();

    protected override void Update()
    {
        var input = Engine.Input;
        if (Listening is { } control)
        {
            foreach (int key in input.KeysTyped)
            {
                if (key == KeyBindings.Escape) { Listening = null; break; }
                if (!KeyBindings.Bind(Engine.Settings, control, key)) continue;
                Listening = null;
                break;
            }
        }
        else if (input.GetKeyDown(Key.Escape)) back();
        ApplyTexts();
    }

    private void ApplyTexts()
    {
        int english = Engine.Settings.GetInt(SettingKeys.English) == 1 ? 1 : 0;
        bool en = english == 1;
        if (english != _language)
        {
            _language = english;
            foreach (var (label, e, k) in texts) label.Text = en ? e : k;
            for (int i = 0; i < controlNames.Length; i++)
            {
                var (e, k) = ControlNames[Controls.All[i]];
                controlNames[i].Text = en ? e : k;
            }
        }
        fieldOfViewLabel.Text = (en ? "Field of view " : "시야각 ") + $"{MathF.Round(fieldOfView.Value)}°";
        for (int i = 0; i < keyNames.Length; i++)
        {
            string control = Controls.All[i];
            string text = Listening == control ? (en ? PressEnglish : PressKorean) : KeyBindings.Name(KeyBindings.KeyOf(Engine.Settings, control)) ?? "?";
            if (keyNames[i].Text != text) keyNames[i].Text = text;
        }
    }

    /// <summary>Every word the panel can show, so the fonts hold them before it first opens.</summary>
    public static string AllTexts()
    {
        var words = new System.Text.StringBuilder("0123456789°… ");
        foreach (var (e, k) in Words.Values) words.Append(e).Append(' ').Append(k).Append(' ');
        foreach (var (e, k) in ControlNames.Values) words.Append(e).Append(' ').Append(k).Append(' ');
        words.Append(PressEnglish).Append(' ').Append(PressKorean).Append(" 시야각 Field of view");
        return words.ToString();
    }

    /// <summary>The panel's fixed words by role.</summary>
    public static readonly IReadOnlyDictionary<string, (string English, string Korean)> Words = new Dictionary<string, (string, string)>
    {
        ["title"] = ("Options", "옵션"),
        ["brightness"] = ("Brightness", "밝기"),
        ["calibrate"] = ("Calibrate", "맞추기"),
        ["headbob"] = ("Head bob", "걸음 흔들림"),
        ["invert"] = ("Invert look", "상하 시점 반전"),
        ["music"] = ("Music", "음악"),
        ["effects"] = ("Effects", "효과음"),
        ["captions"] = ("Captions", "자막"),
        ["keys"] = ("Keys", "키 설정"),
        ["reset"] = ("Reset keys", "키 초기화"),
        ["back"] = ("Back", "뒤로"),
        ["open"] = ("Options", "옵션"),
    };

    // ------------------------------------------------------------------ building

    private static readonly Vector4 RowText = new(0.9f, 0.87f, 0.82f, 1f);

    /// <summary>
    /// Builds the panel (hidden) over <paramref name="parent"/>'s whole rectangle: a dimmed backdrop, a framed card with
    /// the settings on the left and the keys on the right, and a back button.
    /// </summary>
    public static OptionsMenu Build(GameObject parent, string name = "Options Panel")
    {
        var root = MenuKit.Panel(parent, name);
        var dim = root.AddComponent<Image>();
        dim.Color = new Vector4(0, 0, 0, 0.55f);
        var card = MenuKit.Image(root, "Options Card", Vector2.Zero, new Vector2(1640, 1000), Art.Panel, Vector4.One);
        var menu = root.AddComponent<OptionsMenu>();
        var c = card.GameObject;

        menu.texts.Add((MenuKit.Label(c, "Options Title", "", new Vector2(0, -420), new Vector2(800, 100), 80), Words["title"].English, Words["title"].Korean));

        const float labelX = -770, sliderX = -180, toggleX = -360, rowH = 92, top = -300;
        float y = top;
        (menu.brightness, _) = menu.SliderRow(c, "Brightness", "brightness", y, MinBrightness, MaxBrightness, labelX, sliderX - 60, 300);
        menu.brightness.OnValueChanged.Add(v => menu.Engine.Settings.SetFloat(SettingKeys.Brightness, v));
        var (cal, calText) = MenuKit.Button(c, "Calibrate Button", new Vector2(sliderX + 210, y), new Vector2(200, 76), "", 36);
        calText.Font = Art.KoreanFont;
        menu.texts.Add((calText, Words["calibrate"].English, Words["calibrate"].Korean));
        cal.OnClick.Add(() => menu.calibrate());
        y += rowH;
        (menu.fieldOfView, menu.fieldOfViewLabel) = menu.SliderRow(c, "Field Of View", null, y, MinFieldOfView, MaxFieldOfView, labelX, sliderX, 420);
        menu.fieldOfView.WholeNumbers = true;
        menu.fieldOfView.OnValueChanged.Add(v => menu.Engine.Settings.SetFloat(SettingKeys.FieldOfView, v));
        y += rowH;
        menu.headBob = menu.ToggleRow(c, "Head Bob", "headbob", y, labelX, toggleX);
        menu.headBob.OnValueChanged.Add(on => menu.Engine.Settings.SetInt(SettingKeys.HeadBob, on ? 1 : 0));
        y += rowH;
        menu.invertLook = menu.ToggleRow(c, "Invert Look", "invert", y, labelX, toggleX);
        menu.invertLook.OnValueChanged.Add(on => menu.Engine.Settings.SetInt(SettingKeys.InvertLook, on ? 1 : 0));
        y += rowH;
        (menu.music, _) = menu.SliderRow(c, "Music", "music", y, 0f, 1f, labelX, sliderX, 420);
        menu.music.OnValueChanged.Add(v => menu.Engine.Settings.SetFloat(SettingKeys.Music, v));
        y += rowH;
        (menu.effects, _) = menu.SliderRow(c, "Effects", "effects", y, 0f, 1f, labelX, sliderX, 420);
        menu.effects.OnValueChanged.Add(v => menu.Engine.Settings.SetFloat(SettingKeys.Effects, v));
        y += rowH;
        menu.captions = menu.ToggleRow(c, "Captions", "captions", y, labelX, toggleX);
        menu.captions.OnValueChanged.Add(on => menu.Engine.Settings.SetInt(SettingKeys.Captions, on ? 1 : 0));

        // The keys, one row per control.
        const float keyLabelX = 310, keyButtonX = 620;
        menu.texts.Add((MenuKit.Label(c, "Keys Title", "", new Vector2(470, top - 10), new Vector2(600, 80), 56), Words["keys"].English, Words["keys"].Korean));
        var names = new List<Label>();
        var keys = new List<Label>();
        var buttons = new List<Button>();
        float ky = top + 80;
        foreach (var control in Controls.All)
        {
            var label = MenuKit.Label(c, $"Key Name {control}", "", new Vector2(keyLabelX, ky), new Vector2(360, 70), 40, RowText, TextAlign.Left);
            label.Font = Art.KoreanFont;
            names.Add(label);
            var (button, text) = MenuKit.Button(c, $"Key Button {control}", new Vector2(keyButtonX, ky), new Vector2(240, 70), "", 38);
            text.Font = Art.KoreanFont;
            string bound = control;
            button.OnClick.Add(() => menu.Listen(bound));
            keys.Add(text);
            buttons.Add(button);
            ky += 80;
        }
        menu.controlNames = names.ToArray();
        menu.keyNames = keys.ToArray();
        menu.keyButtons = buttons.ToArray();
        var (reset, resetText) = MenuKit.Button(c, "Reset Keys Button", new Vector2(470, ky + 10), new Vector2(400, 80), "", 40);
        resetText.Font = Art.KoreanFont;
        menu.texts.Add((resetText, Words["reset"].English, Words["reset"].Korean));
        reset.OnClick.Add(menu.ResetKeys);

        var (backButton, backText) = MenuKit.Button(c, "Options Back Button", new Vector2(0, 415), new Vector2(420, 110), "", 70);
        menu.texts.Add((backText, Words["back"].English, Words["back"].Korean));
        backButton.OnClick.Add(() => menu.back());
        root.SetActive(false);
        return menu;
    }

    private (Slider, Label) SliderRow(GameObject card, string name, string? word, float y, float min, float max, float labelX, float sliderX, float width)
    {
        var label = MenuKit.Label(card, $"{name} Label", "", new Vector2(labelX + 170, y), new Vector2(340, 70), 40, RowText, TextAlign.Left);
        label.Font = Art.KoreanFont;
        if (word is not null) texts.Add((label, Words[word].English, Words[word].Korean));
        var slider = MenuKit.Rect(card, $"{name} Slider", new Vector2(sliderX, y), new Vector2(width, 50)).AddComponent<Slider>();
        slider.Min = min;
        slider.Max = max;
        slider.SetValueWithoutNotify(min);
        slider.Color = new Vector4(0.25f, 0.23f, 0.22f, 1f);
        slider.FillColor = new Vector4(0.6f, 0.12f, 0.1f, 1f);
        return (slider, label);
    }

    private Toggle ToggleRow(GameObject card, string name, string word, float y, float labelX, float toggleX)
    {
        var label = MenuKit.Label(card, $"{name} Label", "", new Vector2(labelX + 170, y), new Vector2(340, 70), 40, RowText, TextAlign.Left);
        label.Font = Art.KoreanFont;
        texts.Add((label, Words[word].English, Words[word].Korean));
        var toggle = MenuKit.Rect(card, $"{name} Toggle", new Vector2(toggleX, y), new Vector2(70, 70)).AddComponent<Toggle>();
        toggle.Color = new Vector4(0.8f, 0.75f, 0.7f, 1f);
        return toggle;
    }
}
