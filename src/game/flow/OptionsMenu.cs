using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Flow;

/// <summary>
/// The options a PC player expects, on one panel reached from the title's settings and from the pause menu: brightness,
/// field of view, head bob, inverted look, music and effects volume, captions, and a key for every control. Each change
/// goes into the settings store at once; what reads the store (the window's final image, the play level's camera and
/// sounds, the input mapping) follows it from the next frame.
/// </summary>
public sealed partial class OptionsMenu : Component
{
    public const float MinBrightness = 0.5f, MaxBrightness = 2f;
    public const float MinFieldOfView = 50f, MaxFieldOfView = 100f, DefaultFieldOfView = 68f;

    /// <summary>The music volume before any is stored (the pause menu's slider starts there too).</summary>
    public const float DefaultMusic = 0.6f;

    public Slider brightness = null!, fieldOfView = null!, music = null!, effects = null!;
    public Toggle headBob = null!, invertLook = null!, captions = null!;

    /// <summary>
    /// Per control, in the order of <see cref="Controls.All"/>: its name and the button showing its key.
    /// </summary>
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

    public static readonly IReadOnlyDictionary<string, (string English, string Korean)> ControlNames =
        new Dictionary<string, (string, string)>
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
        // Never chosen: on exactly when the game runs without sound, as the captions themselves decide.
        captions.SetIsOnWithoutNotify(Player.Captions.On(s, Engine.Sound.Present));
        _language = -1;
    }

    /// <summary>Shows the panel with the stored values.</summary>
    public void Open()
    {
        Listening = null;
        GameObject.SetActive(true);
        Refresh();
        // A panel switched on starts only with the next frame: its words go on now, for the frame it opens on.
        ApplyTexts();
    }

    /// <summary>
    /// Waits for the next key for <paramref name="control"/>; a second press on the same button gives up.
    /// </summary>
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
            string text = Listening == control ? (en ? PressEnglish : PressKorean)
                : KeyBindings.Name(KeyBindings.KeyOf(Engine.Settings, control)) ?? "?";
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
    public static readonly IReadOnlyDictionary<string, (string English, string Korean)> Words =
        new Dictionary<string, (string, string)>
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
}
