/*
 * Checks sprint, stamina, crouch, flashlight and held-item sway by running the components in a
 * PlayerRig scene and reading the shared record afterwards. Create wires the sprint, crouch and
 * flashlight controllers to one character, one record and one sprint button. Tests then set the
 * move intent, hold the button or call a controller, and run frames or seconds. Stamina and
 * walking speed change over frames, so timed checks allow ranges, while clamped ends and set
 * speeds are compared exactly.
 */
using System.Numerics;
using VoskarGame.Player;

namespace VoskarGame.Tests.Player;

public class MovementTests
{
    /// <summary>
    /// Speed is the WalkSpeed setting that the controllers write, not the distance the body covers,
    /// so it can be 11 or 2 even when nothing moves.
    /// </summary>
    private sealed record Rig(PlayerRig P, PlayerSprintController Sprint, PlayerCrouchController Crouch,
        PlayerFlashlightController Light)
    {
        public float Stamina => P.Dc.staminaslider.Value;
        public float Speed => P.Fpsc.WalkSpeed;
        public void Seconds(float s) => P.Host.RunSeconds(s);
    }

    private static Rig Create()
    {
        PlayerSprintController? sprint = null;
        PlayerCrouchController? crouch = null;
        PlayerFlashlightController? light = null;
        var p = PlayerRig.Create(r =>
        {
            sprint = r.Add<PlayerSprintController>();
            // Add fills in only the dc field, so the other references are set by hand, before the
            // first frame runs.
            sprint.fpsc = r.Fpsc;
            sprint.charc = r.Charc;
            crouch = r.Add<PlayerCrouchController>();
            crouch.cc = r.Charc;
            crouch.fpsc = r.Fpsc;
            light = r.Add<PlayerFlashlightController>();
            light.thelight = r.Scene.CreateObject("Spot Light");
            light.thelight.SetActive(false);
            // Joins the button to the sprint controller and names its control, so a test can hold
            // "sprint" in the input or call the pointer handlers directly.
            r.Dc.walkbut.OnPointerDown.Add(sprint.OnPointerDown);
            r.Dc.walkbut.OnPointerUp.Add(sprint.OnPointerUp);
            r.Dc.walkbut.Control = "sprint";
        });
        return new Rig(p, sprint!, crouch!, light!);
    }

    [Fact]
    public void Level_start_fills_the_stamina_bar_with_the_tuning()
    {
        var r = Create();
        var dc = r.P.Dc;
        // These numbers give the timings used below: draining at 1 × 5 a second empties 10 in 2 s,
        // and refilling at 1 × 2 a second takes 5 s.
        Assert.Equal((10, 1, 5, 1, 2),
            (dc.maxstamina, dc.staminafallrate, dc.staminafallmult, dc.staminaregainrate, dc.staminaregainmult));
        Assert.Equal((0f, 10f), (dc.staminaslider.Min, dc.staminaslider.Max));
        Assert.Equal(10f, r.Stamina);
    }

