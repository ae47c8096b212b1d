namespace VoskarGame.Platform;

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
