/*
 * Exercises the sandbox panel: its sliders and toggles change Voskar's speeds, his rage, the
 * player's visibility and the player's walking speed. Build sets up a monster arena, adds the
 * widgets and audio, and binds them to a SandboxController. The tests then set Value or IsOn as a
 * user would, step or run the host, and read the settings store, the DataController and the
 * components affected. Some effects must show at once and others only after frames or seconds, so
 * where a test steps the host matters.
 */
using System.Numerics;
using VoskarGame.Platform;
using VoskarGame.Player;
using VoskarGame.Sandbox;
using VoskarGame.Tests.Monster;

namespace VoskarGame.Tests.Sandbox;

public class SandboxControllerTests
{
    /// <summary>Stands in for the fuse switch: another component with its own repeated shouts.</summary>
    private sealed class OtherShouter : Component
    {
        public int Shouts;
        /// <summary>
        /// Found by its name through InvokeRepeating, so renaming it means changing the string in
        /// the rage test too.
        /// </summary>
        private void AngryVoice() => Shouts++;
    }

    /// <summary>
    /// Writes the ordinary walking speed every frame, as the movement modes do, until told otherwise.
    /// </summary>
    private sealed class MovementModes : Component
    {
        public FirstPersonController fpsc = null!;
        public float speed = SandboxWalkSpeedHold.OrdinaryWalkSpeed;
        /// <summary>
        /// Overwrites the walking speed in each frame, so a slider value survives only if something
        /// puts it back afterwards.
        /// </summary>
        protected internal override void Update() => fpsc.WalkSpeed = speed;
    }

    private sealed record Panel(MonsterArena A, SandboxController Sc, FirstPersonController Fpsc, MovementModes Modes)
    {
        public VoskarGame.State.DataController Dc => A.Dc;
    }

    /// <summary>
    /// The arena starts with a walk of 1 and a chase of 2, the figures the tests take as the speeds
    /// before the slider moves. A clip count of 0 gives an empty voices array, not null.
    /// </summary>
    private static Panel Build(int clips = 3, bool invisible = false)
    {
        var a = MonsterArena.Create(walk: 1f, chase: 2f, invisible: invisible, island: true);
        var scene = a.Scene;
        var dc = a.Dc;
        var ui = scene.CreateObject("SandboxPanel");
        dc.playerspeedslider = scene.CreateObject("PlayerSpeed", ui).AddComponent<Slider>();
        dc.voskarspeedslider = scene.CreateObject("VoskarSpeed", ui).AddComponent<Slider>();
        dc.playerinvisibletoggle = scene.CreateObject("Invisible", ui).AddComponent<Toggle>();
        dc.voskarmadtoggle = scene.CreateObject("Mad", ui).AddComponent<Toggle>();
        dc.bgm = scene.CreateObject("Bgm").AddComponent<AudioSource>();
        dc.voskarvoice = a.Voskar.GameObject.AddComponent<AudioSource>();
        dc.voices = Enumerable.Range(0, clips).Select(i => new AudioClip($"shout{i}", new float[100])).ToArray();

        var manager = scene.CreateObject("Manager");
        var fpsc = a.Player.AddComponent<FirstPersonController>();
        var modes = manager.AddComponent<MovementModes>();
        modes.fpsc = fpsc;
        var psc = manager.AddComponent<PlayerSprintController>();
        psc.fpsc = fpsc;
        psc.Enabled = false; // only its fpsc field is used here
        var sc = manager.AddComponent<SandboxController>();
        sc.dc = dc;
        sc.psc = psc;
        // Binding comes last, when the widgets exist and sc has its dc and psc; nothing before
        // this line connects the sliders and toggles to it.
        SandboxPanel.Bind(sc, manager);
        return new Panel(a, sc, fpsc, modes);
    }