    [Fact]
    public void A_full_bar_lasts_two_seconds_of_sprint_and_refills_in_five_after_release()
    {
        var r = Create();
        var dc = r.P.Dc;
        r.P.Fpsc.MoveIntent = new Vector2(0, 1);
        r.Seconds(0.2f);
        Assert.Equal(6f, r.Speed);
        Assert.False(dc.staminaui.ActiveSelf);

        // Held through the key that stands for the sprint button, as a player's would be.
        r.P.Engine.Input.ControlsHeld.Add("sprint");
        // One frame is allowed for the held control to set the running flag and a second for the
        // speed and picture to follow; release is checked the same way.
        r.P.Frame();
        Assert.True(dc.isrunning);
        r.P.Frame();
        Assert.Equal(11f, r.Speed);
        Assert.True(dc.staminaui.ActiveSelf);
        Assert.Equal(Art.Run, dc.walkbut.Picture);

        // About 1.7 × 5 = 8.5 has drained, leaving at most about 1.5; the next 0.3 s takes the bar
        // to its floor of 0.
        r.Seconds(1.7f);
        Assert.InRange(r.Stamina, 0.1f, 1.5f);
        Assert.Equal(11f, r.Speed);
        r.Seconds(0.3f);
        Assert.Equal(0f, r.Stamina);
        // An empty bar ends the fast pace although the button is still held, while the run picture
        // stays until release.
        Assert.Equal(6f, r.Speed);
        Assert.Equal(Art.Run, dc.walkbut.Picture);
        Assert.True(dc.staminaui.ActiveSelf);

        r.P.Engine.Input.ControlsHeld.Remove("sprint");
        r.P.Frame();
        Assert.False(dc.isrunning);
        r.P.Frame();
        Assert.Equal(6f, r.Speed);
        Assert.Equal(Art.Walk, dc.walkbut.Picture);
        Assert.True(dc.staminaui.ActiveSelf);
        // 4.7 × 2 = 9.4, so the bar is nearly full and still on show; it hides only once the next
        // 0.4 s brings it to the maximum of 10.
        r.Seconds(4.7f);
        Assert.InRange(r.Stamina, 9f, 9.99f);
        Assert.True(dc.staminaui.ActiveSelf);
        r.Seconds(0.4f);
        Assert.Equal(10f, r.Stamina);
        Assert.False(dc.staminaui.ActiveSelf);
    }

    [Fact]
    public void Sprint_held_standing_still_or_crouched_neither_drains_nor_refills()
    {
        var r = Create();
        var dc = r.P.Dc;
        dc.staminaslider.Value = 5;
        // 7.5 is neither the walking nor the sprinting speed, so finding it unchanged shows that
        // nothing wrote to the speed while standing still.
        r.P.Fpsc.WalkSpeed = 7.5f;
        r.Sprint.OnPointerDown();
        r.Seconds(1f);
        Assert.Equal(5f, r.Stamina);
        Assert.Equal(7.5f, r.Speed);

        r.Crouch.Crouch();
        r.P.Fpsc.MoveIntent = new Vector2(0, 1);
        r.Seconds(1f);
        Assert.Equal(5f, r.Stamina);
        Assert.Equal(2f, r.Speed);
    }

    [Fact]
    public void Crouched_stamina_refills_only_at_walking_pace_or_slower()
    {
        var r = Create();
        var dc = r.P.Dc;
        r.Crouch.Crouch();
        dc.staminaslider.Value = 4;
        dc.staminaui.SetActive(true);
        r.Seconds(1f);
        // One second at 2 a second takes 4 to about 6.
        Assert.InRange(r.Stamina, 5.9f, 6.1f);

        // Faster than 2 m/s while crouched (the sandbox's speed, say): no refill, and the speed is left alone.
        r.P.Fpsc.WalkSpeed = 4f;
        r.P.Fpsc.MoveIntent = new Vector2(0, 1);
        float before = r.Stamina;
        r.Seconds(1f);
        Assert.Equal(before, r.Stamina);
        Assert.Equal(4f, r.Speed);

        // WalkSpeed is not lowered here: coming to rest is enough for the refill to resume. 3 s
        // would add 6 to about 6, so the bar stops at 10.
        r.P.Fpsc.MoveIntent = Vector2.Zero;
        r.Seconds(3f);
        Assert.Equal(10f, r.Stamina);
        Assert.False(dc.staminaui.ActiveSelf);
    }

    [Fact]
    public void A_paused_game_keeps_the_stamina()
    {
        var r = Create();
        r.P.Dc.staminaslider.Value = 3;
        r.P.Engine.Time.TimeScale = 0;
        // Frames still run at time scale 0, but no game time passes; after resuming, half a second
        // adds 1 to the 3.
        r.Seconds(1f);
        Assert.Equal(3f, r.Stamina);
        r.P.Engine.Time.TimeScale = 1;
        r.Seconds(0.5f);
        Assert.InRange(r.Stamina, 3.9f, 4.1f);
    }

