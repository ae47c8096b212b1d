using System.Globalization;
using System.Numerics;
using VoskarGame.Platform;

namespace VoskarGame.Sandbox;

/// <summary>Shows a slider's current value ("6.0") in a small label beside it, kept up to date as it moves.</summary>
public sealed class SliderValueText : Component
{
    public Slider slider = null!;
    public Label label = null!;

    /// <summary>The text for a value: one decimal, the same in every language.</summary>
    public static string Format(float value) => value.ToString("0.0", CultureInfo.InvariantCulture);

    protected override void Start() => Refresh(slider.Value);

    private void Refresh(float value) => label.Text = Format(value);

    /// <summary>Adds a value label to the right of <paramref name="slider"/> and keeps it in step.</summary>
    public static SliderValueText Attach(Slider slider, FontAsset? font)
    {
        var scene = slider.GameObject.Scene;
        var go = scene.CreateObject(slider.GameObject.Name + " Value", slider.GameObject);
        var rect = go.AddComponent<UIRect>();
        rect.Anchor = new Vector2(1f, 0.5f);
        rect.Pivot = new Vector2(0f, 0.5f);
        rect.Position = new Vector2(24f, 0f);
        rect.Size = new Vector2(140f, 60f);
        var label = go.AddComponent<Label>();
        label.FontSize = 40;
        label.Align = TextAlign.Left;
        label.Font = font;
        var text = go.AddComponent<SliderValueText>();
        text.slider = slider;
        text.label = label;
        slider.OnValueChanged.Add(text.Refresh);
        text.Refresh(slider.Value);
        return text;
    }
}
