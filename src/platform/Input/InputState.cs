using System.Numerics;

namespace VoskarGame.Platform;

/// <summary>
/// Keys the game itself asks about. Everything else reaches the game as intents (move, look, control presses).
/// </summary>
public enum Key
{
    /// <summary>Escape on a keyboard, Back on a phone, Start on a gamepad: the pause key.</summary>
    Escape,
}

/// <summary>Phase of a pointer (mouse button or touch) in this frame.</summary>
public enum PointerPhase { Began, Held, Ended }

/// <summary>
/// One pointer this frame, its position in reference-resolution units (see <see cref="UISystem.ReferenceSize"/>).
/// </summary>
public readonly record struct Pointer(int Id, Vector2 Position, PointerPhase Phase);

/// <summary>
/// The input of one frame, filled by the front end (or a test) before the engine steps. Devices are
/// mapped to intents there: a move vector, a look delta, pointers, and presses of named on-screen
/// controls (a key that stands for a control presses it exactly as a tap would, while it is visible).
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _prevHeld = new();

    /// <summary>Movement intent from keys or a stick: x strafes right, y walks forward; length up to 1.</summary>
    public Vector2 Move { get; set; }

    /// <summary>Look intent this frame in degrees before sensitivity: x turns right, y looks up.</summary>
    public Vector2 Look { get; set; }

    public List<Pointer> Pointers { get; } = new();

    /// <summary>Controls pressed this frame by a key or gamepad button (for example "interact").</summary>
    public List<string> ControlPresses { get; } = new();

    /// <summary>Controls that a key holds down, for buttons that react to pointer down and up ("sprint").</summary>
    public HashSet<string> ControlsHeld { get; } = new();

    /// <summary>
    /// Keyboard keys pressed this frame, by their key code (see the game's key bindings), however short the press; for
    /// a binding list that waits for "the next key". Control presses are filled separately.
    /// </summary>
    public List<int> KeysTyped { get; } = new();

    /// <summary>
    /// Where the mouse pointer rests, reference units, while it is free (a menu is open); null while it is captured,
    /// outside the window or on a touch screen. Buttons under it light up.
    /// </summary>
    public Vector2? Hover { get; set; }

    /// <summary>
    /// Whether the on-screen stick and look pad show: true on a touch screen (and headless); the desktop turns them on
    /// at the first touch and off again after a while of mouse, key or gamepad play.
    /// </summary>
    public bool TouchControls { get; set; } = true;

    /// <summary>
    /// A step of menu focus this frame from a gamepad's direction pad: x right, y down (screen axes), each −1, 0 or 1.
    /// </summary>
    public Vector2 Navigate { get; set; }

    /// <summary>A gamepad press on the focused menu control this frame.</summary>
    public bool Submit { get; set; }

    public bool GetKey(Key key) => _held.Contains(key);

    /// <summary>True only in the frame in which the key went down.</summary>
    public bool GetKeyDown(Key key) => _down.Contains(key);

    /// <summary>Sets whether a key is held this frame; "went down" follows from the previous frame.</summary>
    public void SetKey(Key key, bool held)
    {
        if (held) _held.Add(key); else _held.Remove(key);
    }

    /// <summary>
    /// Closes the previous frame and derives this frame's key-down events. Called by the engine at the start of a step.
    /// </summary>
    internal void BeginFrame()
    {
        _down.Clear();
        foreach (var k in _held)
            if (!_prevHeld.Contains(k)) _down.Add(k);
        _prevHeld.Clear();
        _prevHeld.UnionWith(_held);
    }

    /// <summary>Clears the one-frame parts (look delta, presses, ended pointers) after the engine stepped.</summary>
    internal void EndFrame()
    {
        Look = Vector2.Zero;
        ControlPresses.Clear();
        KeysTyped.Clear();
        Navigate = Vector2.Zero;
        Submit = false;
        Pointers.RemoveAll(p => p.Phase == PointerPhase.Ended);
        for (int i = 0; i < Pointers.Count; i++)
            if (Pointers[i].Phase == PointerPhase.Began) Pointers[i] = Pointers[i] with { Phase = PointerPhase.Held };
    }
}
