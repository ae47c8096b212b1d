/*
 * Checks the pause menu's checklist text in two ways: straight from PauseChecklist.For with flags
 * the test sets on a DataController, and through the ChecklistLabel of a built level whose host is
 * stepped. The direct cases read the text right after the flags change. The label cases store the
 * language before the level loads, and run one frame with the menu open before they read. Lines
 * are compared whole, mark included.
 */
using VoskarGame.Fixtures;
using VoskarGame.Flow;
using VoskarGame.State;
using VoskarGame.Tests.Building;
using VoskarGame.Tests.Fixtures;

namespace VoskarGame.Tests.Flow;

/// <summary>The pause menu's card of what is left to do: its marks, its switch line and its language.</summary>
public class PauseChecklistTests
{
    /// <summary>
    /// Each row gives the state and two lines that must both appear. □ is open and ■ is done; the
    /// gate line turns from □ to ▶ in the row where the switch is thrown.
    /// </summary>
    public static TheoryData<int, bool, bool, bool, string, string> Checklists => new()
    {
        { 0, false, false, false, "□ Tapes in the case: 0 of 4", "□ Run for the gate" },
        { 3, true, false, false, "□ Tapes in the case: 3 of 4", "■ Duct tape found" },
        { 4, false, true, false, "■ Tapes in the case: 4 of 4", "■ Fuse mended" },
        { 4, false, true, true, "■ Switch thrown", "▶ Run for the gate" },
    };

    [Theory]
    [MemberData(nameof(Checklists))]
    public void The_pause_checklist_marks_what_is_done(int tapes, bool carryingTape, bool mended, bool thrown,
        string line, string other)
    {
        var level = BuiltLevel.Load();
        var d = level.Dc;
        // The count fills the flags in order: 3 sets the first three and leaves tape4submit false,
        // which must read "3 of 4" and stay □.
        d.tape1submit = tapes > 0;
        d.tape2submit = tapes > 1;
        d.tape3submit = tapes > 2;
        d.tape4submit = tapes > 3;
        d.ducttapeget = carryingTape;
        d.fuseducted = mended;
        // The thrown state goes in through the animator's "on" bool, as no flag of the
        // DataController is set for it here.
        d.fuseanim.SetBool("on", thrown);
        var lines = TextLines(PauseChecklist.For(d, english: true));
        Assert.Equal(6, lines.Length);
        Assert.Contains(line, lines);
        Assert.Contains(other, lines);
        Assert.Equal(6, TextLines(PauseChecklist.For(d, english: false)).Length);
    }

    private static string[] TextLines(string text) => text.Split("\r\n");

    [Fact]
    public void Regression_the_switch_was_never_ticked_off_because_the_flag_read_for_it_is_set_by_nothing()
    {
        var r = FixtureRig.Create(english: 1);
        r.BoxAhead("FuseSwitch", 1f);
        r.Frame();
        var d = r.Dc;
        d.fuseducted = true;
        d.tape1submit = d.tape2submit = d.tape3submit = d.tape4submit = true;
        // FuseOn throws the switch here instead of a direct SetBool, so the test ties the game's
        // own action to both the checklist and the goal line.
        r.Manager.GetComponent<ManagementRoom4FR>()!.FuseOn();

        var lines = TextLines(PauseChecklist.For(d, english: true));
        Assert.Contains("■ Switch thrown", lines);
        Assert.Contains("▶ Run for the gate", lines);
        Assert.Equal("The gate is open: run for it!", GoalLine.Next(d, english: true));
    }

    [Fact]
    public void The_checklist_shows_in_the_stored_language_while_the_pause_menu_is_open()
    {
        var level = BuiltLevel.Load(s => s.SetInt(SettingKeys.English, 0));
        level.Host.Step(2);
        level.Dc.pausemenu.SetActive(true);
        level.Host.Step();
        var text = level.Level.ChecklistLabel.Text;
        Assert.StartsWith("탈출하려면", text);
        Assert.Contains("0 / 4", text);
    }

    /// <summary>Bug: dropping the duct tape unticked it on the card, while the goal line counted it found.</summary>
    [Fact]
    public void Regression_the_duct_tape_stays_ticked_once_found_though_dropped_again()
    {
        var level = BuiltLevel.Load(s => s.SetInt(SettingKeys.English, 1));
        level.Host.Step(2);
        // The flag is up for one frame and down for the next, all with the menu shut. It is false
        // when the card is drawn, so the tick has to come from something remembered.
        level.Dc.ducttapeget = true;
        level.Host.Step();
        level.Dc.ducttapeget = false;
        level.Host.Step();
        level.Dc.pausemenu.SetActive(true);
        level.Host.Step();
        Assert.Contains("■ Duct tape found", TextLines(level.Level.ChecklistLabel.Text));
    }
}
