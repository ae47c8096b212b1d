/*
 * Builds the options panel's object tree and wires each control to the settings store or to a
 * method of the menu. Build runs once per panel: it adds the component, lays out rows from top to
 * bottom with SliderRow and ToggleRow, and fills the fields and the texts list that Refresh and
 * ApplyTexts later work through. Labels are created empty and sliders at their minimum, so the
 * panel shows real words and values only after Open has run.
 */
using System.Numerics;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Flow;

/// <summary>The options panel's layout: the settings on the left, the keys on the right, a back button below.</summary>
public sealed partial class OptionsMenu
{
    private static readonly Vector4 RowText = new(0.9f, 0.87f, 0.82f, 1f);

    /// <summary>
    /// Builds the panel (hidden) over <paramref name="parent"/>'s whole rectangle: a dimmed backdrop, a framed card
    /// with the settings on the left and the keys on the right, and a back button.
    /// </summary>
    public static OptionsMenu Build(GameObject parent, string name = "Options Panel")
    {
        var root = MenuKit.Panel(parent, name);
        var dim = root.AddComponent<Image>();
        dim.Color = new Vector4(0, 0, 0, 0.55f);
        var card = MenuKit.Image(root, "Options Card", Vector2.Zero, new Vector2(1640, 1000), Art.Panel, Vector4.One);
        // The component sits on the root, not the card, so switching its GameObject on or off
        // takes the backdrop and card along.
        var menu = root.AddComponent<OptionsMenu>();
        var c = card.GameObject;

        menu.texts.Add((MenuKit.Label(c, "Options Title", "", new Vector2(0, -420), new Vector2(800, 100), 80),
            Words["title"].English, Words["title"].Korean));

        // Positions are centres and y grows downwards. Rows step by rowH from top: brightness at
        // -300, field of view at -208, and so on to captions at 252.
        const float labelX = -770, sliderX = -180, toggleX = -360, rowH = 92, top = -300;
        float y = top;
        (menu.brightness, _) =
            menu.SliderRow(c, "Brightness", "brightness", y, MinBrightness, MaxBrightness, labelX, sliderX - 60, 300);
        // Handlers run only on a notified change. Refresh sets values without notifying, so
        // opening the panel writes nothing to the store.
        menu.brightness.OnValueChanged.Add(v => menu.Engine.Settings.SetFloat(SettingKeys.Brightness, v));
        // The brightness slider is shorter to make room here: centred at -240 and 300 wide it ends
        // at -90, and this button starts at -70.
        var (cal, calText) =
            MenuKit.Button(c, "Calibrate Button", new Vector2(sliderX + 210, y), new Vector2(200, 76), "", 36);
        // ApplyTexts swaps only the text when the language changes, so this one font has to serve
        // both languages.
        calText.Font = Art.KoreanFont;
        menu.texts.Add((calText, Words["calibrate"].English, Words["calibrate"].Korean));
        // The lambda reads the field at click time. PlayLevelFlow assigns calibrate and back after
        // Build returns, so adding the delegate itself would keep the empty default.
        cal.OnClick.Add(() => menu.calibrate());
        y += rowH;
        (menu.fieldOfView, menu.fieldOfViewLabel) =
            menu.SliderRow(c, "Field Of View", null, y, MinFieldOfView, MaxFieldOfView, labelX, sliderX, 420);
        menu.fieldOfView.WholeNumbers = true;
        menu.fieldOfView.OnValueChanged.Add(v => menu.Engine.Settings.SetFloat(SettingKeys.FieldOfView, v));
        y += rowH;
        menu.headBob = menu.ToggleRow(c, "Head Bob", "headbob", y, labelX, toggleX);
        // Switching off must store an explicit 0, because Refresh shows a missing value as on.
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
        menu.texts.Add((MenuKit.Label(c, "Keys Title", "", new Vector2(470, top - 10), new Vector2(600, 80), 56),
            Words["keys"].English, Words["keys"].Korean));
        var names = new List<Label>();
        var keys = new List<Label>();
        var buttons = new List<Button>();
        float ky = top + 80;
        foreach (var control in Controls.All)
        {
            var label = MenuKit.Label(c, $"Key Name {control}", "", new Vector2(keyLabelX, ky), new Vector2(360, 70),
                40, RowText, TextAlign.Left);
            label.Font = Art.KoreanFont;
            names.Add(label);
            var (button, text) =
                MenuKit.Button(c, $"Key Button {control}", new Vector2(keyButtonX, ky), new Vector2(240, 70), "", 38);
            text.Font = Art.KoreanFont;
            string bound = control;
            // Listen only marks the control as waiting; Update then binds the next accepted key.
            button.OnClick.Add(() => menu.Listen(bound));
            keys.Add(text);
            buttons.Add(button);
            ky += 80;
        }
        // These arrays must keep the order of Controls.All, since ApplyTexts finds the control for
        // each entry by index.
        menu.controlNames = names.ToArray();
        menu.keyNames = keys.ToArray();
        menu.keyButtons = buttons.ToArray();
        // The loop leaves ky one step below the last row, so this button moves down as controls
        // are added. Seven controls run from -220 to 260, leave ky at 340 and put the button at
        // 350.
        var (reset, resetText) =
            MenuKit.Button(c, "Reset Keys Button", new Vector2(470, ky + 10), new Vector2(400, 80), "", 40);
        resetText.Font = Art.KoreanFont;
        menu.texts.Add((resetText, Words["reset"].English, Words["reset"].Korean));
        reset.OnClick.Add(menu.ResetKeys);

        var (backButton, backText) =
            MenuKit.Button(c, "Options Back Button", new Vector2(0, 415), new Vector2(420, 110), "", 70);
        menu.texts.Add((backText, Words["back"].English, Words["back"].Korean));
        backButton.OnClick.Add(() => menu.back());
        // Hidden last, once the fields are filled. While the panel is active, Update answers
        // Escape by calling back.
        root.SetActive(false);
        return menu;
    }

