/*
 * Checks that the player's movements and the things the player handles set off the right clip the
 * right number of times. Playing brings a loaded level to the point where the intro is over and he
 * is out of the way. The tests then drive input, flags or animator parameters, step the host so
 * the sound components can react, and compare PlayCount and the clip's name with what was there
 * before.
 */
using System.Numerics;
using VoskarGame.Fixtures;
using VoskarGame.Platform;
using VoskarGame.Player;
using VoskarGame.Tests.Building;

namespace VoskarGame.Tests.Audio;

/// <summary>The player's own sounds and those of what the player's hands move.</summary>
public class HandSoundsTests
{
    /// <summary>
    /// The intro must finish first, with 120 as the limit on the wait. His trigger is then switched
    /// off and he is moved up to height 8, so that he does not catch the player during a test.
    /// </summary>
    private static BuiltLevel Playing()
    {
        var built = BuiltLevel.Load();
        var dc = built.Dc;
        built.Host.RunUntil(() => dc.introend, 120);
        dc.trigger.Enabled = false;
        dc.voskaragent.Warp(new Vector3(0, 8f, 0));
        return built;
    }

    [Fact]
    public void Steps_come_with_the_stride_walking_running_and_crouched_and_the_player_pants_and_the_torch_clicks()
    {
        var built = Playing();
        var dc = built.Dc;
        var sounds = dc.Player.GetComponent<PlayerSounds>()!;
        var input = built.Engine.Input;

        (int Steps, AudioClip? Clip) Walk(float seconds)
        {
            // PlayCount keeps growing over the source's life, so a walk is measured as a
            // difference. The clip is read at the end and is the last one used in that walk.
            int before = sounds.steps.PlayCount;
            // Back and forth across the lobby, so no wall stops the walk.
            for (float t = 0; t < seconds; t += 1f)
            {
                // Even seconds go forward and odd ones back: t = 0 gives 1, t = 1 gives -1.
                input.Move = new Vector2(0, (int)t % 2 == 0 ? 1 : -1);
                built.Host.RunSeconds(1f);
            }
            input.Move = Vector2.Zero;
            return (sounds.steps.PlayCount - before, sounds.steps.Clip);
        }

        var walking = Walk(6);
        dc.isrunning = true;
        var running = Walk(6);
        // Running is switched off before crouching, so the third walk measures the crouch alone.
        dc.isrunning = false;
        built.Level.Manager.GetComponent<PlayerCrouchController>()!.Crouch();
        var creeping = Walk(6);
        Assert.True(running.Steps > walking.Steps && walking.Steps > creeping.Steps && creeping.Steps > 0,
            $"steps in 6 s: running {running.Steps}, walking {walking.Steps}, crouched {creeping.Steps}");
        // The clips were captured with each walk. By now the source itself holds the one from the
        // crouched walk.
        Assert.Contains(creeping.Clip, sounds.creepClips);
        Assert.Contains(walking.Clip, sounds.walkClips);
        // Standing still makes no steps.
        Assert.Equal(0, Walk(0).Steps);

        Assert.False(sounds.panting.IsPlaying);
        // A tenth of full stamina is low enough to bring on the panting, which was silent just
        // before.
        dc.staminaslider.Value = dc.maxstamina * 0.1f;
        built.Host.RunSeconds(1f);
        Assert.True(sounds.panting.IsPlaying && sounds.panting.Duck > 0.5f);

        int clicks = sounds.torch.PlayCount;
        built.Level.Manager.GetComponent<PlayerFlashlightController>()!.lighton();
        built.Host.Step(2);
        Assert.Equal(clicks + 1, sounds.torch.PlayCount);
    }

    /// <summary>
    /// The door has separate clips for opening and shutting, while the drawer, locker and cabinet
    /// door use one clip for both.
    /// </summary>
    [Theory]
    [InlineData(FixtureId.Room1Door2FL, "door_open", "door_shut")]
    [InlineData(FixtureId.LivingRoomCabinet1FR, "drawer", "drawer")]
    [InlineData(FixtureId.LockerDoor3FL, "locker", "locker")]
    [InlineData(FixtureId.CabinetDoor12, "cabinet_door", "cabinet_door")]
    public void What_the_player_opens_sounds_where_it_is_as_it_opens_and_shuts(FixtureId id, string open, string shut)
    {
        var built = Playing();
        var dc = built.Dc;
        var spec = VoskarGame.Fixtures.Fixtures.Spec(id);
        var hooks = built.Scene.ComponentsOf<FixtureSoundHooks>().Single();
        // The array is indexed by the enum's numeric value, so the emitters must stay in FixtureId
        // order.
        var emitter = hooks.emitters[(int)id];
        Assert.Same(built.Scene.FindRequired(spec.ObjectName).Transform, emitter.Transform.Parent);
        // Opening comes first because the sound follows a change of state: shutting something
        // already shut would give nothing to hear.
        foreach (var (state, clip) in new[] { (true, open), (false, shut) })
        {
            int before = emitter.PlayCount;
            spec.Controller(dc).SetBool(spec.Parameter, state);
            built.Host.Step(2);
            Assert.Equal(before + 1, emitter.PlayCount);
            Assert.Equal(clip, emitter.Clip!.Name);
        }
    }

    [Fact]
    public void A_tape_put_in_the_case_the_fuse_cover_and_the_taped_fuse_each_sound_once()
    {
        var built = Playing();
        var dc = built.Dc;
        var hooks = built.Scene.ComponentsOf<FixtureSoundHooks>().Single();
        dc.tape2submit = true;
        built.Host.Step(2);
        Assert.Equal((1, "tape_in"), (hooks.caseSound.PlayCount, hooks.caseSound.Clip!.Name));
        dc.fuseanim.SetBool("open", true);
        built.Host.Step(2);
        Assert.Equal((1, "fuse_cover"), (hooks.fuseSound.PlayCount, hooks.fuseSound.Clip!.Name));
        // The cover and the tape share one source, so its count goes on to 2 instead of starting
        // again.
        dc.fuseducted = true;
        built.Host.Step(2);
        Assert.Equal((2, "fuse_taped"), (hooks.fuseSound.PlayCount, hooks.fuseSound.Clip!.Name));
        // The flags stay set during these extra steps. Unchanged counts show that a sound follows
        // the change and is not repeated while the flag holds.
        built.Host.Step(5);
        Assert.Equal((1, 2), (hooks.caseSound.PlayCount, hooks.fuseSound.PlayCount));
    }
}
