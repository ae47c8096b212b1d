/*
 * Drives the real InputMapper and InputState from a scripted FakeDevice, with no window or
 * hardware behind them. A test sets the device's fields, calls Map() to carry one frame from the
 * device into the input, and reads the controls, move, look and pointers that result. Step()
 * stands in for an engine step and NextFrame() ages the device. The two are separate on purpose:
 * several Map() calls without a Step() are drawn frames between engine steps, where one-frame
 * input must be neither lost nor doubled.
 */
using System.Numerics;
using VoskarGame.Desktop.Input;
using VoskarGame.Platform;

namespace VoskarGame.Tests.Desktop;

/// <summary>A scripted device: tests set what is held and what went down this frame.</summary>
internal sealed class FakeDevice : IInputDevice
{
    /// <summary>
    /// A test need not put a fresh key in both sets: IsDown reads either, so a key in Pressed
    /// already counts as down.
    /// </summary>
    public readonly HashSet<DeviceKey> Held = new();
    public readonly HashSet<DeviceKey> Pressed = new();
    public readonly HashSet<PadButton> PadHeld = new();
    public readonly HashSet<PadButton> PadPressed = new();
    public readonly List<(int Id, Vector2 Position)> Touches = new();

    public bool IsDown(DeviceKey key) => Held.Contains(key) || Pressed.Contains(key);
    public Vector2 MouseDelta { get; set; }
    public Vector2 MousePosition { get; set; }
    public bool LeftButtonDown { get; set; }
    public bool LeftButtonWentDown { get; set; }
    public int LeftPresses { get; set; }

    /// <summary>Key codes held and pressed this frame (the bound keys), besides the named keys above.</summary>
    public readonly HashSet<int> CodesHeld = new();
    /// <summary>
    /// A list, unlike the sets around it, so queued presses keep their order and repeats.
    /// </summary>
    public readonly List<int> CodesPressed = new();
    /// <summary>
    /// &amp;&amp; binds tighter than ||, so the last part asks whether the code belongs to a named
    /// key that is down. With Escape only in Pressed, code 256 is in neither code set, yet Named
    /// gives Escape and the answer is true.
    /// </summary>
    public bool IsCodeDown(int keyCode)
        => CodesHeld.Contains(keyCode) || CodesPressed.Contains(keyCode) || Named(keyCode) is { } k && IsDown(k);
    /// <summary>
    /// Named keys that Code numbers 0 are filtered out. A key put in both CodesPressed and Pressed
    /// is listed twice.
    /// </summary>
    public IReadOnlyList<int> KeysPressed => CodesPressed.Concat(Pressed.Select(Code)).Where(c => c != 0).ToList();

    /// <summary>
    /// The cast to a nullable makes an unmatched code come back as null; without it FirstOrDefault
    /// would return the enum's zero value, as if that key had matched.
    /// </summary>
    private static DeviceKey? Named(int code)
        => Enum.GetValues<DeviceKey>().Cast<DeviceKey?>().FirstOrDefault(k => Code(k!.Value) == code);

    /// <summary>The key code of a named key, as the window library numbers it.</summary>
    public static int Code(DeviceKey key) => key switch
    {
        >= DeviceKey.W and <= DeviceKey.D => key.ToString()[0],
        DeviceKey.E or DeviceKey.Q or DeviceKey.G or DeviceKey.F or DeviceKey.C or DeviceKey.P => key.ToString()[0],
        DeviceKey.Up => 265,
        DeviceKey.Down => 264,
        DeviceKey.Left => 263,
        DeviceKey.Right => 262,
        DeviceKey.Tab => 258,
        DeviceKey.Escape => 256,
        DeviceKey.LeftShift => 340,
        DeviceKey.LeftControl => 341,
        DeviceKey.LeftAlt
            => 342,
        DeviceKey.RightAlt => 346,
        DeviceKey.Enter => 257,
        DeviceKey.F11 => 300,
        DeviceKey.F12 => 301,
        _ => 0,
    };

    public int TouchCount => Touches.Count;
    public (int Id, Vector2 Position) Touch(int index) => Touches[index];
    public bool HasGamepad { get; set; }
    public Vector2 LeftStick { get; set; }
    public Vector2 RightStick { get; set; }
    public float LeftTrigger { get; set; }
    public bool PadDown(PadButton button) => PadHeld.Contains(button) || PadPressed.Contains(button);
    public bool PadWentDown(PadButton button) => PadPressed.Contains(button);
    public bool WindowFocused { get; set; } = true;

