/*
 * Covers the fourth-floor management room: the fuse cover, mending the fuse with duct tape,
 * throwing the switch, and the cabinet doors. At builds a rig with one named object within reach
 * and returns the room component, whose methods the tests call directly. Progress lives in
 * DataController, so tests set its flags to jump to a stage instead of playing up to it. Throwing
 * the switch needs a mended fuse and four submitted tapes, and it starts the gate cut-scene and
 * Voskar's repeated shouting.
 */
using VoskarGame.Fixtures;
using VoskarGame.Platform;
using VoskarGame.State;
using VoskarGame.Tests.Player;
using VoskarGame.Tests.State;

namespace VoskarGame.Tests.Fixtures;

public class FourthFloorTests
{
    /// <summary>
    /// One frame is run after the object is placed and before the room is handed out, so callers
    /// can press at once. The language number goes on to the rig, with 1 for English as the
    /// default.
    /// </summary>
    private static (PlayerRig Rig, ManagementRoom4FR Room) At(string objectName, int english = 1)
    {
        var r = FixtureRig.Create(english);
        r.BoxAhead(objectName, 1f);
        r.Frame();
        var room = r.Manager.GetComponent<ManagementRoom4FR>()!;
        return (r, room);
    }

    /// <summary>
    /// Fills the tapes in order and clears the rest: a count of 3 sets the first three and leaves
    /// the fourth false.
    /// </summary>
    private static void SubmitTapes(DataController dc, int count)
    {
        dc.tape1submit = count >= 1;
        dc.tape2submit = count >= 2;
        dc.tape3submit = count >= 3;
        dc.tape4submit = count >= 4;
    }

    [Fact]
    public void The_cover_opens_once_and_never_closes()
    {
        var (r, room) = At("FuseCover");
        room.FuseCover4FR();
        Assert.True(r.Dc.fuseopen);
        Assert.True(r.Dc.fuseanim.GetBool("open"));
        // Taken after the cover is open, so an empty difference means that further presses neither
        // close it nor touch other fixtures.
        var before = FixtureRig.Snapshot(r.Dc);
        FixtureRig.PressAll(r);
        Assert.Empty(FixtureRig.Changes(before, FixtureRig.Snapshot(r.Dc)));
    }

    [Fact]
    public void The_fuse_asks_for_the_duct_tape_then_is_mended_with_it()
    {
        var (r, room) = At("BlueFuseBroken");
        var dc = r.Dc;
        // The player holds something, but the wrong item: the press must ask for duct tape and
        // leave the fuse broken.
        dc.tape2get = dc.playerequiping = true;
        dc.drop.SetActive(true);
        room.FuseConnect4FR();
        Assert.True(dc.talk.Enabled);
        Assert.Equal(ManagementRoom4FR.DuctTapeEnglish, dc.talk.Text);
        Assert.False(dc.fuseducted);
        Assert.True(dc.brokenfuse.ActiveSelf);

        // Swaps the held item for the duct tape while playerequiping stays true. The mending press
        // must then use up the tape and clear both flags.
        dc.tape2get = false;
        dc.ducttapeget = true;
        room.FuseConnect4FR();
        Assert.True(dc.fuseducted);
        Assert.False(dc.brokenfuse.ActiveSelf);
        Assert.True(dc.cleanfuse.ActiveSelf);
        Assert.False(dc.ducttape.ActiveSelf);
        Assert.False(dc.drop.ActiveSelf);
        Assert.False(dc.ducttapeget || dc.playerequiping);

        // Mended: a press does nothing, not even a remark.
        dc.talk.Enabled = false;
        var before = FixtureRig.Snapshot(dc);
        room.FuseConnect4FR();
        Assert.Empty(FixtureRig.Changes(before, FixtureRig.Snapshot(dc)));
        // Checked on its own because the snapshot covers only DataController's own bools and
        // animator parameters, not the remark's Enabled.
        Assert.False(dc.talk.Enabled);
    }

    /// <summary>
    /// The fuse is tested before the tapes, so four tapes with a broken fuse still give "connect".
    /// With a mended fuse, no tapes bring the remark, one to three bring no reaction at all, and
    /// only four throw the switch.
    /// </summary>
    [Theory]
    [InlineData(false, 4, "connect")]
    [InlineData(false, 0, "connect")]
    [InlineData(true, 0, "gather")]
    [InlineData(true, 1, "nothing")]
    [InlineData(true, 3, "nothing")]
    [InlineData(true, 4, "throw")]
    public void The_switch_tests_its_conditions_in_order(bool mended, int tapes, string expected)
    {
        var (r, room) = At("FuseSwitch");
        var dc = r.Dc;
        dc.fuseducted = mended;
        SubmitTapes(dc, tapes);
        // A marker text that shows whether a remark was written; the "nothing" and "throw" cases
        // must leave it in place.
        dc.talk.Text = "old";
        room.FuseOn();
        Assert.Equal(expected is "connect" or "gather", dc.talk.Enabled);
        Assert.Equal(expected switch
        {
            "connect" => ManagementRoom4FR.ConnectFuseEnglish,
            "gather" => ManagementRoom4FR.GatherEnglish,
            _ => "old",
        }, dc.talk.Text);
        Assert.Equal(expected == "throw", dc.fuseanim.GetBool("on"));
        Assert.Equal(expected == "throw", dc.mad);
    }

