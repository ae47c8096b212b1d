/*
 * Checks the hovered widget, the switch that hides touch controls, and gamepad focus. The tests
 * write straight to the fixture's Input and step the host, then read the result from the UI system
 * (Hovered, Focused, IsVisible) or from the player's controller. Input values persist between
 * steps unless a test changes them or the engine consumes them, so each case sets what it depends
 * on before stepping.
 */
using System.Numerics;
using VoskarGame.Platform;

namespace VoskarGame.Tests.UI;

public class HoverAndTouchTests
{
    [Fact]
    public void The_control_under_the_resting_pointer_is_the_hovered_one_and_a_label_passes_the_pointer_through()
    {
        var ui = new UIFixture();
        var b = ui.Button("B", new Vector2(300, 300));
        // The caption has no rectangle of its own, so it covers the whole button and is drawn over
        // it. Hover must pass through it to reach the button.
        var caption = ui.Scene.CreateObject("Caption", b.GameObject).AddComponent<Label>();
        caption.Text = "B";
        var slider = ui.Widget<Slider>("S", new Vector2(800, 300), new Vector2(300, 50));

        ui.Input.Hover = new Vector2(300, 300);
        ui.Host.Step();
        Assert.Same(b, ui.UI.Hovered);
        ui.Input.Hover = new Vector2(800, 300);
        ui.Host.Step();
        Assert.Same(slider, ui.UI.Hovered);
        ui.Input.Hover = new Vector2(1200, 900);
        ui.Host.Step();
        Assert.Null(ui.UI.Hovered);
        // Hovered is already null here, so moving back to the button's place shows that an
        // inactive button is not picked up again.
        b.GameObject.SetActive(false);
        ui.Input.Hover = new Vector2(300, 300);
        ui.Host.Step();
        Assert.Null(ui.UI.Hovered);
        ui.Input.Hover = null;
        ui.Host.Step();
        Assert.Null(ui.UI.Hovered);
    }

    [Fact]
    public void Hidden_touch_controls_neither_show_nor_move_and_the_inverted_look_turns_vertical_look_round()
    {
        var ui = new UIFixture();
        var player = ui.Scene.CreateObject("Player");
        var controller = player.AddComponent<FirstPersonController>();
        var input = player.AddComponent<FirstPersonInput>();
        input.Controller = controller;
        input.Joystick = ui.Widget<Joystick>("Stick", new Vector2(200, 800), new Vector2(300, 300));
        input.LookPad = ui.Widget<LookPad>("Pad", new Vector2(1400, 540), new Vector2(900, 1080));

        ui.Input.TouchControls = false;
        // The stick spans x 50 to 350 and this finger is 100 px right of its centre, so a visible
        // stick would give a sideways move.
        ui.Input.Pointers.Add(new Pointer(1, new Vector2(300, 800), PointerPhase.Began));
        ui.Host.Step();
        ui.Host.Step();
        Assert.False(UISystem.IsVisible(input.Joystick));
        Assert.False(UISystem.IsVisible(input.LookPad));
        Assert.Equal(Vector2.Zero, controller.MoveIntent);

        // Lift the finger before the controls return, so the stick has nothing to react to.
        ui.Input.Pointers.Clear();
        ui.Input.TouchControls = true;
        ui.Host.Step();
        Assert.True(UISystem.IsVisible(input.Joystick));

        input.InvertY = true;
        float pitch = controller.Pitch;
        ui.Input.Look = new Vector2(0, 10);
        // The controller may take the intent a frame after the input hands it over.
        ui.Host.Step(2);
        Assert.True(controller.Pitch < pitch, $"pitch {controller.Pitch} should have gone down from {pitch}");
    }
}

public class GamepadFocusTests
{
    [Fact]
    public void The_pad_moves_focus_over_the_topmost_panel_presses_what_has_it_and_moves_a_focused_slider()
    {
        var ui = new UIFixture();
        var under = ui.Scene.CreateObject("Under", ui.CanvasObject);
        under.AddComponent<CursorPanel>();
        // It shares its place with "Top" but belongs to the lower panel. If focus looked beyond
        // the topmost CursorPanel, this one could be chosen.
        ui.Button("Hidden by the panel above", new Vector2(960, 300), parent: under);
        var panel = ui.Scene.CreateObject("Panel", ui.CanvasObject);
        panel.AddComponent<CursorPanel>();
        ui.Button("Top", new Vector2(960, 300), parent: panel);
        ui.Button("Middle", new Vector2(960, 500), parent: panel);
        var sliderObject = ui.Scene.CreateObject("Slider", panel);
        // Placed by hand because the fixture's Widget helper parents to the canvas, and the slider
        // must belong to the top panel.
        UIFixture.Place(sliderObject, Vector2.Zero, new Vector2(960, 700), new Vector2(400, 50));
        var slider = sliderObject.AddComponent<Slider>();

        // Runs one frame of pad input, with positive y meaning down. Both values are written on
        // each call, so a submit does not linger into the next one.
        void Pad(float x, float y, bool submit = false)
        {
            ui.Input.Navigate = new Vector2(x, y);
            ui.Input.Submit = submit;
            ui.Host.Step();
        }

        // With nothing focused yet, the first push selects the top button instead of stepping past
        // it.
        Pad(0, 1);
        Assert.Equal("Top", ui.UI.Focused!.GameObject.Name);
        Pad(0, 1);
        Assert.Equal("Middle", ui.UI.Focused!.GameObject.Name);
        Pad(0, 0, submit: true);
        Assert.Equal(["Middle down", "Middle click", "Middle up"], ui.Log);
        Pad(0, 1);
        Assert.Same(slider, ui.UI.Focused);
        // Sideways input changes the focused slider's value rather than moving the focus.
        Pad(1, 0);
        Assert.Equal(0.05f, slider.Value, 3);
        // Nothing further down: the focus stays.
        Pad(0, 1);
        Assert.Same(slider, ui.UI.Focused);
        Pad(0, -1);
        Assert.Equal("Middle", ui.UI.Focused!.GameObject.Name);
    }
}
