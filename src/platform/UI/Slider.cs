using System.Numerics;

namespace VoskarGame.Platform;

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/>; changing it notifies <see cref="OnValueChanged"/>.
/// </summary>
public sealed class Slider : Graphic
{
    private float _min, _max = 1, _value;

    public List<Action<float>> OnValueChanged { get; } = new();
    public bool Interactable { get; set; } = true;

    /// <summary>Values set by dragging are rounded to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    public Vector4 FillColor { get; set; } = new(0.8f, 0.8f, 0.8f, 1f);

    public float Min { get => _min; set { _min = value; Value = _value; } }
    public float Max { get => _max; set { _max = value; Value = _value; } }

    /// <summary>The value, always kept within min and max; a change notifies.</summary>
    public float Value
    {
        get => _value;
        set
        {
            float v = Math.Clamp(value, Math.Min(_min, _max), Math.Max(_min, _max));
            if (v == _value) return;
            _value = v;
            foreach (var a in OnValueChanged.ToArray()) a(v);
        }
    }

    public void SetValueWithoutNotify(float value)
        => _value = Math.Clamp(value, Math.Min(_min, _max), Math.Max(_min, _max));

    /// <summary>Fraction 0 to 1 of the way from min to max.</summary>
    public float Normalized => _max == _min ? 0 : (_value - _min) / (_max - _min);
}
