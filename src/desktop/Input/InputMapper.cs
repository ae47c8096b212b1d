using System.Numerics;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Desktop.Input;

/// <summary>
/// The one place where keys, mouse, touch and gamepad become the game's intents. Called once per drawn frame before the
/// game steps; one-shot intents (look, presses, new pointers) wait until a game step has taken them, so nothing is lost
/// when drawing runs faster than the game.
/// </summary>
internal sealed class InputMapper
{
    /// <summary>Degrees of look per window pixel of mouse movement.</summary>
    public float MouseDegreesPerPixel { get; set; } = 0.12f;

    /// <summary>Degrees per second of look at full right-stick deflection.</summary>
    public float StickDegreesPerSecond { get; set; } = 160f;

    public const float StickDeadZone = 0.18f;
    public const int MousePointerId = 0;
    public const int TouchPointerBase = 100;

    /// <summary>
    /// Second keys that stand for a control as well as its bound key, while no binding has taken them.
    /// </summary>
    private static readonly (int Key, string Control)[] ExtraKeys =
    [
        ('G', Controls.Drop), (KeyBindings.LeftControl, Controls.Crouch),
    ];

    private static readonly (PadButton Button, string Control)[] PadControls =
    [
        (PadButton.A, Controls.Interact), (PadButton.B, Controls.Drop), (PadButton.X,
            Controls.Flashlight), (PadButton.Y, Controls.Crouch),
    ];

    private readonly HashSet<int> _contacts = new();
    private readonly List<int> _endNextFrame = new();
    private bool _escapeLatched;

    /// <summary>
    /// While a key button of the options waits for a key, keys only type (<see cref="InputState.KeysTyped"/>): they
    /// press no control.
    /// </summary>
    public bool CapturingKey { get; set; }

    /// <summary>
    /// Whether a menu or panel has the screen (or the scene has no player, as on the title): the pad then moves the
    /// menu focus.
    /// </summary>
    public bool MenuOpen { get; set; }

    /// <summary>Where the key bindings are kept; without one every control has its default key.</summary>
    public SettingsStore? Bindings { get; set; }

    /// <summary>
    /// Seconds of mouse, key or gamepad play after the last touch before the on-screen stick and pad hide again.
    /// </summary>
    public const float TouchControlsLinger = 8f;

    private bool _touchMode;
    private float _sinceTouch;

    /// <summary>Whether the mouse is captured for looking this frame (decided by <see cref="WantsCapture"/>).</summary>
    public bool CursorCaptured { get; set; }

    /// <summary>
    /// The cursor is captured while playing: the window focused, a first-person controller in the scene, no menu, book
    /// or panel open and no advert showing.
    /// </summary>
    public static bool WantsCapture(bool focused, bool hasFirstPersonInput, bool uiWantsCursor, bool advertShowing) =>
        focused && hasFirstPersonInput && !uiWantsCursor && !advertShowing;

    /// <summary>
    /// Fills <paramref name="input"/> from <paramref name="device"/>. <paramref name="pixelsPerReference"/> is the
    /// window's pixels per reference-resolution pixel; <paramref name="frameSeconds"/> the real time of this drawn
    /// frame.
    /// </summary>
    public void Map(IInputDevice device, InputState input, float pixelsPerReference, float frameSeconds)
    {
        var move = new Vector2(Axis(device, DeviceKey.D, DeviceKey.Right) - Axis(device, DeviceKey.A, DeviceKey.Left),
                               Axis(device, DeviceKey.W, DeviceKey.Up) - Axis(device, DeviceKey.S, DeviceKey.Down));
        var look = Vector2.Zero;
        if (CursorCaptured)
            look += new Vector2(device.MouseDelta.X, -device.MouseDelta.Y) * MouseDegreesPerPixel;

        var store = Bindings ?? DefaultStore;
        bool sprint = device.IsCodeDown(KeyBindings.KeyOf(store, Controls.Sprint));
        bool escape = device.IsDown(DeviceKey.Escape);
        if (device.HasGamepad)
        {
            var ls = DeadZone(device.LeftStick);
            move += new Vector2(ls.X, -ls.Y);
            var rs = DeadZone(device.RightStick);
            look += new Vector2(rs.X, -rs.Y) * StickDegreesPerSecond * frameSeconds;
            sprint |= device.LeftTrigger > 0.5f || device.PadDown(PadButton.LeftShoulder);
            escape |= device.PadDown(PadButton.Start);
            if (!MenuOpen)
            {
                foreach (var (button, control) in PadControls)
                    if (device.PadWentDown(button)) input.ControlPresses.Add(control);
            }
            else
            {
                // In a menu the pad moves the focus and A presses what has it; the other buttons still act.
                foreach (var (button, control) in PadControls)
                    if (button != PadButton.A && device.PadWentDown(button)) input.ControlPresses.Add(control);
                input.Navigate += new Vector2((device.PadWentDown(PadButton.DPadRight) ? 1
                    : 0) - (device.PadWentDown(PadButton.DPadLeft) ? 1 : 0),
                    (device.PadWentDown(PadButton.DPadDown) ? 1 : 0) - (device.PadWentDown(PadButton.DPadUp) ? 1 : 0));
                input.Submit |= device.PadWentDown(PadButton.A);
            }
        }
        if (move.LengthSquared() > 1) move = Vector2.Normalize(move);
        input.Move = move;
        input.Look += look;

        // Alt+Enter toggles full screen; it must not also press anything.
        bool alt = device.IsDown(DeviceKey.LeftAlt) || device.IsDown(DeviceKey.RightAlt);
        // Presses come from the key queue, so a tap shorter than a frame still counts.
        var pressed = device.KeysPressed;
        input.KeysTyped.AddRange(pressed);
        if (!alt && !CapturingKey)
        {
            foreach (var control in Controls.All)
                if (control != Controls.Sprint
                    && pressed.Contains(KeyBindings.KeyOf(store, control))) input.ControlPresses.Add(control);
            foreach (var (key, control) in ExtraKeys)
                if (KeyBindings.ControlOf(store, key) is null
                    && pressed.Contains(key)) input.ControlPresses.Add(control);
        }
        // A click pressed and released between two frames: the button never looked down, but the system counted it.
        bool quickClick = device.LeftPresses > 0 && !device.LeftButtonDown && !device.LeftButtonWentDown;
        if (CursorCaptured && (device.LeftButtonWentDown || quickClick)
            && !alt) input.ControlPresses.Add(Controls.Interact);

        input.ControlsHeld.Clear();
        if (sprint) input.ControlsHeld.Add(Controls.Sprint);

        TrackTouchMode(device, input, move != Vector2.Zero || look != Vector2.Zero || pressed.Count > 0
            || device.LeftButtonDown, frameSeconds);
        input.Hover = !CursorCaptured && device.TouchCount == 0 && device.WindowFocused
            ? device.MousePosition / Math.Max(1e-6f, pixelsPerReference) : null;

        // A tap of Escape shorter than one game step (or than a frame: it is in the queue) still reaches the game as a
        // key that went down.
        if (pressed.Contains(KeyBindings.Escape)
            || (device.HasGamepad && device.PadWentDown(PadButton.Start))) _escapeLatched = true;
        input.SetKey(Key.Escape, escape || _escapeLatched);

        MapPointers(device, input, pixelsPerReference, quickClick);
    }

