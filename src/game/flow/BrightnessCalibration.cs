using System.Numerics;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Flow;

/// <summary>
/// The brightness picture shown on the first start (and from the options): black, with a dark mark in the middle that
/// should be only just visible. The slider sets the brightness, the gamma of the final image, as it moves; "Done" keeps
/// it and marks the calibration as made.
/// </summary>
public sealed class BrightnessCalibration : Component
{
    /// <summary>
    /// The mark's grey, 0 to 1 of full white: at neutral brightness it is barely told from the black around it.
    /// </summary>
    public const float MarkGrey = 0.035f;

    public Slider brightness = null!;
    public Label hint = null!, done = null!;

    /// <summary>Called when the player is done; the menu that opened the picture takes over.</summary>
    public Action closed = () => { };

    private int _language = -1;

    public const string HintEnglish = "Move the slider until the mark in the middle is only just visible.";
    public const string HintKorean = "가운데 표시가 겨우 보일 때까지 밝기를 맞추세요.";

    public void Open()
    {
        GameObject.SetActive(true);
        brightness.SetValueWithoutNotify(Engine.Settings.GetFloat(SettingKeys.Brightness, 1f));
    }

    public void Done()
    {
        Engine.Settings.SetFloat(SettingKeys.Brightness, brightness.Value);
        Engine.Settings.SetInt(SettingKeys.BrightnessCalibrated, 1);
        GameObject.SetActive(false);
        closed();
    }

    /// <summary>Whether the first-start picture is still owed.</summary>
    public static bool Owed(SettingsStore store) => store.GetInt(SettingKeys.BrightnessCalibrated) != 1;

    protected override void Update()
    {
        int english = Engine.Settings.GetInt(SettingKeys.English) == 1 ? 1 : 0;
        if (english == _language) return;
        _language = english;
        hint.Text = english == 1 ? HintEnglish : HintKorean;
        done.Text = english == 1 ? "Done" : "확인";
    }

    /// <summary>Builds the picture (hidden) over the whole of <paramref name="parent"/>.</summary>
    public static BrightnessCalibration Build(GameObject parent)
    {
        var root = MenuKit.Panel(parent, "Brightness Panel");
        root.AddComponent<Image>().Color = new Vector4(0, 0, 0, 1);
        var cal = root.AddComponent<BrightnessCalibration>();
        MenuKit.Image(root, "Brightness Mark", new Vector2(0, -120), new Vector2(240, 240), null,
            new Vector4(MarkGrey, MarkGrey, MarkGrey, 1f)).CornerRadius = 20;
        cal.hint = MenuKit.Label(root, "Brightness Hint", "", new Vector2(0, 110), new Vector2(1600, 80), 48,
            MenuKit.DimTextColour);
        cal.hint.Font = Art.KoreanFont;
        var slider =
            MenuKit.Rect(root, "Brightness Slider", new Vector2(0, 230), new Vector2(900, 60)).AddComponent<Slider>();
        slider.Min = OptionsMenu.MinBrightness;
        slider.Max = OptionsMenu.MaxBrightness;
        slider.SetValueWithoutNotify(1f);
        slider.Color = new Vector4(0.25f, 0.23f, 0.22f, 1f);
        slider.FillColor = new Vector4(0.6f, 0.12f, 0.1f, 1f);
        slider.OnValueChanged.Add(v => cal.Engine.Settings.SetFloat(SettingKeys.Brightness, v));
        cal.brightness = slider;
        var (button, text) =
            MenuKit.Button(root, "Brightness Done Button", new Vector2(0, 370), new Vector2(420, 120), "", 70);
        text.Font = Art.KoreanFont;
        cal.done = text;
        button.OnClick.Add(cal.Done);
        root.SetActive(false);
        return cal;
    }
}
