using System.Numerics;
using VoskarGame.Flow;
using VoskarGame.Level;
using VoskarGame.Platform;

namespace VoskarGame.Tests.Flow;

/// <summary>The flow inside the real play level: its cameras, its gate, its trigger.</summary>
public class BuiltLevelFlowTests
{
    private static (Engine Engine, HeadlessHost Host, InGameLevel Level) StartMedium()
    {
        var engine = FlowLevel.NewEngine();
        InGameLevel? level = null;
        FlowLevel.RegisterScenes(engine, scene => level = InGameScene.Build(scene));
        TitleController.StartMode(engine, "Medium");
        var host = new HeadlessHost(engine, TestEngine.Frame);
        host.Step();
        return (engine, host, level!);
    }

    [Fact]
    public void Intro_and_gate_cut_scene_each_hand_the_view_back_to_the_players_camera()
    {
        var (engine, host, level) = StartMedium();
        var dc = level.Dc;
        Assert.Same(dc.IntroCamera, Camera.Current(engine.ActiveScene!));
        Assert.True(host.RunUntil(() => dc.introend, CutScenes.IntroLength + 1f));
        host.Step();
        Assert.Same(dc.FPScam, Camera.Current(engine.ActiveScene!));

        dc.gateopenanim.SetBool("on", true);
        dc.gatecamera.SetActive(true);
        dc.Player.SetActive(false);
        dc.canvas.Enabled = false;
        host.Step();
        Assert.Same(dc.gatecamera.GetComponent<Camera>(), Camera.Current(engine.ActiveScene!));

        host.RunSeconds(CutScenes.GateLength + 0.1f);
        Assert.True(dc.Player.ActiveSelf);
        Assert.True(dc.canvas.Enabled);
        Assert.Same(dc.FPScam, Camera.Current(engine.ActiveScene!));
    }

    [Fact]
    public void Walking_through_the_opened_gate_loads_the_ending()
    {
        var (engine, host, level) = StartMedium();
        host.RunSeconds(CutScenes.IntroLength + 0.5f);
        level.Dc.gateopenanim.SetBool("on", true);
        host.RunSeconds(CutScenes.GateLength);

        // Stand just inside the gate, then walk out into the street.
        var gate = CutScenes.GateCentre(level);
        var outwards = CutScenes.Outwards(level, gate);
        level.Dc.Player.Transform.Position = gate - outwards * 1.5f + new Vector3(0, 0.1f, 0);
        host.Step();
        for (int i = 0; i < 200 && engine.ActiveScene!.Name == GameScenes.InGame; i++)
        {
            level.Charc.Move(outwards * 0.1f);
            host.Step();
        }
        Assert.Equal(GameScenes.Ending, engine.ActiveScene!.Name);
    }

    /// <summary>
    /// Across the whole width of the gateway, a ray at knee height from inside the lobby meets a gate leaf while the
    /// gate is shut (off the hair of a seam where the leaves meet), and nothing solid on its way to the far side of the
    /// trigger once the gate has opened.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(-0.6f)]
    [InlineData(-0.2f)]
    [InlineData(0.2f)]
    [InlineData(0.6f)]
    [InlineData(1f)]
    public void The_opened_gateway_is_clear_from_side_to_side_up_to_the_trigger(float across)
    {
        var (engine, host, level) = StartMedium();
        host.Step(2);
        var scene = engine.ActiveScene!;
        var gate = CutScenes.GateCentre(level);
        var outwards = CutScenes.Outwards(level, gate);
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, outwards));
        var from = gate - outwards * 2f + side * across + new Vector3(0, 0.45f, 0);
        var trigger = level.GateTrigger.GetComponent<BoxCollider>()!;
        float reach = Vector3.Dot(level.GateTrigger.Transform.Position - from, outwards) + trigger.Size.Z * 0.5f;
        int solid = Layers.AllExcept(Layers.NameToLayer("Player")) & Layers.DefaultRaycastMask;

        Assert.True(scene.Physics.Raycast(from, outwards, out var shut, reach, solid),
            $"nothing stops a ray at {across} m while the gate is shut");
        Assert.Contains(shut.Collider.GameObject,
            level.GateLeaves.SelectMany(l => new[] { l }.Concat(l.Transform.Children.Select(c => c.GameObject))));

        level.Dc.gateopenanim.SetBool("on", true);
        host.RunSeconds(CutScenes.GateLength);
        bool blocked = scene.Physics.Raycast(from, outwards, out var hit, reach, solid);
        Assert.False(blocked, blocked
            ? $"at {across} m the open gateway is blocked by {hit.Collider.GameObject.Name} at {hit.Point}" : "");
    }
}
