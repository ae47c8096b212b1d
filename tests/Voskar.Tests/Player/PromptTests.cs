/*
 * Checks what the two prompt controllers, RaycastingController and FurnitureController, do to the
 * widgets on DataController when the player looks at a named object. A test builds a PlayerRig,
 * puts a box in front of the eye or turns the view, steps a frame and reads the hand button, the
 * remark and the cabinet control. Widget state carries over from one frame to the next, so a test
 * either presets it through Widgets or relies on what its earlier frames left. The hand reaches 2
 * units and the cabinet control 3, and the distances used lie on either side of those limits.
 */
using System.Numerics;
using VoskarGame.Platform;
using VoskarGame.Player;
using VoskarGame.State;

namespace VoskarGame.Tests.Player;

public class PromptTests
{
    /// <summary>
    /// Matches none of the remarks, so finding it in the label after a frame proves the text was
    /// left alone.
    /// </summary>
    private const string Old = "old remark";

    /// <summary>
    /// Both controllers run in each rig, so a frame updates the hand and the cabinet control
    /// together. The number is the stored language: 1 gives English remarks, 0 Korean, and the
    /// other values tried here change no text.
    /// </summary>
    private static PlayerRig Rig(int english = 1) => PlayerRig.Create(r =>
    {
        r.Add<RaycastingController>();
        r.Add<FurnitureController>();
    }, english: english);

