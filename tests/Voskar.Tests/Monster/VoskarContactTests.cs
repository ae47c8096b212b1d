/*
 * Checks what happens when the monster touches the player or a door. Each test builds a fresh
 * arena with MonsterArena.Create, moves the player or the door by hand, and steps the headless
 * host so that contact and ray checks run in ordinary frames. Results are read from the shared
 * level state in a.Dc, from the play count of the jumps sound and from the name of the active
 * scene.
 */
using System.Numerics;

namespace VoskarGame.Tests.Monster;

public class VoskarContactTests
{
    /// <summary>Right in front of him, inside his trigger volume.</summary>
    private static readonly Vector3 Contact = new(0, 1f, 0.4f);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Contact_kills_whether_or_not_he_has_seen_the_player(bool chasing)
    {
        // The chasing case starts with a visible player, so three frames are enough for found to
        // be set. The other case starts hidden, and Show below reveals him just before contact.
        var a = MonsterArena.Create(invisible: !chasing);
        a.Host.Step(3);
        Assert.Equal(chasing, a.Dc.found);
        a.Show();
        a.Player.Transform.Position = Contact;
        a.Host.Step();

        Assert.Equal(1, a.Voskar.jumps.PlayCount);
        Assert.True(a.Dc.playerdeath);
        Assert.False(a.Dc.canvas.Enabled);
        Assert.False(a.Player.ActiveSelf);
        Assert.True(a.Dc.Deathcamera.ActiveSelf);
        // With the player gone the sight test fails: he roams on.
        Assert.False(a.Dc.found);

        // These two runs bracket a wait of about three seconds: the arena is still active after
        // 2.9 s, and Title is active after 3.05 s.
        a.Host.RunSeconds(2.9f);
        Assert.Equal("Arena", a.ActiveScene.Name);
        a.Host.RunSeconds(0.15f);
        Assert.Equal("Title", a.ActiveScene.Name);
        Assert.Equal(1, a.Voskar.jumps.PlayCount);
        // The level's objects were put back before it ended.
        Assert.True(a.Player.ActiveSelf);
        Assert.False(a.Dc.Deathcamera.ActiveSelf);
        Assert.True(a.Dc.canvas.Enabled);
        Assert.False(a.Dc.playerdeath);
    }

    [Fact]
    public void An_invisible_player_can_walk_into_him_unharmed()
    {
        var a = MonsterArena.Create(invisible: true);
        a.Host.Step();
        a.Player.Transform.Position = Contact;
        // Four seconds is longer than the wait between a death and Title, so a kill that showed
        // late would still be caught.
        a.Host.RunSeconds(4);
        Assert.Equal("Arena", a.ActiveScene.Name);
        Assert.Equal(0, a.Voskar.jumps.PlayCount);
        Assert.True(a.Player.ActiveSelf);
    }

    [Fact]
    public void The_death_shows_a_ready_video_advert_and_waits_in_game_time()
    {
        var a = MonsterArena.Create(adverts: true);
        a.Host.Step();
        a.Player.Transform.Position = Contact;
        a.Host.Step();
        // Ten seconds of frames at time scale 0 add no game time, so the wait for Title must not
        // advance. Once the scale is back at 1, 3.1 s covers the whole wait.
        a.Engine.Time.TimeScale = 0;
        a.Host.RunSeconds(10);
        Assert.Equal("Arena", a.ActiveScene.Name);
        a.Engine.Time.TimeScale = 1;
        a.Host.RunSeconds(3.1f);
        Assert.Equal("Title", a.ActiveScene.Name);
        Assert.Equal(1, a.Engine.Adverts.ShownCount);
        Assert.Equal(a.Dc.android_game_id, a.Engine.Adverts.Video.GameId);
    }

    [Theory]
    [InlineData(1.9f, true)]
    [InlineData(2.1f, false)]
    public void A_door_straight_ahead_opens_within_two_metres_of_his_eye(float distance, bool opens)
    {
        var a = MonsterArena.Create(invisible: true);
        a.PlaceDoorAhead(distance);
        a.Host.Step();
        Assert.Equal(opens, a.DoorOpen);
        // The player's open flag is not his business.
        Assert.False(a.Dc.entrancedoor2fl);
    }

    [Fact]
    public void A_door_closed_in_front_of_him_opens_again_the_next_frame()
    {
        var a = MonsterArena.Create(invisible: true);
        a.PlaceDoorAhead(1f);
        a.Host.Step();
        Assert.True(a.DoorOpen);
        // Clearing the animator parameter is all it takes to close the door here, so the next
        // frame has to set it again.
        a.Dc.doors2flanim.SetBool("open1", false);
        a.Host.Step();
        Assert.True(a.DoorOpen);
    }

    [Fact]
    public void A_door_beside_him_opens_only_when_it_enters_his_trigger()
    {
        var a = MonsterArena.Create(invisible: true);
        // Beside him, out of the ray's line, half a metre off his side.
        a.Door.Transform.Position = new Vector3(1.0f, 0, 0);
        a.Host.Step(2);
        Assert.False(a.DoorOpen);
        // The same two frames pass at both positions, so the move from 1.0 m to 0.3 m is what
        // makes the difference.
        a.Door.Transform.Position = new Vector3(0.3f, 0, 0);
        a.Host.Step(2);
        Assert.True(a.DoorOpen);
    }

    [Fact]
    public void A_player_bearing_a_door_name_is_killed_not_opened()
    {
        var a = MonsterArena.Create(invisible: true);
        a.Host.Step();
        // The door checks must not claim the player because of his name: the kill has to happen
        // and the arena's door has to stay shut.
        a.Player.Name = "EntranceDoor2FL";
        a.Show();
        a.Player.Transform.Position = Contact;
        a.Host.Step();
        Assert.True(a.Dc.playerdeath);
        Assert.False(a.DoorOpen);
    }
}