    /// <summary>
    /// In the last row the stored language is neither 0 nor 1: the remark is still switched on, but
    /// its text and font stay as they were.
    /// </summary>
    [Theory]
    [InlineData(1, "BlueFuseBroken", false, "You need a ducttape to connect this", "englishfont")]
    [InlineData(0, "BlueFuseBroken", false, "덕테이프를 먼저 가져와서 연결해야해", "koreanfont")]
    [InlineData(1, "FuseSwitch", false, "You need to connect fuse first", "englishfont")]
    [InlineData(0, "FuseSwitch", false, "퓨즈를 먼저 연결해야해", "koreanfont")]
    [InlineData(1, "FuseSwitch", true, "You need to gather videotapes first", "englishfont")]
    [InlineData(0, "FuseSwitch", true, "비디오테이프들을 먼저 모아햐 해", "koreanfont")]
    [InlineData(5, "FuseSwitch", true, "old", "scenefont")]
    public void Remarks_come_in_the_stored_language(int english, string target, bool mended, string text, string font)
    {
        var (r, room) = At(target, english);
        r.Dc.fuseducted = mended;
        r.Dc.talk.Text = "old";
        r.Dc.talk.Font = new FontAsset("scenefont");
        // Both methods are called in each row, and only the one whose object is in view may speak.
        room.FuseConnect4FR();
        room.FuseOn();
        Assert.True(r.Dc.talk.Enabled);
        Assert.Equal(text, r.Dc.talk.Text);
        Assert.Equal(font, r.Dc.talk.Font!.Name);
    }

    [Fact]
    public void The_throw_opens_the_gate_hides_the_player_and_enrages_Voskar_at_medium_speeds()
    {
        var (r, room) = At("FuseSwitch");
        var dc = r.Dc;
        // Written before the throw, because the speeds checked below belong to this preset.
        StartupLevel.WritePreset(r.Engine.Settings, "Medium");
        dc.fuseducted = true;
        SubmitTapes(dc, 4);
        room.FuseOn();

        Assert.True(dc.fuseanim.GetBool("on"));
        Assert.True(dc.gateopenanim.GetBool("on"));
        Assert.True(dc.gatecamera.ActiveSelf);
        Assert.False(dc.Player.ActiveSelf);
        Assert.False(dc.canvas.Enabled);
        Assert.Equal(1f, r.Engine.Settings.GetFloat("mad"));
        Assert.Equal(2.5f, dc.walkspeed);
        Assert.Equal(4f, dc.chasespeed);
        // The agent takes the new walking speed, not the chasing speed.
        Assert.Equal(2.5f, dc.voskaragent.Speed);
        Assert.True(dc.mad);
        Assert.Equal(2f, dc.bgm.Pitch);
    }

    [Fact]
    public void Voskar_shouts_every_five_seconds_of_game_time_and_a_second_press_is_ignored()
    {
        var (r, room) = At("FuseSwitch");
        var dc = r.Dc;
        var voice = dc.voskarvoice;
        dc.fuseducted = true;
        SubmitTapes(dc, 4);
        room.FuseOn();

        // The first shout comes a full five seconds after the throw: none by 4.9 s, one by 5.1 s.
        r.Host.RunSeconds(4.9f);
        Assert.Equal(0, voice.PlayCount);
        r.Host.RunSeconds(0.2f);
        Assert.Equal(1, voice.PlayCount);
        Assert.Contains(voice.Clip, dc.voices);

        // The cut-scene's end gives control back; pressing the thrown switch again must not take it away.
        dc.Player.SetActive(true);
        dc.canvas.Enabled = true;
        dc.gatecamera.SetActive(false);
        r.Frame();
        room.FuseOn();
        Assert.True(dc.Player.ActiveSelf);
        Assert.True(dc.canvas.Enabled);
        Assert.False(dc.gatecamera.ActiveSelf);

        r.Host.RunSeconds(4.9f);
        // About 10 s of game time have passed since the throw (4.9 + 0.2 + one frame + 4.9), so
        // the second shout is due. Had the repeated press restarted the interval, the count would
        // still be 1.
        Assert.Equal(2, voice.PlayCount);

        // Paused: game time stands still and so does the shouting.
        r.Engine.Time.TimeScale = 0;
        r.Host.RunSeconds(20f);
        Assert.Equal(2, voice.PlayCount);
        r.Engine.Time.TimeScale = 1;
        r.Host.RunSeconds(5f);
        Assert.Equal(3, voice.PlayCount);
        r.Host.RunSeconds(20f);
        // Game time goes from about 15 s to 35 s, which adds four shouts to the three so far. The
        // paused 20 s count for nothing.
        Assert.Equal(7, voice.PlayCount);
    }

    [Fact]
    public void Toggling_one_cabinet_door_leaves_the_other_two()
    {
        var (r, room) = At("CabinetDoor1-1");
        room.Cabinet4FR11();
        // Renames the one box so that it now stands for the second door. Pressing that door twice
        // opens and closes it, while the first must stay open.
        r.Scene.Find("CabinetDoor1-1")!.Name = "CabinetDoor1-2";
        room.Cabinet4FR12();
        room.Cabinet4FR12();
        Assert.True(r.Dc.cabinet4fr1anim.GetBool("open1"));
        Assert.False(r.Dc.cabinet4fr1anim.GetBool("open2"));
        Assert.False(r.Dc.cabinet4fr1anim.GetBool("open3"));
        Assert.Equal((true, false, false), (r.Dc.cabinet4fr11, r.Dc.cabinet4fr12, r.Dc.cabinet4fr13));
    }
}
