using System.Numerics;
using VoskarGame.Flow;
using VoskarGame.Platform;

namespace VoskarGame.Tests.Flow;

public class NightBlockTests
{
    [Fact]
    public void Every_window_pane_sits_inside_the_front_wall_with_wall_on_all_four_sides()
    {
        var engine = FlowLevel.NewEngine();
        engine.RegisterScene("Night", s => NightBlock.Build(s, gateOpen: false));
        engine.LoadScene("Night");
        var scene = engine.ActiveScene!;
        var boxes = scene.Renderers.Where(r => r.Shape == MeshShape.Box).ToList();
        var panes = boxes.Where(r => r.GameObject.Name.StartsWith("Window ")).ToList();
        Assert.Equal(NightBlock.Floors * NightBlock.Columns.Length, panes.Count);

        // The wall: what is drawn at the facade's depth, not counting the panes themselves.
        var wall = boxes.Except(panes).ToList();
        bool WallAt(Vector3 p) => wall.Any(r => Inside(r, p));
        foreach (var pane in panes)
        {
            var (min, max) = Bounds(pane);
            string name = pane.GameObject.Name;
            // Behind the face of the wall (z = 0), in front of the block's body.
            Assert.True(max.Z <= 0f && min.Z >= -NightBlock.Reveal,
                $"{name} spans z {min.Z:0.00}..{max.Z:0.00}, off the wall");
            var c = (min + max) / 2;
            const float z = -0.02f, e = 0.05f;
            // Nothing of the wall across the opening, and wall just beyond each of its edges.
            Assert.False(WallAt(new(c.X, c.Y, z)), $"{name}: the wall covers its pane");
            Assert.True(WallAt(new(min.X - e, c.Y, z)) && WallAt(new(max.X + e, c.Y, z)), $"{name}: no wall beside it");
            Assert.True(WallAt(new(c.X, min.Y - e, z)) && WallAt(new(c.X, max.Y + e, z)),
                $"{name}: no wall above or below it");
        }
    }

    private static (Vector3 Min, Vector3 Max) Bounds(MeshRenderer r)
    {
        var c = r.Transform.TransformPoint(r.Offset);
        var h = r.Size * Vector3.Abs(r.Transform.LossyScale) / 2;
        return (c - h, c + h);
    }

    private static bool Inside(MeshRenderer r, Vector3 p)
    {
        var (min, max) = Bounds(r);
        return p.X > min.X && p.X < max.X && p.Y > min.Y && p.Y < max.Y && p.Z > min.Z && p.Z < max.Z;
    }
}
