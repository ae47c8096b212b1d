using System.Numerics;
using Raylib_cs;

namespace VoskarGame.Desktop.Input;

/// <summary>The devices as raylib reports them for the current frame.</summary>
internal sealed class RaylibInputDevice : IInputDevice, IDisposable
{
    private const int Pad = 0;
    private readonly List<int> _keysPressed = new();
    private IClickCounter? _clicks;

    /// <summary>
    /// Takes this frame's queued key presses and counted clicks; call once per frame, before mapping.
    /// </summary>
    public void BeginFrame()
    {
        _keysPressed.Clear();
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed()) _keysPressed.Add(key);
        _clicks ??= ClickCounter.Create();
        var pos = Raylib.GetWindowPosition();
        LeftPresses = CountPresses(_clicks.Take((int)pos.X, (int)pos.Y, Raylib.GetScreenWidth(),
            Raylib.GetScreenHeight()), LeftButtonWentDown);
    }

    private int _unmatched, _unmatchedAge;

    /// <summary>
    /// This frame's presses from the system's count and the window library's "went down". The two can see one press in
    /// different frames, so a press the window library saw first is matched against the next counted one instead of
    /// counting twice; a match not made within 30 frames is given up.
    /// </summary>
    internal int CountPresses(int counted, bool wentDown)
    {
        if (_unmatched > 0 && ++_unmatchedAge > 30) _unmatched = 0;
        int early = Math.Min(_unmatched, counted);
        _unmatched -= early;
        counted -= early;
        if (wentDown)
        {
            if (counted > 0) counted--;
            else { _unmatched++; _unmatchedAge = 0; }
            return counted + 1;
        }
        return counted;
    }

    public int LeftPresses { get; private set; }

    /// <summary>
    /// Whether <paramref name="key"/> went down this frame, from the key queue: it holds every press, taps shorter than
    /// a frame (down and up between two polls) too, which never read as down.
    /// </summary>
    public bool Pressed(KeyboardKey key) => _keysPressed.Contains((int)key);
    public IReadOnlyList<int> KeysPressed => _keysPressed;
    public bool IsCodeDown(int keyCode) => Raylib.IsKeyDown((KeyboardKey)keyCode);

    public void Dispose() => _clicks?.Dispose();

    private static KeyboardKey Map(DeviceKey k) => k switch
    {
        DeviceKey.W => KeyboardKey.W,
        DeviceKey.A => KeyboardKey.A,
        DeviceKey.S => KeyboardKey.S,
        DeviceKey.D => KeyboardKey.D,
        DeviceKey.Up => KeyboardKey.Up,
        DeviceKey.Down => KeyboardKey.Down,
        DeviceKey.Left => KeyboardKey.Left,
        DeviceKey.Right => KeyboardKey.Right,
        DeviceKey.E => KeyboardKey.E,
        DeviceKey.Q => KeyboardKey.Q,
        DeviceKey.G => KeyboardKey.G,
        DeviceKey.F => KeyboardKey.F,
        DeviceKey.C => KeyboardKey.C,
        DeviceKey.P => KeyboardKey.P,
        DeviceKey.Tab => KeyboardKey.Tab,
        DeviceKey.Escape => KeyboardKey.Escape,
        DeviceKey.LeftShift => KeyboardKey.LeftShift,
        DeviceKey.LeftControl => KeyboardKey.LeftControl,
        DeviceKey.LeftAlt => KeyboardKey.LeftAlt,
        DeviceKey.RightAlt => KeyboardKey.RightAlt,
        DeviceKey.Enter => KeyboardKey.Enter,
        DeviceKey.F11 => KeyboardKey.F11,
        DeviceKey.F12 => KeyboardKey.F12,
        _ => KeyboardKey.Null,
    };

    private static GamepadButton Map(PadButton b) => b switch
    {
        PadButton.A => GamepadButton.RightFaceDown,
        PadButton.B => GamepadButton.RightFaceRight,
        PadButton.X => GamepadButton.RightFaceLeft,
        PadButton.Y => GamepadButton.RightFaceUp,
        PadButton.LeftShoulder => GamepadButton.LeftTrigger1,
        PadButton.DPadUp => GamepadButton.LeftFaceUp,
        PadButton.DPadDown => GamepadButton.LeftFaceDown,
        PadButton.DPadLeft => GamepadButton.LeftFaceLeft,
        PadButton.DPadRight => GamepadButton.LeftFaceRight,
        _ => GamepadButton.MiddleRight,
    };

    public bool IsDown(DeviceKey key) => Raylib.IsKeyDown(Map(key));
    public Vector2 MouseDelta => Raylib.GetMouseDelta();
    public Vector2 MousePosition => Raylib.GetMousePosition();
    public bool LeftButtonDown => Raylib.IsMouseButtonDown(MouseButton.Left);
    public bool LeftButtonWentDown => Raylib.IsMouseButtonPressed(MouseButton.Left);

    public int TouchCount
    {
        get
        {
            int n = Raylib.GetTouchPointCount();
            // On the desktop the left mouse button also reports itself as one touch point.
            if (n == 1 && LeftButtonDown
                && Vector2.DistanceSquared(Raylib.GetTouchPosition(0), MousePosition) < 1f) return 0;
            return n;
        }
    }

    public (int Id, Vector2 Position) Touch(int index)
        => (Raylib.GetTouchPointId(index), Raylib.GetTouchPosition(index));

    public bool HasGamepad => Raylib.IsGamepadAvailable(Pad);
    public Vector2 LeftStick => new(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX),
        Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
    public Vector2 RightStick => new(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightX),
        Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightY));

    // Triggers rest at −1 and read 1 fully pressed.
    public float LeftTrigger => (Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftTrigger) + 1f) * 0.5f;
    public bool PadDown(PadButton button) => Raylib.IsGamepadButtonDown(Pad, Map(button));
    public bool PadWentDown(PadButton button) => Raylib.IsGamepadButtonPressed(Pad, Map(button));
    public bool WindowFocused => Raylib.IsWindowFocused();
}