    /// <summary>
    /// A null word keeps the label out of texts, for a caption that ApplyTexts composes itself, as
    /// with the field of view and its degrees. Any other word must be a key of Words, or the lookup
    /// throws.
    /// </summary>
    private (Slider, Label) SliderRow(GameObject card, string name, string? word, float y, float min, float max,
        float labelX, float sliderX, float width)
    {
        // Half the label's width is added to labelX, which puts its left edge exactly there.
        var label = MenuKit.Label(card, $"{name} Label", "", new Vector2(labelX + 170, y), new Vector2(340, 70), 40,
            RowText, TextAlign.Left);
        label.Font = Art.KoreanFont;
        if (word is not null) texts.Add((label, Words[word].English, Words[word].Korean));
        var slider = MenuKit.Rect(card, $"{name} Slider", new Vector2(sliderX, y),
            new Vector2(width, 50)).AddComponent<Slider>();
        slider.Min = min;
        slider.Max = max;
        slider.SetValueWithoutNotify(min);
        slider.Color = new Vector4(0.25f, 0.23f, 0.22f, 1f);
        slider.FillColor = new Vector4(0.6f, 0.12f, 0.1f, 1f);
        return (slider, label);
    }

    /// <summary>
    /// The toggle's state is left unset here; Refresh supplies it, and the caller adds the handler
    /// that stores changes.
    /// </summary>
    private Toggle ToggleRow(GameObject card, string name, string word, float y, float labelX, float toggleX)
    {
        var label = MenuKit.Label(card, $"{name} Label", "", new Vector2(labelX + 170, y), new Vector2(340, 70), 40,
            RowText, TextAlign.Left);
        label.Font = Art.KoreanFont;
        texts.Add((label, Words[word].English, Words[word].Korean));
        var toggle =
            MenuKit.Rect(card, $"{name} Toggle", new Vector2(toggleX, y), new Vector2(70, 70)).AddComponent<Toggle>();
        toggle.Color = new Vector4(0.8f, 0.75f, 0.7f, 1f);
        return toggle;
    }
}