    [Fact]
    public void Voskar_slider_stores_both_speeds_which_he_takes_at_his_next_change_with_rage_added()
    {
        // The player starts invisible so that he roams at his walking speed instead of chasing
        // straight away.
        var p = Build(invisible: true);
        var (a, dc) = (p.A, p.Dc);
        a.Host.Step();
        Assert.Equal(1f, a.Agent.Speed);

        dc.voskarspeedslider.Value = 3;
        // The slider value is stored as the walking speed and its double as the chasing speed: 3
        // gives 3 and 6.
        Assert.Equal(3f, a.Engine.Settings.GetFloat("walkspeed"));
        Assert.Equal(6f, a.Engine.Settings.GetFloat("chasespeed"));
        Assert.Equal(3f, dc.walkspeed); // Adjust follows the slider
        dc.voskarmadtoggle.IsOn = true;
        a.Host.Step();
        Assert.Equal(1f, a.Agent.Speed); // no change of speed yet

        a.Show();
        a.Host.Step();
        // Seeing the player starts the chase, which is a change of speed: the stored 6 plus 1 for
        // rage. Roaming later gives 3 plus 1 in the same way.
        Assert.Equal(7f, a.Agent.Speed);
        a.Hide();
        // Out of sight: he roams at 4 from the next roaming start (after the wandering routine).
        Assert.True(a.Host.RunUntil(() => a.Agent.Speed == 4f, 15));
    }