    /// <summary>Ends a frame: what went down is now merely held.</summary>
    public void NextFrame()
    {
        // Each union must come before its Clear, or a key that just went down would vanish instead
        // of becoming held. Keys stay in Held until the test removes them.
        Held.UnionWith(Pressed);
        Pressed.Clear();
        PadHeld.UnionWith(PadPressed);
        PadPressed.Clear();
        // Only the click's edge and count end here. LeftButtonDown stays as set, so a button is
        // held until the test lets go of it.
        LeftButtonWentDown = false;
        LeftPresses = 0;
        CodesHeld.UnionWith(CodesPressed);
        CodesPressed.Clear();
        MouseDelta = Vector2.Zero;
    }
}

public class InputMapperTests
{
    /// <summary>
    /// xunit makes a new instance of the class for each test case, so no keys, look or pointers
    /// carry over between cases.
    /// </summary>
    private readonly FakeDevice _dev = new();
    private readonly InputState _input = new();
    private readonly InputMapper _mapper = new();

    private void Map(float scale = 1f, float dt = 1f / 45f) => _mapper.Map(_dev, _input, scale, dt);

    /// <summary>What an engine step does to the input: derive key-downs, then clear the one-frame parts.</summary>
    private void Step()
    {
        // AfterSteps comes last, telling the mapper that one step has consumed the input; the
        // short click below gets its Ended only on a Map() after this.
        _input.BeginFrame();
        _input.EndFrame();
        _mapper.AfterSteps(1);
    }

    [Theory]
    [InlineData(DeviceKey.E, "interact")]
    [InlineData(DeviceKey.Q, "drop")]
    [InlineData(DeviceKey.G, "drop")]
    [InlineData(DeviceKey.C, "crouch")]
    [InlineData(DeviceKey.LeftControl, "crouch")]
    [InlineData(DeviceKey.F, "flashlight")]
    [InlineData(DeviceKey.P, "pause")]
    [InlineData(DeviceKey.Tab, "sandbox")]
    public void A_control_key_presses_its_control_once(DeviceKey key, string control)
    {
        _dev.Pressed.Add(key);
        Map();
        Assert.Equal([control], _input.ControlPresses);
        Step();
        // The key moves from Pressed to Held and so still reads as down: the second Map() shows
        // that holding it does not press the control again.
        _dev.NextFrame();
        Map();
        Assert.Empty(_input.ControlPresses);
    }

    /// <summary>
    /// W and D together make (1, 1), of length 1.414, which is scaled back to 1/√2 = 0.7071 on each
    /// axis; A and D cancel out.
    /// </summary>
    [Theory]
    [InlineData(new[] { DeviceKey.W }, 0f, 1f)]
    [InlineData(new[] { DeviceKey.Down }, 0f, -1f)]
    [InlineData(new[] { DeviceKey.A, DeviceKey.D }, 0f, 0f)]
    [InlineData(new[] { DeviceKey.W, DeviceKey.D }, 0.7071f, 0.7071f)]
    [InlineData(new[] { DeviceKey.Left, DeviceKey.S }, -0.7071f, -0.7071f)]
    public void Movement_keys_make_a_move_vector_no_longer_than_one(DeviceKey[] keys, float x, float y)
    {
        _dev.Held.UnionWith(keys);
        Map();
        Assert.Equal(x, _input.Move.X, 3);
        Assert.Equal(y, _input.Move.Y, 3);
    }

    [Fact]
    public void Shift_holds_sprint_only_while_held()
    {
        _dev.Held.Add(DeviceKey.LeftShift);
        Map();
        Assert.Contains("sprint", _input.ControlsHeld);
        _dev.Held.Clear();
        Map();
        Assert.DoesNotContain("sprint", _input.ControlsHeld);
    }

    [Fact]
    public void Mouse_looks_only_while_captured_and_up_is_positive()
    {
        // Screen y grows downwards, so -5 is the mouse moving up. The first, uncaptured Map() must
        // also not save its movement: the look after capture is 10 pixels' worth, not 20.
        _dev.MouseDelta = new Vector2(10, -5);
        Map();
        Assert.Equal(Vector2.Zero, _input.Look);

        _mapper.CursorCaptured = true;
        Map();
        Assert.True(_input.Look.X > 0 && _input.Look.Y > 0, $"look was {_input.Look}");
        Assert.Equal(10 * _mapper.MouseDegreesPerPixel, _input.Look.X, 4);
    }

    [Fact]
    public void Look_from_frames_without_a_step_adds_up_for_the_next_step()
    {
        _mapper.CursorCaptured = true;
        _dev.MouseDelta = new Vector2(4, 0);
        Map();
        // Without NextFrame() the delta of 4 stays set, so this counts as a second frame of
        // movement: 4 + 4 = 8 pixels.
        Map();
        Assert.Equal(8 * _mapper.MouseDegreesPerPixel, _input.Look.X, 4);
        Step();
        Assert.Equal(Vector2.Zero, _input.Look);
    }

    [Fact]
    public void A_captured_left_click_interacts_instead_of_pointing()
    {
        _mapper.CursorCaptured = true;
        _dev.LeftButtonDown = _dev.LeftButtonWentDown = true;
        Map();
        Assert.Contains("interact", _input.ControlPresses);
        Assert.Empty(_input.Pointers);
    }

