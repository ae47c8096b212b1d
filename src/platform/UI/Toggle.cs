/*
 * Holds an on/off state and passes the new value to its listeners, in list order, only when IsOn
 * really changes.
 */
namespace VoskarGame.Platform;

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
            // The copy lets a listener edit the list meanwhile.
            foreach (var a in OnValueChanged.ToArray()) a(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => _isOn = value;
}
