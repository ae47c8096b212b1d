using System.Numerics;

namespace Voskar.Platform;

/// <summary>A font asset by name ("englishfont", "koreanfont"); the front end maps names to font files.</summary>
public sealed record FontAsset(string Name);

/// <summary>A 2D picture by name ("interactimg", "runimg" ...); the front end draws each by code.</summary>
public sealed record Picture(string Name);

public enum TextAlign { Left, Center, Right }

/// <summary>
/// Layout of an interface object in reference pixels (the canvas is 1080 high, see <see
/// cref="UISystem.ReferenceSize"/>), screen axes: x right, y down, (0, 0) the top-left corner. <see cref="Anchor"/> is
/// a point of the parent's rectangle as fractions of it ((0, 0) top-left, (1, 1) bottom-right; the parent is the
/// nearest ancestor with a UIRect, else the canvas), <see cref="Pivot"/> the matching point of this rectangle, and <see
/// cref="Position"/> offsets the pivot from the anchor point. An object without a UIRect covers its parent's rectangle.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Position { get; set; }
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>Stretch to the parent's full rectangle (position and size then ignored).</summary>
    public bool Stretch { get; set; }
}

/// <summary>A layer of the interface; disabling it hides every widget below it at once.</summary>
public sealed class Canvas : Component
{
    /// <summary>Drawing order among canvases: higher is on top.</summary>
    public int SortOrder { get; set; }
}

/// <summary>Base of drawn widgets: colour (linear RGBA 0 to 1) and the enabled flag that shows or hides it.</summary>
public abstract class Graphic : Component
{
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>
    /// Whether a pointer landing on it stops there (and reaches the nearest button, slider or toggle at or above it)
    /// instead of falling through to what lies below. Images, sliders, toggles, sticks and look pads catch pointers;
    /// labels let them through.
    /// </summary>
    public bool RaycastTarget { get; set; } = true;
}

public sealed class Label : Graphic
{
    public Label() => RaycastTarget = false;

    public string Text { get; set; } = "";
    public FontAsset? Font { get; set; }

    /// <summary>Size in reference-resolution pixels.</summary>
    public int FontSize { get; set; } = 40;
    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Vertical placement of the text's ink within the rectangle: 0 top, 0.5 middle, 1 bottom.</summary>
    public float VerticalAlign { get; set; } = 0.5f;

    /// <summary>
    /// A plate drawn right behind the text's ink (linear RGBA; alpha 0, the default, draws none), so it reads over any
    /// view.
    /// </summary>
    public Vector4 PlateColor { get; set; }

    /// <summary>
    /// Room between the ink and the plate's edge, reference pixels (half as much again at the sides).
    /// </summary>
    public float PlatePadding { get; set; } = 8f;
}

public sealed class Image : Graphic
{
    /// <summary>The picture; null draws a plain rectangle in <see cref="Graphic.Color"/>.</summary>
    public Picture? Picture { get; set; }

    /// <summary>Rounded corners, reference pixels.</summary>
    public float CornerRadius { get; set; }
}

/// <summary>
/// A pressable control. A press calls <see cref="OnClick"/> in order. It can only be pressed while visible:
/// its object active, its canvas enabled and its image (if any) enabled.
/// </summary>
public sealed class Button : Component
{
    /// <summary>The image drawn for the button; its picture is the button's picture.</summary>
    public Image? TargetGraphic { get; set; }

    public List<Action> OnClick { get; } = new();
    public List<Action> OnPointerDown { get; } = new();
    public List<Action> OnPointerUp { get; } = new();

    /// <summary>
    /// Name of the control a key or gamepad button stands for ("interact", "drop", "sprint" ...), or null. A key sent
    /// in <see cref="InputState.ControlPresses"/> taps the button (down, click, up in one frame); one kept in <see
    /// cref="InputState.ControlsHeld"/> holds it down until released (for buttons that act on pointer down and up).
    /// </summary>
    public string? Control { get; set; }

    public bool Interactable { get; set; } = true;

    /// <summary>
    /// Which of several visible buttons bound to the same <see cref="Control"/> a key press reaches: the highest wins
    /// (ties: the one drawn on top). Exactly one button acts per press.
    /// </summary>
    public int ControlPriority { get; set; }

    public Picture? Picture
    {
        get => TargetGraphic?.Picture;
        set { if (TargetGraphic is not null) TargetGraphic.Picture = value; }
    }

    /// <summary>True while a pointer or key holds it down.</summary>
    public bool IsHeld { get; internal set; }

    /// <summary>Runs every bound operation in order, as a tap does.</summary>
    public void Press()
    {
        foreach (var a in OnClick.ToArray()) a();
    }
}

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

/// <summary>An on/off switch; changing it notifies <see cref="OnValueChanged"/>.</summary>
public sealed class Toggle : Graphic
{
    private bool _isOn;

    public List<Action<bool>> OnValueChanged { get; } = new();

    public bool Interactable { get; set; } = true;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            foreach (var a in OnValueChanged.ToArray()) a(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => _isOn = value;
}

/// <summary>
/// The on-screen movement stick. A pointer that begins on it holds it until released; <see cref="Value"/> is the
/// pointer's offset from the centre over <see cref="Radius"/>: x right, y forward (up on the screen), length up to 1;
/// zero when released.
/// </summary>
public sealed class Joystick : Graphic
{
    public Vector2 Value { get; internal set; }

    /// <summary>
    /// Distance from the centre for full deflection, reference pixels; 0 means half the rectangle's smaller side.
    /// </summary>
    public float Radius { get; set; }

    /// <summary>The knob's offset from the centre for drawing, reference pixels (screen axes, y down).</summary>
    public Vector2 KnobOffset { get; internal set; }
}

/// <summary>
/// The on-screen look area: a pointer that begins on it is held by it until released, and <see cref="Delta"/> is this
/// frame's drag in reference pixels (screen axes: x right, y down), zero when nothing drags. Pointers go to the topmost
/// widget, so put the pad below the buttons it lies under (earlier in the hierarchy or on a canvas of lower sort
/// order).
/// </summary>
public sealed class LookPad : Graphic
{
    public Vector2 Delta { get; internal set; }
}

/// <summary>
/// Marks a menu, book or panel that needs the mouse: while one is visible the front end releases the cursor (<see
/// cref="UISystem.WantsCursor"/>).
/// </summary>
public sealed class CursorPanel : Component
{
}
