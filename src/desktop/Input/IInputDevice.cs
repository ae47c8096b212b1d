using System.Numerics;

namespace VoskarGame.Desktop.Input;

/// <summary>Keys of the keyboard the front end listens to.</summary>
public enum DeviceKey
{
    W, A, S, D, Up, Down, Left, Right,
    E, Q, G, F, C, P, Tab, Escape, LeftShift, LeftControl,
    LeftAlt, RightAlt, Enter, F11, F12,
}

/// <summary>Buttons of a gamepad (positions as on an Xbox pad).</summary>
public enum PadButton { A, B, X, Y, LeftShoulder, Start, DPadUp, DPadDown, DPadLeft, DPadRight }

/// <summary>One frame of raw device state: what the keyboard, mouse, touch screen and first gamepad report.</summary>
internal interface IInputDevice
{
    bool IsDown(DeviceKey key);

    /// <summary>Mouse movement this frame, window pixels (y down).</summary>
    Vector2 MouseDelta { get; }

    /// <summary>Mouse position, window pixels.</summary>
    Vector2 MousePosition { get; }

    bool LeftButtonDown { get; }
    bool LeftButtonWentDown { get; }

    /// <summary>
    /// Left-button presses since the last frame, counted where the system reports every one; a click pressed and
    /// released between two frames (a touchpad tap) shows here though <see cref="LeftButtonDown"/> never saw it.
    /// </summary>
    int LeftPresses { get; }

    /// <summary>Whether a key, by its key code (see the game's key bindings), is held.</summary>
    bool IsCodeDown(int keyCode);

    /// <summary>Key codes pressed since the last frame, in order, however short the press.</summary>
    IReadOnlyList<int> KeysPressed { get; }

    /// <summary>Number of touch points that are real touches (not the mouse standing in for one).</summary>
    int TouchCount { get; }
    (int Id, Vector2 Position) Touch(int index);

    bool HasGamepad { get; }

    /// <summary>
    /// Left and right sticks, each axis −1 to 1 as the pad reports it (y down), and the left trigger 0 to 1.
    /// </summary>
    Vector2 LeftStick { get; }
    Vector2 RightStick { get; }
    float LeftTrigger { get; }
    bool PadDown(PadButton button);
    bool PadWentDown(PadButton button);

    bool WindowFocused { get; }
}
