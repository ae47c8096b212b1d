/*
 * Checks which widget a pointer or a named control reaches, and which events and values come out
 * of it. Each test builds its own UIFixture, changes input or the scene, then steps frames. Down,
 * Drag, Up, Tap and Press step by themselves, while Set and direct writes to Input wait for the
 * next Host.Step. Buttons append to f.Log in order, so whole sequences are compared; clearing the
 * log does not release a button that is still down. Pointer positions are in reference pixels
 * (1920 × 1080), although the fixture's window is 1280 × 720.
 */
using System.Numerics;
using VoskarGame.Platform;

namespace VoskarGame.Tests.UI;

public class DispatchTests
{
    /// <summary>
    /// The fixture's default button is 200 × 100, so centred here it covers x 200 to 400 and y 250
    /// to 350.
    /// </summary>
    private static readonly Vector2 At = new(300, 300);

    [Fact]
    public void A_tap_gives_pointer_down_then_click_and_up_on_release_over_the_button()
    {
        var f = new UIFixture();
        f.Button("interact", At);
        f.Down(1, At);
        Assert.Equal(["interact down"], f.Log);
        // A move of 30 px ends at x 330, inside the right edge at 400, so the release still
        // clicks: what counts is where the pointer ends, not that it moved.
        f.Drag(1, At + new Vector2(30, 0));
        f.Up(1, At + new Vector2(30, 0));
        Assert.Equal(["interact down", "interact click", "interact up"], f.Log);

        // Released off the button: pointer up, no click.
        f.Log.Clear();
        f.Down(1, At);
        f.Drag(1, new Vector2(1500, 900));
        f.Up(1, new Vector2(1500, 900));
        Assert.Equal(["interact down", "interact up"], f.Log);

        // Over nothing: nothing.
        f.Log.Clear();
        f.Tap(new Vector2(1000, 1000));
        Assert.Empty(f.Log);
    }

    /// <summary>
    /// The ways to hide a button, from its own object through its parent and its target image up to
    /// the canvas that draws it. Each must shut out pointers and control presses alike.
    /// </summary>
    public enum Hide { ObjectInactive, ParentInactive, ImageDisabled, CanvasDisabled }

    [Theory]
    [InlineData(Hide.ObjectInactive)]
    [InlineData(Hide.ParentInactive)]
    [InlineData(Hide.ImageDisabled)]
    [InlineData(Hide.CanvasDisabled)]
    public void A_hidden_button_takes_neither_taps_nor_keys_and_the_one_below_gets_them(Hide how)
    {
        var f = new UIFixture();
        f.Button("below", At, control: "interact");
        // The hidden one lies on top, in its own canvas drawn above.
        var group = f.Scene.CreateObject("group");
        var canvas = group.AddComponent<Canvas>();
        // Left visible, this button would cover the other one and win both the tap and the key.
        // The six events expected from "below", three per input, therefore show that the hiding
        // worked.
        canvas.SortOrder = 1;
        var top = f.Button("top", At, parent: group, control: "interact");
        switch (how)
        {
            case Hide.ObjectInactive: top.GameObject.SetActive(false); break;
            case Hide.ParentInactive: group.SetActive(false); break;
            case Hide.ImageDisabled: top.TargetGraphic!.Enabled = false; break;
            case Hide.CanvasDisabled: canvas.Enabled = false; break;
        }
        f.Tap(At);
        f.Press("interact");
        Assert.Equal(["below down", "below click", "below up", "below down", "below click", "below up"], f.Log);
    }

    [Fact]
    public void Pointers_stop_at_the_topmost_image_and_reach_the_button_it_belongs_to()
    {
        var f = new UIFixture();
        var b = f.Button("interact", At);
        // An icon drawn on the button passes the tap to it.
        var icon = f.Scene.CreateObject("icon", b.GameObject);
        UIFixture.Place(icon, new Vector2(0.5f), Vector2.Zero, new Vector2(50, 50));
        // The icon is the topmost image at this point but carries no Button, so the tap has to
        // climb to the parent object to find one.
        icon.AddComponent<Image>();
        f.Tap(At);
        Assert.Equal(["interact down", "interact click", "interact up"], f.Log);

        // A panel drawn over it catches the tap; a label over it does not.
        f.Log.Clear();
        f.Widget<Label>("caption", At, new Vector2(400, 400));
        f.Tap(At);
        Assert.Equal(3, f.Log.Count);
        f.Log.Clear();
        // This panel hangs directly under the canvas with no button among its ancestors, so the
        // tap ends here and does not fall through to the button underneath.
        var panel = f.Widget<Image>("panel", At, new Vector2(400, 400));
        f.Tap(At);
        Assert.Empty(f.Log);
        // The panel no longer catches pointers, so the silence that follows comes from
        // Interactable alone, which blocks the tap and the control press.
        panel.RaycastTarget = false;
        b.Interactable = false;
        f.Tap(At);
        f.Press("interact");
        Assert.Empty(f.Log);
    }