    private static readonly SettingsStore DefaultStore = SettingsStore.InMemory();

    /// <summary>
    /// The on-screen stick and pad come with the first touch and go after <see cref="TouchControlsLinger"/> seconds of
    /// other play.
    /// </summary>
    private void TrackTouchMode(IInputDevice device, InputState input, bool otherPlay, float frameSeconds)
    {
        if (device.TouchCount > 0)
        {
            _touchMode = true;
            _sinceTouch = 0;
        }
        else if (_touchMode && otherPlay)
        {
            _sinceTouch += frameSeconds;
            if (_sinceTouch >= TouchControlsLinger) _touchMode = false;
        }
        input.TouchControls = _touchMode;
    }

    /// <summary>
    /// Tells the mapper that <paramref name="steps"/> game steps ran since the last <see cref="Map"/>.
    /// </summary>
    public void AfterSteps(int steps)
    {
        if (steps > 0) _escapeLatched = false;
    }

    private void MapPointers(IInputDevice device, InputState input, float scale, bool quickClick)
    {
        float k = scale > 0 ? 1f / scale : 1f;
        var pointers = input.Pointers;

        // Pointers that began and ended before any step saw them end one frame later, so the press is not lost.
        foreach (int id in _endNextFrame)
        {
            int i = IndexOf(pointers, id);
            if (i >= 0 && pointers[i].Phase != PointerPhase.Began) pointers[i] =
                pointers[i] with { Phase = PointerPhase.Ended };
        }
        _endNextFrame.RemoveAll(id => IndexOf(pointers, id) is int i
            && (i < 0 || pointers[i].Phase == PointerPhase.Ended));

        _contacts.Clear();
        if (!CursorCaptured && (device.LeftButtonDown || quickClick)) Contact(pointers, MousePointerId,
            device.MousePosition * k);
        for (int t = 0; t < device.TouchCount; t++)
        {
            var (id, pos) = device.Touch(t);
            Contact(pointers, TouchPointerBase + id, pos * k);
        }
        for (int i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            if (_contacts.Contains(p.Id) || p.Phase == PointerPhase.Ended) continue;
            if (p.Phase == PointerPhase.Began)
            {
                if (!_endNextFrame.Contains(p.Id)) _endNextFrame.Add(p.Id);
            }
            else pointers[i] = p with { Phase = PointerPhase.Ended };
        }
    }

    private void Contact(List<Pointer> pointers, int id, Vector2 position)
    {
        _contacts.Add(id);
        int i = IndexOf(pointers, id);
        if (i < 0) pointers.Add(new Pointer(id, position, PointerPhase.Began));
        // lifted and pressed again before a step: keep the release
        else if (pointers[i].Phase == PointerPhase.Ended) return;
        else pointers[i] = pointers[i] with { Position = position };
    }

    private static int IndexOf(List<Pointer> pointers, int id)
    {
        for (int i = 0; i < pointers.Count; i++) if (pointers[i].Id == id) return i;
        return -1;
    }

    private static float Axis(IInputDevice d, DeviceKey a, DeviceKey b) => d.IsDown(a) || d.IsDown(b) ? 1f : 0f;

    private static Vector2 DeadZone(Vector2 v)
    {
        float len = v.Length();
        if (len < StickDeadZone) return Vector2.Zero;
        float scaled = Math.Min(1f, (len - StickDeadZone) / (1f - StickDeadZone));
        return v / len * scaled;
    }
}
