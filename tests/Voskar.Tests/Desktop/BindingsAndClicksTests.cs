using System.Numerics;
using VoskarGame.Desktop.Input;
using VoskarGame.Platform;
using VoskarGame.State;
using VoskarGame.Tests.UI;

namespace VoskarGame.Tests.Desktop;

/// <summary>
/// The input mapper with key bindings, clicks shorter than a frame, the resting pointer and the touch controls' coming
/// and going.
/// </summary>
public class BindingsAndClicksTests
{
    private readonly FakeDevice _dev = new();
    private readonly InputState _input = new();
    private readonly InputMapper _mapper = new() { Bindings = SettingsStore.InMemory() };

    private void Map(float dt = 1f / 45f) => _mapper.Map(_dev, _input, 1f, dt);

    private void Step()
    {
        _input.BeginFrame();
        _input.EndFrame();
        _mapper.AfterSteps(1);
        _dev.NextFrame();
    }

    [Theory]
    [InlineData('K', "K")]
    [InlineData(KeyBindings.RightShift, "Right Shift")]
    public void A_rebound_key_presses_its_control_and_the_old_key_no_longer_does(int key, string name)
    {
        Assert.True(KeyBindings.Bind(_mapper.Bindings!, Controls.Flashlight, key));
        _dev.CodesPressed.Add(key);
        Map();
        Assert.Equal([Controls.Flashlight], _input.ControlPresses);
        Assert.Equal([key], _input.KeysTyped);
        Step();
        _dev.Pressed.Add(DeviceKey.F);
        Map();
        Assert.Empty(_input.ControlPresses);
        Assert.Equal(name, KeyBindings.Name(key));
    }

    [Fact]
    public void A_rebound_sprint_key_holds_sprint_and_a_second_key_gives_way_to_a_binding()
    {
        var store = _mapper.Bindings!;
        KeyBindings.Bind(store, Controls.Sprint, 'R');
        // G also drops, until a binding takes it.
        KeyBindings.Bind(store, Controls.Interact, 'G');
        _dev.CodesHeld.Add('R');
        _dev.Pressed.Add(DeviceKey.G);
        Map();
        Assert.Contains(Controls.Sprint, _input.ControlsHeld);
        Assert.Equal([Controls.Interact], _input.ControlPresses);
        Step();
        _dev.CodesHeld.Clear();
        Map();
        Assert.DoesNotContain(Controls.Sprint, _input.ControlsHeld);
    }

    [Fact]
    public void A_click_shorter_than_a_frame_clicks_the_button_under_the_free_pointer()
    {
        var ui = new UIFixture();
        ui.Button("B", new Vector2(300, 300));
        var mapper = new InputMapper();
        // Pressed and released between two frames: the button state never shows it, the system's count does.
        _dev.MousePosition = new Vector2(300, 300) * (720 / 1080f);
        _dev.LeftPresses = 1;
        mapper.Map(_dev, ui.Input, 720 / 1080f, 1f / 45f);
        ui.Host.Step();
        _dev.NextFrame();
        mapper.Map(_dev, ui.Input, 720 / 1080f, 1f / 45f);
        ui.Host.Step();
        Assert.Equal(["B down", "B click", "B up"], ui.Log);
    }

    [Fact]
    public void While_the_mouse_looks_a_click_shorter_than_a_frame_interacts()
    {
        _mapper.CursorCaptured = true;
        _dev.LeftPresses = 1;
        Map();
        Assert.Equal([Controls.Interact], _input.ControlPresses);
        Assert.Empty(_input.Pointers);
        Assert.Null(_input.Hover);
    }

    [Fact]
    public void The_free_pointer_rests_in_reference_units()
    {
        _dev.MousePosition = new Vector2(640, 360);
        _mapper.Map(_dev, _input, 720 / 1080f, 1f / 45f);
        Assert.Equal(new Vector2(960, 540), _input.Hover!.Value);
    }

    [Fact]
    public void The_touch_controls_come_with_a_touch_and_go_after_a_while_of_other_play()
    {
        Map();
        Assert.False(_input.TouchControls);
        _dev.Touches.Add((1, new Vector2(100, 100)));
        Map();
        Assert.True(_input.TouchControls);
        _dev.Touches.Clear();
        // Standing still does not count as playing another way.
        for (int i = 0; i < 30; i++) Map(1f);
        Assert.True(_input.TouchControls);
        _dev.Held.Add(DeviceKey.W);
        Map(InputMapper.TouchControlsLinger - 1);
        Assert.True(_input.TouchControls);
        Map(1.5f);
        Assert.False(_input.TouchControls);
    }
}

public class PadMenuTests
{
    [Fact]
    public void With_a_menu_open_the_pad_steps_the_focus_and_A_submits_instead_of_interacting()
    {
        var dev = new FakeDevice { HasGamepad = true };
        var input = new InputState();
        var mapper = new InputMapper { MenuOpen = true };
        dev.PadPressed.Add(PadButton.DPadDown);
        dev.PadPressed.Add(PadButton.A);
        mapper.Map(dev, input, 1f, 1f / 45f);
        Assert.Equal(new Vector2(0, 1), input.Navigate);
        Assert.True(input.Submit);
        Assert.DoesNotContain(Controls.Interact, input.ControlPresses);
    }
}

public class KeyCaptureTests
{
    [Fact]
    public void While_a_key_is_being_bound_a_control_key_only_types()
    {
        var dev = new FakeDevice();
        var input = new InputState();
        var mapper = new InputMapper { CapturingKey = true };
        dev.Pressed.Add(DeviceKey.F);
        mapper.Map(dev, input, 1f, 1f / 45f);
        Assert.Empty(input.ControlPresses);
        Assert.Equal(['F'], input.KeysTyped);
    }
}

public class PressCountTests
{
    /// <summary>
    /// Per frame: presses the system counted, whether the window library saw the button go down, and the presses the
    /// frame reports.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 0 }, new[] { true, false }, new[] { 1, 0 })]   // both see it in one frame
    // the count comes a frame late: still one press
    [InlineData(new[] { 0, 1 }, new[] { true, false }, new[] { 1, 0 })]
    [InlineData(new[] { 1, 0 }, new[] { false, false }, new[] { 1, 0 })]  // pressed and released between frames
    [InlineData(new[] { 2, 0 }, new[] { true, false }, new[] { 2, 0 })]   // a quick click, then a held one
    [InlineData(new[] { 0, 0 }, new[] { true, true }, new[] { 1, 1 })]    // no system count at all
    public void Each_press_counts_once_whichever_source_sees_it_first(int[] counted, bool[] wentDown, int[] expected)
    {
        var device = new RaylibInputDevice();
        for (int i = 0; i < counted.Length; i++) Assert.Equal(expected[i],
            device.CountPresses(counted[i], wentDown[i]));
    }
}
