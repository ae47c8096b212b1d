using System.Numerics;
using VoskarGame.Level;
using VoskarGame.Platform;

namespace VoskarGame.Tests.Building;

/// <summary>Where am I: each flat's number on its entrance door, and each floor of flats in its own colour.</summary>
public class WayfindingTests
{
    public static TheoryData<int, string> Flats => new()
    {
        { 1, "FL" }, { 1, "FR" }, { 2, "FL" }, { 2, "FR" }, { 3, "FL" }, { 3, "FR" },
    };

    /// <summary>
    /// Bug: the flats of floors 1 to 3 looked the same and carried no number; a newcomer lost his bearings.
    /// </summary>
    [Theory]
    [MemberData(nameof(Flats))]
    public void The_entrance_door_carries_the_flats_number_outside_and_inside_and_swings_with_it(int floor, string wing)
    {
        var b = BuiltLevel.Load();
        var leaf = b.Only($"EntranceDoor{floor}{wing}");
        var opening = BuildingPlan.Openings.Single(o => o.LeafName == leaf.Name);
        foreach (var (side, towards) in new[] { ("Outside", -opening.Into), ("Inside", opening.Into) })
        {
            var sign = b.Only($"FlatNumber{floor}{wing}{side}");
            Assert.True(Ancestors(sign.Transform).Contains(leaf.Transform), $"the {side} number swings with the door");
            // Its paint stands off the leaf towards its reader: outside on the landing, inside in the hall.
            var strokes = sign.GetComponentsInChildren<MeshRenderer>().Where(r => r.GameObject.Name.Contains("Stroke"))
                .ToList();
            Assert.True(strokes.Count >= 6, $"{sign.Name}: {strokes.Count} strokes");
            var centre = leaf.Transform.TransformPoint(new Vector3(opening.Width / 2, 0, 0));
            foreach (var s in strokes)
            {
                var p = s.Transform.TransformPoint(s.Offset);
                Assert.True(Vector3.Dot(p - centre, towards) > 0.03f, $"{s.GameObject.Name} of {sign.Name}");
                Assert.InRange(p.Y - opening.Y, 1.5f, 1.95f);
            }
        }
    }

    private static Vector3 Hue(Vector3 c) => c / Math.Max(1e-6f, c.X + c.Y + c.Z);

    private static IEnumerable<Transform> Ancestors(Transform t)
    {
        for (var p = t.Parent; p is not null; p = p.Parent) yield return p;
    }

    [Fact]
    public void Each_floor_of_flats_has_its_own_colour_on_its_doors_papered_walls_and_rugs()
    {
        var b = BuiltLevel.Load();
        Vector3 Colour(string name) => b.Only(name).GetComponentsInChildren<MeshRenderer>().First().Material.Color;
        foreach (var part in new Func<int, string, string>[] {
            (f, w) => $"EntranceDoor{f}{w}", (f, w) => $"Rug{f}{w}", (f, w) => $"LivingRoom{f}{w}Paper" })
        {
            var floors = Enumerable.Range(1, 3).Select(f => Colour(part(f, "FL"))).ToArray();
            for (int f = 1; f <= 3; f++)
                Assert.Equal(floors[f - 1], Colour(part(f, "FR")));
            for (int i = 0; i < 3; i++)
                for (int j = i + 1; j < 3; j++)
                    // Told apart by their hue, light or dark: the colours' shares of red, green and blue.
                    Assert.True(Vector3.Distance(Hue(floors[i]), Hue(floors[j])) > 0.1f,
                        $"{part(i + 1, "FL")} and {part(j + 1, "FL")} look alike: {floors[i]} {floors[j]}");
        }
        // The landings keep their floor numbers.
        for (int floor = 1; floor <= BuildingPlan.Floors; floor++) b.Only($"StairHeaderNumbers{floor}");
    }
}