    [Fact]
    public void A_control_press_acts_as_one_tap_on_exactly_one_button()
    {
        var f = new UIFixture();
        var interact = f.Button("interact", At, control: "interact");
        var cabinet = f.Button("cabinet", new Vector2(900, 300), control: "interact");
        f.Button("drop", new Vector2(900, 600), control: "drop");

        // Equal priority: the one drawn on top (made later) takes it.
        f.Press("interact");
        Assert.Equal(["cabinet down", "cabinet click", "cabinet up"], f.Log);

        f.Log.Clear();
        // A higher priority beats draw order: cabinet is still drawn later, yet interact now takes
        // the press.
        interact.ControlPriority = 1;
        f.Press("interact");
        Assert.Equal(["interact down", "interact click", "interact up"], f.Log);

        // The preferred one hidden: the other takes it; both hidden: nobody does.
        f.Log.Clear();
        interact.GameObject.SetActive(false);
        f.Press("interact");
        cabinet.TargetGraphic!.Enabled = false;
        // Both buttons for this control are now hidden, and no button listens to "jump", so the
        // log keeps just the three events of the first press.
        f.Press("interact");
        f.Press("jump");
        Assert.Equal(["cabinet down", "cabinet click", "cabinet up"], f.Log);
    }

    [Fact]
    public void A_held_control_holds_the_button_down_only_while_it_shows()
    {
        var f = new UIFixture();
        var run = f.Button("run", At, control: "sprint");
        // Unlike Press, an entry in ControlsHeld stays until the test removes it. Three frames of
        // holding give a single down, and letting go gives an up without a click.
        f.Input.ControlsHeld.Add("sprint");
        f.Host.Step(3);
        Assert.Equal(["run down"], f.Log);
        Assert.True(run.IsHeld);

        f.Input.ControlsHeld.Remove("sprint");
        f.Host.Step(2);
        Assert.Equal(["run down", "run up"], f.Log);
        Assert.False(run.IsHeld);

        // Hidden while held: it lets go; shown again with the key still held: down again.
        f.Log.Clear();
        f.Input.ControlsHeld.Add("sprint");
        f.Host.Step();
        run.TargetGraphic!.Enabled = false;
        f.Host.Step(2);
        Assert.Equal(["run down", "run up"], f.Log);
        run.TargetGraphic!.Enabled = true;
        f.Host.Step();
        Assert.Equal(["run down", "run up", "run down"], f.Log);

        // Never shown: never pressed.
        f.Log.Clear();
        // The button is still down from the case above, and clearing the log did not change that.
        // This step releases it, which accounts for the one "run up" expected below; the key held
        // afterwards adds nothing because the button is hidden.
        f.Input.ControlsHeld.Clear();
        run.GameObject.SetActive(false);
        f.Host.Step();
        f.Input.ControlsHeld.Add("sprint");
        f.Host.Step(3);
        Assert.Equal(["run up"], f.Log);
    }

    [Fact]
    public void A_pointer_held_button_gets_up_when_hidden_mid_press_without_a_click()
    {
        var f = new UIFixture();
        var run = f.Button("run", At);
        f.Down(1, At);
        run.GameObject.SetActive(false);
        // The up is sent once. The later release must add neither a second up nor a click, though
        // the pointer never left the button's place.
        f.Drag(1, At);
        f.Up(1, At);
        Assert.Equal(["run down", "run up"], f.Log);
        Assert.False(run.IsHeld);

        // Hidden between the press and the release, with no drag in between.
        run.GameObject.SetActive(true);
        f.Down(2, At);
        run.TargetGraphic!.Enabled = false;
        // Here the release is the first frame to see the button hidden. It must still send the up,
        // or the button would stay held, but no click.
        f.Up(2, At);
        Assert.Equal(["run down", "run up", "run down", "run up"], f.Log);
    }

