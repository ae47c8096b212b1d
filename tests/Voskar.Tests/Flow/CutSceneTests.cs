/*
 * Plays the intro and the gate cut-scene on a small level in a headless host and checks who holds
 * the view before, during and after each. The cut-scenes advance only as the host steps frames, so
 * each test runs simulated seconds and then reads which camera is current, whether the player is
 * active and whether the canvas is drawn. A last test leaves the cut-scenes aside and calls the
 * gate's trigger directly.
 */
using System.Numerics;
using VoskarGame.Flow;
using VoskarGame.Platform;

namespace VoskarGame.Tests.Flow;

public class CutSceneTests
{
    /// <summary>
    /// The setting goes in before the start, because FlowLevel.Start loads the level and runs its
    /// first frame; stored later, it would miss the moment play begins.
    /// </summary>
    private static FlowLevel StartWithIntro()
    {
        var engine = FlowLevel.NewEngine();
        engine.Settings.SetFloat("introstart", 1);
        return FlowLevel.Start(engine);
    }

    [Fact]
    public void Intro_hides_the_player_and_hands_the_view_back_at_its_end()
    {
        var f = StartWithIntro();
        var dc = f.Dc;

        Assert.False(dc.Player.ActiveSelf);
        Assert.False(dc.canvas.Enabled);
        Assert.True(dc.introlistener.Enabled);
        Assert.False(dc.introend);
        Assert.Same(dc.IntroCamera, Camera.Current(f.Host.Scene));
        var firstPose = dc.IntroCamera.Transform.Position;
        // The player's camera hangs below the inactive player, so this is the eye position that
        // play resumes from and the intro camera must end on.
        var playerEye = dc.FPScam.Transform.Position;

        f.Host.RunSeconds(CutScenes.IntroLength / 2);
        Assert.False(dc.introend);
        Assert.True(Vector3.Distance(firstPose, dc.IntroCamera.Transform.Position) > 1f,
            "the intro camera should travel");

        f.Host.RunSeconds(CutScenes.IntroLength / 2 + 0.1f);
        Assert.True(dc.Player.ActiveSelf);
        Assert.True(dc.canvas.Enabled);
        Assert.False(dc.introlistener.Enabled);
        Assert.True(dc.introend);
        // The intro camera stays enabled, yet the player's camera renders, and the hand-over is seamless.
        Assert.True(dc.IntroCamera.IsActiveAndEnabled);
        Assert.Same(dc.FPScam, Camera.Current(f.Host.Scene));
        Assert.True(Vector3.Distance(playerEye, dc.IntroCamera.Transform.Position) < 0.01f);
    }

    [Fact]
    public void Level_without_an_intro_begins_play_at_once()
    {
        var f = FlowLevel.Start(FlowLevel.NewEngine());
        Assert.True(f.Dc.introend);
        Assert.True(f.Dc.Player.ActiveSelf);
        Assert.Same(f.Dc.FPScam, Camera.Current(f.Host.Scene));
    }

    [Fact]
    public void Gate_cut_scene_swings_the_leaves_out_and_returns_control_with_the_players_camera()
    {
        var f = StartWithIntro();
        f.Host.RunSeconds(CutScenes.IntroLength + 0.2f);
        var leaves = f.Level.GateLeaves;
        // ToArray takes the positions now. A lazy Select would be evaluated after the swing and
        // every difference would be zero.
        var before = leaves.Select(FlowLevel.LeafMiddle).ToArray();

        f.ThrowSwitch();
        f.Host.Step();
        Assert.Same(f.GateCamera, Camera.Current(f.Host.Scene));

        f.Host.RunSeconds(CutScenes.GateLength / 2);
        Assert.False(f.Dc.Player.ActiveSelf);

        f.Host.RunSeconds(CutScenes.GateLength / 2 + 0.1f);
        Assert.True(f.Dc.Player.ActiveSelf);
        Assert.True(f.Dc.canvas.Enabled);
        Assert.True(f.Dc.gatecamera.ActiveSelf);
        Assert.Same(f.Dc.FPScam, Camera.Current(f.Host.Scene));
        for (int i = 0; i < leaves.Length; i++)
        {
            // Both leaves open towards the street (larger z), clear of the opening.
            var after = FlowLevel.LeafMiddle(leaves[i]);
            Assert.True(after.Z - before[i].Z > 0.5f, $"{leaves[i].Name} moved from {before[i]} to {after}");
            // A leaf hinged at x = -1.5 has its middle at x = -0.75, z = 10 when shut. A quarter
            // turn towards the street takes it to x = -1.5, z = 10.75, which passes both limits.
            Assert.True(MathF.Abs(after.X) > 1.3f, $"{leaves[i].Name} still blocks the opening at {after}");
        }
    }

    [Theory]
    [InlineData("Player", "Player", true)]
    [InlineData("Player", "Invisible", true)]
    [InlineData("Untagged", "Player", false)]
    public void Gate_trigger_ends_the_game_for_the_player_tag_only(string tag, string layer, bool ends)
    {
        var f = FlowLevel.Start(FlowLevel.NewEngine());
        var body = f.Host.Scene.CreateObject("Body");
        body.Tag = tag;
        body.Layer = Layers.NameToLayer(layer);
        var collider = body.AddComponent<CapsuleCollider>();

        // The handler is called by hand, so the outcome depends on the body's tag and layer and
        // not on where it stands.
        var gate = f.Level.GateTrigger.GetComponent<FirstGateEnding>()!;
        gate.OnTriggerEnter(collider);
        f.Host.Step();

        Assert.Equal(ends ? GameScenes.Ending : GameScenes.InGame, f.Engine.ActiveScene!.Name);
    }
}
