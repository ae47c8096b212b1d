/*
 * Starts the Sandbox level, switches the gate animation on and, six seconds later, prints what
 * rays near the gate meet and where the ending's trigger and the player are. It asserts nothing,
 * so it fails only when something throws.
 */
using System.Numerics;
using Voskar.Platform;
using Voskar.State;
using Xunit.Abstractions;

namespace Voskar.Tests;

public class ProbeTmp(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        var engine = new Voskar.Platform.Engine(SettingsStore.InMemory(), new GameRandom(7));
        VoskarGame.Start(engine, "Sandbox");
        var host = new HeadlessHost(engine);
        host.Step(2);
        var scene = engine.ActiveScene!;
        var dc = scene.ComponentsOf<DataController>().First();
        dc.gateopenanim.SetBool("on", true);
        host.RunSeconds(6);
        foreach (var x in new[] { -1f, -0.5f, 0f, 0.5f, 1f })
        {
            var o = new Vector3(x, 0.45f, -8f);
            // Each ray runs from z = -8 to z = -16, with layers 8 and 9 left out of the mask.
            if (scene.Physics.Raycast(o, -Vector3.UnitZ, out var h, 8f, Layers.AllExcept(8) & Layers.AllExcept(9)))
                output.WriteLine($"x {x} hit {h.Collider.GameObject.Name} at {h.Point} trig? {h.Collider.IsTrigger}");
            else output.WriteLine($"x {x} clear");
        }
        var gt = scene.ComponentsOf<Component>().First(c => c.GetType().Name == "FirstGateEnding").GameObject;
        output.WriteLine($"trigger {gt.Name} at {gt.Transform.Position} player {dc.Player.Transform.Position} active {dc.Player.ActiveSelf}");
    }
}