    [Fact]
    public void Slider_drag_clamps_to_its_range_and_notifies_each_change()
    {
        var f = new UIFixture();
        // 500 wide from x 100 to 600.
        var s = f.Widget<Slider>("walkspeed", new Vector2(350, 500), new Vector2(500, 40));
        s.Min = 1;
        s.Max = 5;
        var seen = new List<float>();
        s.OnValueChanged.Add(seen.Add);

        // The value follows x along the width: (225 - 100) / 500 = 0.25 of the range 1 to 5 gives
        // 2, and x 350 gives 3. The repeated drag to 350 changes nothing and so notifies nobody.
        f.Down(1, new Vector2(225, 500));
        f.Drag(1, new Vector2(350, 520));
        f.Drag(1, new Vector2(350, 520));
        f.Drag(1, new Vector2(900, 900)); // beyond the end, and off the slider: still dragging
        // The release position counts too: x -50 lies before the start and clamps to 1, the last
        // value seen.
        f.Up(1, new Vector2(-50, 900));
        Assert.Equal([2f, 3f, 5f, 1f], seen);
        Assert.Equal(1f, s.Value);

        s.WholeNumbers = true;
        // 0.6 of the way along gives 1 + 0.6 × 4 = 3.4 before rounding.
        f.Down(2, new Vector2(100 + 500 * 0.6f, 500));
        f.Up(2, new Vector2(100 + 500 * 0.6f, 500));
        Assert.Equal(3f, s.Value); // 3.4 rounded
    }

    [Fact]
    public void Toggle_flips_when_a_tap_ends_on_it()
    {
        var f = new UIFixture();
        var t = f.Widget<Toggle>("invisible", At, new Vector2(80, 80));
        var seen = new List<bool>();
        t.OnValueChanged.Add(seen.Add);
        // Pressing alone changes nothing. The first release turns it on, the tap turns it off, and
        // the last press is released elsewhere and so leaves it off.
        f.Down(1, At);
        Assert.Empty(seen);
        f.Up(1, At);
        f.Tap(At);
        f.Down(1, At);
        f.Up(1, new Vector2(1000, 1000));
        Assert.Equal([true, false], seen);
    }

    [Fact]
    public void Joystick_and_look_pad_follow_two_pointers_at_once()
    {
        var f = new UIFixture();
        // Stick centred at (300, 800), radius 100; look pad on the right half.
        var stick = f.Widget<Joystick>("stick", new Vector2(300, 800), new Vector2(200, 200));
        var pad = f.Widget<LookPad>("pad", new Vector2(1440, 540), new Vector2(960, 1080));

        // Set does not step, so both fingers land in the same frame. The stick reads zero because
        // its finger is at the centre, the pad because it has no movement to report yet.
        f.Set(1, new Vector2(300, 800), PointerPhase.Began);
        f.Set(2, new Vector2(1400, 500), PointerPhase.Began);
        f.Host.Step();
        Assert.Equal(Vector2.Zero, stick.Value);
        Assert.Equal(Vector2.Zero, pad.Delta);

        // Thumb up and a little right; other finger drags left and down.
        f.Set(1, new Vector2(350, 730), PointerPhase.Held);
        f.Set(2, new Vector2(1380, 510), PointerPhase.Held);
        f.Host.Step();
        // The stick divides the offset by its radius and turns y up: 50 right and 70 up become
        // (0.5, 0.7). The pad gives raw pixels with y down, so (1400, 500) to (1380, 510) is (-20,
        // 10).
        Assert.Equal(new Vector2(0.5f, 0.7f), stick.Value);
        Assert.Equal(new Vector2(-20, 10), pad.Delta);

        // Nothing moves: the pad reports no drag; the stick holds. Past the rim the stick saturates at length 1,
        // and a thumb dragged over the look pad still belongs to the stick.
        f.Host.Step();
        Assert.Equal(Vector2.Zero, pad.Delta);
        Assert.Equal(new Vector2(0.5f, 0.7f), stick.Value);
        // The pad covers x 960 to 1920, so this finger is now over it. Ownership is settled at the
        // press, which is why the pad still reads zero.
        f.Drag(1, new Vector2(1300, 800));
        Assert.Equal(new Vector2(1, 0), stick.Value);
        Assert.Equal(Vector2.Zero, pad.Delta);

        f.Set(1, new Vector2(1300, 800), PointerPhase.Ended);
        // The pad's finger moves 20 px in the very frame it lifts, and that movement still counts;
        // the stick drops to zero in the same frame.
        f.Set(2, new Vector2(1400, 510), PointerPhase.Ended);
        f.Host.Step();
        Assert.Equal(Vector2.Zero, stick.Value);
        Assert.Equal(new Vector2(20, 0), pad.Delta);
        f.Host.Step();
        Assert.Equal(Vector2.Zero, pad.Delta);
    }