    [Fact]
    public void Crouch_and_stand_up_change_height_scales_speed_and_picture()
    {
        var r = Create();
        var dc = r.P.Dc;
        r.Crouch.Crouch();
        Assert.True(dc.iscrouching);
        Assert.Equal(2f, r.Speed);
        Assert.Equal(0.4f, r.P.Charc.Height);
        Assert.Equal(new Vector3(1, 0.3f, 1), dc.Player.Transform.LocalScale);
        // The holder hangs under the body through the camera, so its doubled height partly offsets
        // the squash: 0.3 × 2 = 0.6.
        Assert.Equal(new Vector3(1, 2, 1), dc.playerequipingitem.Transform.LocalScale);
        Assert.Equal(Art.Crouch, dc.crouchbut.Picture);
        r.Seconds(0.5f);
        // Frames pass here to show that the sprint controller does not put walking pace back while
        // crouched.
        Assert.Equal(2f, r.Speed);

        r.Crouch.Crouch();
        Assert.False(dc.iscrouching);
        // Standing up sets 5 at once; the next frame brings the speed to the normal 6, so the
        // order of these checks matters.
        Assert.Equal(5f, r.Speed);
        Assert.Equal(1.8f, r.P.Charc.Height);
        Assert.Equal(Vector3.One, dc.Player.Transform.LocalScale);
        Assert.Equal(Vector3.One, dc.playerequipingitem.Transform.LocalScale);
        Assert.Equal(Art.Stand, dc.crouchbut.Picture);
        r.P.Frame();
        Assert.Equal(6f, r.Speed);
    }

    [Fact]
    public void The_sandbox_speed_override_replaces_walking_pace_but_not_sprint()
    {
        var r = Create();
        r.Sprint.speedoverride = 3.5f;
        r.P.Frame();
        Assert.Equal(3.5f, r.Speed);
        // Null means no override, and the normal pace returns within a frame.
        r.Sprint.speedoverride = null;
        r.P.Frame();
        Assert.Equal(6f, r.Speed);
    }

    [Fact]
    public void Two_presses_of_the_flashlight_return_light_flag_and_picture()
    {
        var r = Create();
        var dc = r.P.Dc;
        // Create leaves the light object inactive, so the first press turns it on.
        r.Light.lighton();
        Assert.True(r.Light.thelight.ActiveSelf);
        Assert.True(dc.flashlighton);
        Assert.Equal(Art.FlashlightOn, dc.flashlightbut.Picture);
        r.Light.lighton();
        Assert.False(r.Light.thelight.ActiveSelf);
        Assert.False(dc.flashlighton);
        Assert.Equal(Art.FlashlightOff, dc.flashlightbut.Picture);
    }

    [Fact]
    public void The_held_item_sways_a_little_while_walking_and_settles_at_rest()
    {
        HeldItemSway? sway = null;
        // Sway sits on the holder itself and needs none of the other controllers, so this test
        // builds the plain rig.
        var p = PlayerRig.Create(r => (sway = r.Dc.playerequipingitem.AddComponent<HeldItemSway>()).charc = r.Charc);
        var holder = p.Dc.playerequipingitem.Transform;
        var rest = holder.LocalPosition;
        p.Fpsc.MoveIntent = new Vector2(0, 1);
        float most = 0;
        for (int i = 0; i < 90; i++)
        {
            p.Frame();
            // Keeps the largest offset over 90 frames, since a swaying item may be near its rest
            // point in any single one. The lower bound proves it moves, the upper that it stays
            // within 2 cm.
            most = MathF.Max(most, Vector3.Distance(rest, holder.LocalPosition));
        }
        Assert.InRange(most, 0.003f, 0.02f);
        p.Fpsc.MoveIntent = Vector2.Zero;
        p.Host.RunSeconds(1.5f);
        Assert.True(Vector3.Distance(rest, holder.LocalPosition) < 1e-3f);
    }
}