    [Fact]
    public void A_free_click_is_a_pointer_in_reference_pixels_that_begins_holds_and_ends()
    {
        // The scale is window pixels per reference pixel, 720/1080 = 2/3, so 640 / (2/3) = 960 and
        // 360 / (2/3) = 540.
        _dev.MousePosition = new Vector2(640, 360);
        _dev.LeftButtonDown = _dev.LeftButtonWentDown = true;
        Map(scale: 720f / 1080f);
        var p = Assert.Single(_input.Pointers);
        Assert.Equal(PointerPhase.Began, p.Phase);
        Assert.Equal(960f, p.Position.X, 2);
        Assert.Equal(540f, p.Position.Y, 2);
        Assert.Empty(_input.ControlPresses);

        Step();
        _dev.NextFrame();
        Map(scale: 720f / 1080f);
        Assert.Equal(PointerPhase.Held, Assert.Single(_input.Pointers).Phase);

        // No step has run since the Held above, yet Ended replaces it at once; only a Began has to
        // wait for a step, as the next test shows.
        _dev.LeftButtonDown = false;
        Map(scale: 720f / 1080f);
        Assert.Equal(PointerPhase.Ended, Assert.Single(_input.Pointers).Phase);
        Step();
        Assert.Empty(_input.Pointers);
    }

    [Fact]
    public void A_click_shorter_than_a_step_still_begins_before_it_ends()
    {
        _dev.LeftButtonDown = _dev.LeftButtonWentDown = true;
        Map();
        // Press and release both fall before the first step. The second Map() must keep Began,
        // since an Ended written over it would hide the click's start from the engine.
        _dev.NextFrame();
        _dev.LeftButtonDown = false;
        Map();
        Assert.Equal(PointerPhase.Began, Assert.Single(_input.Pointers).Phase);
        Step();
        Map();
        Assert.Equal(PointerPhase.Ended, Assert.Single(_input.Pointers).Phase);
        Step();
        Assert.Empty(_input.Pointers);
    }

    [Fact]
    public void An_escape_tap_between_steps_still_reaches_the_next_step_as_a_key_down()
    {
        _dev.Pressed.Add(DeviceKey.Escape);
        Map();
        _dev.NextFrame();
        _dev.Held.Clear();
        Map();
        _input.BeginFrame();
        Assert.True(_input.GetKeyDown(Key.Escape));
        _input.EndFrame();
        _mapper.AfterSteps(1);
        Map();
        Assert.False(_input.GetKey(Key.Escape));
    }

    /// <summary>
    /// The code 256 is only in CodesPressed, so IsDown(Escape) is false while KeysPressed and
    /// IsCodeDown report it.
    /// </summary>
    [Fact]
    public void Regression_an_escape_pressed_and_released_within_one_frame_never_opened_the_pause_menu()
    {
        // Down and up between two polls: the key never reads down or "pressed", only the window's key queue has it.
        _dev.CodesPressed.Add(FakeDevice.Code(DeviceKey.Escape));
        Map();
        _input.BeginFrame();
        Assert.True(_input.GetKeyDown(Key.Escape));
        _input.EndFrame();
    }

    [Fact]
    public void The_gamepad_moves_looks_and_presses_its_buttons()
    {
        _dev.HasGamepad = true;
        _dev.LeftStick = new Vector2(0, -1);        // pushed forward
        _dev.RightStick = new Vector2(0.05f, 0.05f); // inside the dead zone
        _dev.PadPressed.UnionWith([PadButton.A, PadButton.X]);
        _dev.LeftTrigger = 1f;
        Map();
        Assert.Equal(1f, _input.Move.Y, 3);
        Assert.Equal(Vector2.Zero, _input.Look);
        // The comparison is by sequence, so the order of the presses counts too.
        Assert.Equal(["interact", "flashlight"], _input.ControlPresses);
        Assert.Contains("sprint", _input.ControlsHeld);

        _dev.PadPressed.Add(PadButton.Start);
        Map();
        Assert.True(_input.GetKey(Key.Escape));
    }

    /// <summary>
    /// The first row is the playing state; each later row changes one of the four inputs and must
    /// lose the capture.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, false, true)]
    [InlineData(false, true, false, false, false)] // window lost focus
    [InlineData(true, false, false, false, false)] // title: no first-person controller
    [InlineData(true, true, true, false, false)]   // a menu, book or panel is open
    [InlineData(true, true, false, true, false)]   // an advert covers the game
    public void The_cursor_is_captured_only_while_playing(bool focused, bool player, bool menu, bool advert,
        bool captured) =>
        Assert.Equal(captured, InputMapper.WantsCapture(focused, player, menu, advert));
}