    [Fact]
    public void First_person_input_combines_device_intents_with_stick_and_pad()
    {
        var f = new UIFixture();
        var stick = f.Widget<Joystick>("stick", new Vector2(300, 800), new Vector2(200, 200));
        var pad = f.Widget<LookPad>("pad", new Vector2(1440, 540), new Vector2(960, 1080));
        var player = f.Scene.CreateObject("Player");
        var fpc = player.AddComponent<FirstPersonController>();
        var input = player.AddComponent<FirstPersonInput>();
        input.Controller = fpc;
        input.Joystick = stick;
        input.LookPad = pad;
        input.LookPadDegreesPerPixel = 0.5f;

        f.Set(1, new Vector2(300, 800), PointerPhase.Began);
        f.Set(2, new Vector2(1400, 500), PointerPhase.Began);
        f.Host.Step();
        f.Set(1, new Vector2(300, 750), PointerPhase.Held);
        // This finger moves (10, -20) px. At 0.5° per pixel and with y turned up, that is (5, 10),
        // to which the device look adds (1, 0). The stick, 50 px up of 100, adds (0, 0.5) to the
        // device's move.
        f.Set(2, new Vector2(1410, 480), PointerPhase.Held);
        f.Input.Move = new Vector2(0.4f, 0);
        f.Input.Look = new Vector2(1, 0);
        f.Host.Step();
        Assert.Equal(new Vector2(0.4f, 0.5f), fpc.MoveIntent);
        // 10 px right turns right 5°, 20 px up looks up 10°, plus the device's 1° turn.
        Assert.Equal(new Vector2(6, 10), fpc.LookIntent);

        // Full stick and full keys together stay within length 1.
        f.Set(1, new Vector2(300, 600), PointerPhase.Held);
        f.Input.Move = new Vector2(0, 1);
        f.Host.Step();
        // Stick and keys both give (0, 1); the sum of length 2 must be cut to 1, or using both
        // would move the player faster.
        Assert.Equal(1f, fpc.MoveIntent.Length(), 4);
        // The look finger rested and the test set no new device look, so the earlier turn must not
        // carry over into this frame.
        Assert.Equal(Vector2.Zero, fpc.LookIntent);
    }

    [Fact]
    public void The_interface_keeps_reacting_at_time_scale_zero()
    {
        var f = new UIFixture();
        f.Button("resume", At, control: "pause");
        // A pause menu has to work while game time stands still, so dispatch must not depend on
        // scaled time.
        f.Engine.Time.TimeScale = 0;
        f.Tap(At);
        f.Press("pause");
        Assert.Equal(6, f.Log.Count);
        Assert.Equal("resume click", f.Log[4]);
    }

    [Fact]
    public void A_full_screen_advert_lets_held_buttons_go_and_keeps_taps_and_keys_from_the_interface()
    {
        var f = new UIFixture();
        f.Button("run", At, control: "sprint");
        f.Button("interact", new Vector2(900, 300), control: "interact");
        // The button is now held by a finger and by a key together, yet it logs one down, and one
        // up when the advert takes over.
        f.Down(1, At);
        f.Input.ControlsHeld.Add("sprint");
        f.Host.Step();
        f.Engine.Adverts.Show(new HouseAdvert("video", "Voskar", "advert"));
        f.Host.Step();
        Assert.Equal(["run down", "run up"], f.Log);

        f.Log.Clear();
        f.Press("interact");
        f.Tap(new Vector2(900, 300));
        Assert.Empty(f.Log);
        f.Engine.Adverts.Close();
        f.Press("interact");
        // "sprint" is still in ControlsHeld, so run may go down again once the advert closes. The
        // filter keeps that out of the comparison.
        Assert.Equal(["interact down", "interact click", "interact up"], f.Log.Where(l => l.StartsWith("interact")));
    }
}
