using System.Numerics;
using VoskarGame.Platform;

namespace VoskarGame.Tests.Building;

public class ItemContrastTests
{
    /// <summary>The largest difference of one colour channel: how far apart two paints look in any light.</summary>
    private static float Apart(Vector3 a, Vector3 b)
        => MathF.Max(MathF.Abs(a.X - b.X), MathF.Max(MathF.Abs(a.Y - b.Y), MathF.Abs(a.Z - b.Z)));

    [Fact]
    public void The_duct_tape_and_the_videotapes_stand_out_from_whatever_they_can_be_placed_on()
    {
        // Regression: the grey duct tape on a locker's grey steel shelf could not be told from it in the dark.
        var level = BuiltLevel.Load();
        var dc = level.Dc;
        var duct = dc.ducttape.GetComponent<MeshRenderer>()!.Material;
        // A videotape shows its black body and its pale labels; one of them has to part from the surface.
        var tapeColours =
            dc.tapespawn[0].GetComponentsInChildren<MeshRenderer>().Select(r => r.Material.Color).ToList();
        Assert.True(tapeColours.Count >= 2);
        Assert.True(duct.Emission > 0f, "the duct tape has no glow of its own for the darkest light");
        // The items wait on the first spawn points until the level starts: out of the way of the look below.
        foreach (var item in dc.tapespawn.Append(dc.ducttape)) item.SetActive(false);

        var faults = new List<string>();
        foreach (var spawn in level.Level.SpawnPoints)
        {
            var above = spawn.Transform.Position + new Vector3(0, 0.05f, 0);
            Assert.True(level.Scene.Physics.Raycast(above, -Vector3.UnitY, out var under, 0.3f),
                $"{spawn.Name} lies on nothing");
            // What is drawn there: the surface's own renderer, or that of the drawn part it carries (a drawer's bottom).
            var surface = under.Collider.GameObject.GetComponent<MeshRenderer>()
                          ?? under.Collider.GameObject.GetComponentsInChildren<MeshRenderer>().MinBy(r => Vector3.Distance(r.Transform.Position, spawn.Transform.Position))!;
            var paint = surface.Material.Color;
            if (Apart(duct.Color, paint) < 0.3f) faults.Add($"duct tape on {surface.GameObject.Name} at {spawn.Name}");
            if (tapeColours.Max(c => Apart(c,
                paint)) < 0.3f) faults.Add($"videotape on {surface.GameObject.Name} at {spawn.Name}");
        }
        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }
}