    /// <summary>Sets every listed flag of the record (comma-separated field names) to true.</summary>
    private static void SetFlags(DataController dc, string flags)
    {
        // An empty string yields no names, so such a row leaves the flags as the rig made them. A
        // misspelt name finds no field and throws, which fails the row instead of testing the
        // wrong state.
        foreach (var name in flags.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            typeof(DataController).GetField(name)!.SetValue(dc, true);
    }

    /// <summary>
    /// Clears the picture and the font and writes the old remark, so whatever a test finds there
    /// afterwards was put there by the frame. Call it before the frame under test.
    /// </summary>
    private static void Widgets(DataController dc, bool button, bool talk)
    {
        dc.interactbutimg.Enabled = button;
        dc.Interactbut.Picture = null;
        dc.talk.Enabled = talk;
        dc.talk.Text = Old;
        dc.talk.Font = null;
    }

    /// <summary>
    /// The last value of a row is either one of the words show, hide and gather, or the exact
    /// remark expected. For example, "Case1" with no flags expects gather, while adding tape1get
    /// and playerequiping turns it into show.
    /// </summary>
    [Theory]
    // Row 1: doors of floors 1 to 3 and the fourth floor.
    [InlineData("EntranceDoor1FL", "", "show")]
    [InlineData("BathRoomDoor3FR", "entrancedoor3fr", "show")]
    [InlineData("Room2Door2FL", "", "show")]
    [InlineData("LibraryDoor", "", "show")]
    [InlineData("ManagementDoor", "", "show")]
    // Row 2: locked doors of floors 5 and 6.
    [InlineData("EntranceDoor5FL", "", "It's locked")]
    [InlineData("EntranceDoor6FR", "", "It's locked")]
    // Row 3: cabinets, lockers, the management-room cabinet doors.
    [InlineData("LivingRoomCabinet2FR", "", "show")]
    [InlineData("LockerDoor3FL", "", "show")]
    [InlineData("CabinetDoor1-2", "", "show")]
    // Row 4: the cover only while closed.
    [InlineData("FuseCover", "", "show")]
    [InlineData("FuseCover", "fuseopen", "hide")]
    // Row 5: fuse and switch always.
    [InlineData("BlueFuseBroken", "fuseducted", "show")]
    [InlineData("FuseSwitch", "", "show")]
    // Rows 6, 7: remarks.
    [InlineData("Vending Machine", "", "Not Useable")]
    [InlineData("Basket", "", "This is cruel...")]
    // Row 8: books.
    [InlineData("CookingBook", "", "show")]
    [InlineData("AboutDeveloperBook", "", "show")]
    // Rows 9 to 13: items only to empty hands.
    [InlineData("SpawnVideoTape1", "", "show")]
    [InlineData("SpawnVideoTape1", "tape2get,playerequiping", "hide")]
    [InlineData("SpawnVideoTape2", "tape2get,playerequiping", "hide")]
    [InlineData("SpawnVideoTape3", "playerequiping", "hide")]
    [InlineData("SpawnVideoTape4", "", "show")]
    [InlineData("SpawnVideoTape4", "ducttapeget", "hide")]
    [InlineData("SpawnVideoTape3", "tape1submit", "show")]
    [InlineData("DuctTape", "", "show")]
    [InlineData("DuctTape", "tape4get", "hide")]
    // Rows 14 to 16: the case.
    [InlineData("Case1", "", "gather")]
    [InlineData("Case1", "tape3submit", "hide")]
    [InlineData("Case1", "tape1get,playerequiping", "show")]
    [InlineData("Case1", "tape2get,playerequiping,tape1submit", "show")]
    [InlineData("Case1", "ducttapeget,playerequiping", "hide")]
    [InlineData("Case2", "tape1submit,tape2submit,tape3submit", "hide")]
    [InlineData("Case2", "tape1submit,tape2submit,tape3submit,tape4submit", "show")]
    // Row 17: anything else, exact and case-sensitive.
    [InlineData("Wall", "", "hide")]
    [InlineData("entrancedoor1fl", "", "hide")]
    [InlineData("EntranceDoor4FL", "", "hide")]
    public void Each_row_of_the_decision_table_drives_the_button_and_the_remark(string name, string flags,
        string expected)
    {
        // A distance of 1 unit is well inside the prompt's reach, so only the name and the flags
        // decide the outcome.
        var r = Rig();
        r.BoxAhead(name, 1.0f);
        SetFlags(r.Dc, flags);
        var dc = r.Dc;
        switch (expected)
        {
            case "show":
                // The button starts off and must be switched on with its picture; the remark
                // starts on and must keep both its state and its old text.
                Widgets(dc, button: false, talk: true);
                r.Frame();
                Assert.True(dc.interactbutimg.Enabled);
                Assert.Equal(Art.Interact, dc.Interactbut.Picture);
                Assert.True(dc.talk.Enabled);
                Assert.Equal(Old, dc.talk.Text);
                break;
            case "hide":
                // Both start on, so the frame itself has to switch them off.
                Widgets(dc, button: true, talk: true);
                r.Frame();
                Assert.False(dc.interactbutimg.Enabled);
                Assert.False(dc.talk.Enabled);
                break;
            case "gather":
                // Both start in the opposite state: the button has to go while the remark appears.
                Widgets(dc, button: true, talk: false);
                r.Frame();
                Assert.False(dc.interactbutimg.Enabled);
                Assert.True(dc.talk.Enabled);
                Assert.Equal("Gather all the videotapes first", dc.talk.Text);
                Assert.Equal(Art.EnglishFont, dc.talk.Font);
                break;
            default:
                // A remark leaves the button as it was. It starts on without a picture and must
                // end that way, so a frame that drew the hand here would fail on the picture.
                Widgets(dc, button: true, talk: false);
                r.Frame();
                Assert.True(dc.interactbutimg.Enabled);
                Assert.Null(dc.Interactbut.Picture);
                Assert.True(dc.talk.Enabled);
                Assert.Equal(expected, dc.talk.Text);
                Assert.Equal(Art.EnglishFont, dc.talk.Font);
                break;
        }
    }

    /// <summary>
    /// A stored language other than 0 or 1 still brings up the label, but with its previous text
    /// and font, hence the old remark and the null font in those rows.
    /// </summary>
    [Theory]
    [InlineData(1, "EntranceDoor5FR", "It's locked", "englishfont")]
    [InlineData(0, "EntranceDoor5FR", "잠겨있어", "koreanfont")]
    [InlineData(2, "EntranceDoor5FR", Old, null)]
    [InlineData(0, "Vending Machine", "사용할 수 없어", "koreanfont")]
    [InlineData(0, "Basket", "정말 극악무도하군...", "koreanfont")]
    [InlineData(0, "Case1", "비디오테이프를 먼저 모으자", "koreanfont")]
    [InlineData(-1, "Case1", Old, null)]
    public void Remarks_follow_the_stored_language(int english, string name, string text, string? font)
    {
        var r = Rig(english);
        r.BoxAhead(name, 1.0f);
        // The label starts off, so finding it enabled shows the frame did it, even for a language
        // that supplies no text.
        Widgets(r.Dc, button: true, talk: false);
        r.Frame();
        Assert.True(r.Dc.talk.Enabled);
        Assert.Equal(text, r.Dc.talk.Text);
        Assert.Equal(font, r.Dc.talk.Font?.Name);
    }

    [Fact]
    public void Nothing_in_reach_hides_the_button_and_a_remark_outlives_a_door()
    {
        var r = Rig();
        // The two boxes stand at right angles as seen from the eye, each 1.5 units away, so
        // turning the view picks one without the other in the way.
        var locked = r.Box("EntranceDoor5FL", PlayerRig.Eye + new Vector3(0, 0, 1.5f));
        var door = r.Box("EntranceDoor2FL", PlayerRig.Eye + new Vector3(1.5f, 0, 0));
        var dc = r.Dc;

        // From here on the steps depend on their order: the remark raised by this locked door is
        // the one expected to survive the later looks.
        r.LookAt(locked.Transform.Position);
        r.Frame();
        Assert.True(dc.talk.Enabled);
        Assert.False(dc.interactbutimg.Enabled);

        r.LookAt(door.Transform.Position);
        r.Frame();
        Assert.True(dc.interactbutimg.Enabled);
        Assert.True(dc.talk.Enabled);
        Assert.Equal("It's locked", dc.talk.Text);

        // Turning to an empty corridor: nothing within 2 units, so no press could do anything; the remark stays.
        r.LookAway();
        r.Frame();
        Assert.False(dc.interactbutimg.Enabled);
        Assert.True(dc.talk.Enabled);
        Assert.Equal("It's locked", dc.talk.Text);

        // The same door 2.5 units away is out of the prompt's reach: the button it showed goes.
        r.LookAt(door.Transform.Position);
        r.Frame();
        Assert.True(dc.interactbutimg.Enabled);
        // This places the centre of the door; the ray meets its nearer face first, so the distance
        // that counts is shorter than 2.75.
        door.Transform.Position = PlayerRig.Eye + new Vector3(2.75f, 0, 0);
        r.LookAt(door.Transform.Position);
        r.Frame();
        Assert.False(dc.interactbutimg.Enabled);
    }

    [Fact]
    public void The_hand_goes_when_the_duct_tape_on_a_locker_shelf_drops_out_of_reach()
    {
        // Regression: seen from 2.2 m the tape lies beyond the prompt's 2 m and nothing else is in the way, so
        // the hand shown from closer stayed up over it.
        var r = Rig();
        // The rig supplies the tape itself, and with no item flags set the hands are empty, so it
        // is offered as soon as it is in reach.
        var tape = r.Dc.ducttape;
        tape.Transform.Position = PlayerRig.Eye + new Vector3(0, 0, 1.5f);
        r.Frame();
        Assert.True(r.Dc.interactbutimg.Enabled);

        // Moving it straight back along the same line keeps it in the middle of the view, so
        // distance is the only thing that changes.
        tape.Transform.Position = PlayerRig.Eye + new Vector3(0, 0, 2.2f);
        r.Frame();
        Assert.False(r.Dc.interactbutimg.Enabled);
    }

    /// <summary>
    /// At 2.5 units the cabinet is past the hand's 2 but within the cabinet control's 3, so only
    /// the control shows; at 1.5 both do. The hand's picture is expected in both rows, even where
    /// the button is off.
    /// </summary>
    [Theory]
    [InlineData(2.5f, false, true)]
    [InlineData(1.5f, true, true)]
    public void A_living_room_cabinet_is_offered_by_the_cabinet_prompt_up_to_three_units(float distance, bool button,
        bool cabinetControl)
    {
        var r = Rig();
        r.BoxAhead("LivingRoomCabinet1FR", distance);
        r.Frame();
        Assert.Equal(button, r.Dc.interactbutimg.Enabled);
        Assert.Equal(cabinetControl, r.Dc.interact.ActiveSelf);
        Assert.Equal(Art.Interact, r.Dc.Interactbut.Picture);
    }

    [Fact]
    public void The_cabinet_control_goes_for_anything_else_within_three_units_and_for_nothing()
    {
        var r = Rig();
        // At 1.8 units the cabinet lies within both reaches, so the control can only go because of
        // what is looked at.
        var cabinet = r.BoxAhead("LivingRoomCabinet3FL", 1.8f);
        r.Frame();
        Assert.True(r.Dc.interact.ActiveSelf);

        r.LookAway();
        r.Frame();
        Assert.False(r.Dc.interact.ActiveSelf);

        r.LookAt(cabinet.Transform.Position);
        r.Frame();
        Assert.True(r.Dc.interact.ActiveSelf);

        // A locker is no living-room cabinet, and the cabinet prompt does see the "Player" layer.
        cabinet.Name = "LockerDoor3FL";
        // Renaming the same box in place shows that the name alone decides which prompt answers.
        // The hand stays on below because lockers are in its own table.
        r.LookAt(cabinet.Transform.Position);
        r.Frame();
        Assert.False(r.Dc.interact.ActiveSelf);
        Assert.True(r.Dc.interactbutimg.Enabled);

        cabinet.Name = "LivingRoomCabinet3FL";
        r.Frame();
        Assert.True(r.Dc.interact.ActiveSelf);
        // The small box stands between the eye and the cabinet, so the ray stops at it and the
        // cabinet behind no longer counts.
        r.BoxAhead("PlayerPart", 0.5f, size: 0.2f, layer: Layers.NameToLayer("Player"));
        r.Frame();
        Assert.False(r.Dc.interact.ActiveSelf);
    }
}