    [Fact]
    public void Rage_switches_flag_store_pitch_animation_and_shouts_every_five_seconds_from_switch_on()
    {
        var p = Build();
        var (a, dc) = (p.A, p.Dc);
        var fuse = a.Scene.CreateObject("FuseSwitch").AddComponent<OtherShouter>();
        // Runs on the same five-second period as the rage shouts, so that switching rage off can
        // be shown to stop one schedule and not the other.
        fuse.InvokeRepeating("AngryVoice", 5, 5);
        a.Host.Step();

        dc.voskarmadtoggle.IsOn = true;
        Assert.True(dc.mad);
        Assert.Equal(1f, a.Engine.Settings.GetFloat("mad"));
        Assert.Equal(2f, dc.bgm.Pitch);
        Assert.True(dc.voskaranim.GetBool("mad"));

        // Shouts fall at 5, 10 and 15 seconds after switch-on: none by 4.9, one by 5.1 and three
        // by 15.1.
        a.Host.RunSeconds(4.9f);
        Assert.Equal(0, dc.voskarvoice.PlayCount);
        a.Host.RunSeconds(0.2f);
        Assert.Equal(1, dc.voskarvoice.PlayCount);
        Assert.Contains(dc.voskarvoice.Clip, dc.voices);
        a.Host.RunSeconds(10f);
        Assert.Equal(3, dc.voskarvoice.PlayCount);

        dc.voskarmadtoggle.IsOn = false;
        Assert.False(dc.mad);
        Assert.Equal(0f, a.Engine.Settings.GetFloat("mad"));
        Assert.Equal(1f, dc.bgm.Pitch);
        Assert.False(dc.voskaranim.GetBool("mad"));
        int fuseShouts = fuse.Shouts;
        a.Host.RunSeconds(12f);
        Assert.Equal(3, dc.voskarvoice.PlayCount);
        // Any 12-second stretch holds at least two beats of a five-second schedule, wherever it
        // begins.
        Assert.True(fuse.Shouts >= fuseShouts + 2, "the fuse switch's shouts go on");

        // On again: the schedule restarts from this moment.
        a.Host.RunSeconds(2.5f);
        // About 29.6 seconds have passed since the first switch-on. A schedule kept on the old
        // beat would shout at 30, inside the next 4.9 seconds, so the unchanged count proves a
        // fresh start.
        dc.voskarmadtoggle.IsOn = true;
        a.Host.RunSeconds(4.9f);
        Assert.Equal(3, dc.voskarvoice.PlayCount);
        a.Host.RunSeconds(0.2f);
        Assert.Equal(4, dc.voskarvoice.PlayCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Shouts_with_no_clip_play_nothing_and_with_one_always_that_one(int clips)
    {
        var p = Build(clips);
        p.A.Host.Step();
        p.Dc.voskarmadtoggle.IsOn = true;
        // Long enough for beats at 5, 10, 15 and 20 seconds, hence four plays with one clip. With
        // none, the beats must pass without playing or throwing.
        p.A.Host.RunSeconds(20.1f);
        Assert.Equal(clips == 0 ? 0 : 4, p.Dc.voskarvoice.PlayCount);
        if (clips == 1) Assert.Same(p.Dc.voices[0], p.Dc.voskarvoice.Clip);
    }

    [Fact]
    public void Invisibility_during_a_chase_ends_it_and_contact_no_longer_kills()
    {
        var p = Build();
        var (a, dc) = (p.A, p.Dc);
        // This arena's player starts visible, so the toggle (which the panel starts on) starts off here.
        dc.playerinvisibletoggle.SetIsOnWithoutNotify(false);
        // The chase has to be under way first, or there would be nothing for invisibility to end.
        a.Host.Step(3);
        Assert.True(dc.found);
        dc.playerinvisibletoggle.IsOn = true;
        Assert.Equal(Layers.NameToLayer("Invisible"), a.Player.Layer);
        a.Host.Step();
        Assert.Equal((true, false), (dc.wander, dc.found));
        // Contact is held for four seconds; the scene name and the death flag are the two signs
        // checked that no kill followed.
        a.Player.Transform.Position = new Vector3(0, 1, 0.4f);
        a.Host.RunSeconds(4);
        Assert.Equal("Arena", a.ActiveScene.Name);
        Assert.False(dc.playerdeath);

        dc.playerinvisibletoggle.IsOn = false;
        Assert.Equal(Layers.NameToLayer("Player"), a.Player.Layer);
    }

    [Fact]
    public void Player_slider_sets_the_walking_speed_and_outlasts_ordinary_walking_but_not_sprint_or_crouch()
    {
        var p = Build(invisible: true);
        var (a, dc) = (p.A, p.Dc);
        // Kept to show that the slider touches walking only.
        float run = p.Fpsc.RunSpeed;
        a.Host.Step();
        Assert.Equal(6f, p.Fpsc.WalkSpeed); // untouched until the slider moves

        dc.playerspeedslider.Value = 9;
        Assert.Equal(9f, p.Fpsc.WalkSpeed);
        Assert.Equal(run, p.Fpsc.RunSpeed);
        // In these five frames MovementModes keeps writing the ordinary 6, and the slider's 9
        // still has to win.
        a.Host.Step(5);
        Assert.Equal(9f, p.Fpsc.WalkSpeed);

        // Only the ordinary speed is replaced by the slider's. The 11 here and the 2 below differ
        // from it, so they stand as written.
        p.Modes.speed = 11f; // sprinting
        a.Host.Step();
        Assert.Equal(11f, p.Fpsc.WalkSpeed);
        p.Modes.speed = 2f; // crouched
        a.Host.Step();
        Assert.Equal(2f, p.Fpsc.WalkSpeed);
    }

    [Fact]
    public void Value_labels_follow_the_sliders_and_leave_the_captions_alone()
    {
        var p = Build();
        p.Dc.보스카스피드텍스트 = p.A.Scene.CreateObject("caption").AddComponent<Label>();
        p.Dc.보스카스피드텍스트.Text = "Voskar Speed";
        p.A.Host.Step();
        // Looks at the slider's direct children and throws unless exactly one carries a Label, so
        // a missing or doubled label fails too.
        Label ValueLabel(Slider s)
            => s.GameObject.Transform.Children.Select(c => c.GameObject.GetComponent<Label>()).Single(l => l is not null)!;
        Assert.Equal("6.0", ValueLabel(p.Dc.playerspeedslider).Text);
        Assert.Equal("1.0", ValueLabel(p.Dc.voskarspeedslider).Text);
        // No frame is stepped after this, so the label has to be rewritten by the change of value
        // itself.
        p.Dc.voskarspeedslider.Value = 2.5f;
        Assert.Equal("2.5", ValueLabel(p.Dc.voskarspeedslider).Text);
        Assert.Equal("Voskar Speed", p.Dc.보스카스피드텍스트.Text);
    }
}
