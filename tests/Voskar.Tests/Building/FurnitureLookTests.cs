using System.Numerics;
using VoskarGame.Fixtures;
using VoskarGame.Level;
using VoskarGame.Platform;
using FixtureTable = VoskarGame.Fixtures.Fixtures;

namespace VoskarGame.Tests.Building;

/// <summary>What the furniture shows a player: what opens carries a handle, nothing else does, and moving parts stay
/// inside the pieces they belong to.</summary>
public class FurnitureLookTests
{
    [Fact]
    public void Every_fixture_that_opens_has_a_handle_and_no_other_furniture_has_one()
    {
        var level = BuiltLevel.Load();
        var fixtureNames = FixtureTable.Table.Select(f => f.ObjectName).ToHashSet();
        Assert.Equal(41, fixtureNames.Count);
        foreach (var name in fixtureNames)
        {
            var fixture = level.Only(name);
            var handles = fixture.GetComponentsInChildren<MeshRenderer>().Where(r => Kit.IsHandle(r.GameObject))
                .ToList();
            Assert.True(handles.Count > 0, $"{name} has no handle");
            // Bright enough to find in the dark: it glows a little of itself.
            Assert.All(handles, h => Assert.True(h.Material.Emission > 0.2f, $"{h.GameObject.Name} of {name} is dull"));
        }

        // Every handle in the level rides on one of those fixtures: a wardrobe, desk or sink cabinet that never
        // answers the interact key shows none.
        var strays = level.Scene.Objects.Where(Kit.IsHandle)
            .Where(h => !Ancestors(h).Any(a => fixtureNames.Contains(a.Name)))
            .Select(h => $"{h.Name} under {string.Join("/", Ancestors(h).Select(a => a.Name))}").ToList();
        Assert.Empty(strays);
        foreach (var piece in new[] { "Wardrobe2FL", "Desk1FR", "NightStand3FL", "ShoeRack2FR", "Sink1FL",
            "ManagerDesk", "FilingCabinet", "WallBookcase" })
            Assert.DoesNotContain(level.Only(piece).GetComponentsInChildren<MeshRenderer>(), r => Kit.IsHandle(r.GameObject));
    }

    [Fact]
    public void A_drawer_shut_or_open_stays_inside_its_sideboard_and_open_stands_out_of_it()
    {
        var level = BuiltLevel.Load();
        foreach (var spec in FixtureTable.Table.Where(f => f.Kind == FixtureKind.LivingRoomCabinet))
        {
            var drawer = level.Only(spec.ObjectName);
            var frame = drawer.Transform.Parent!.GameObject;
            // The carcass's inner box from its own boards, in the sideboard's space.
            Box Board(string name) => BoxIn(frame, frame.Transform.Children.Single(c => c.GameObject.Name == name)
                .GameObject.GetComponent<MeshRenderer>()!);
            var inner = new Box(
                new Vector3(Board("SideboardSideL").Max.X, Board("SideboardBase").Max.Y, Board("SideboardBack").Max.Z),
                new Vector3(Board("SideboardSideR").Min.X, Board("SideboardTop").Min.Y, Board("SideboardTop").Max.Z));
            var parts = drawer.GetComponentsInChildren<MeshRenderer>()
                .Where(r => r.GameObject.Name is "DrawerBottom" or "DrawerSideL" or "DrawerSideR" or "DrawerBack")
                .ToList();
            Assert.Equal(4, parts.Count);

            foreach (bool open in new[] { false, true })
            {
                spec.Controller(level.Dc).SetBool(spec.Parameter, open);
                level.Host.RunSeconds(1f);
                foreach (var part in parts)
                {
                    var b = BoxIn(frame, part);
                    string at = $"{spec.ObjectName} {(open ? "open" : "shut")}: {part.GameObject.Name} {b} in {inner}";
                    Assert.True(b.Min.X >= inner.Min.X - 1e-4f && b.Max.X <= inner.Max.X + 1e-4f, at);
                    Assert.True(b.Min.Y >= inner.Min.Y - 1e-4f && b.Max.Y <= inner.Max.Y + 1e-4f, at);
                    // Its back never goes through the carcass's back, nor (open) leaves the carcass.
                    Assert.True(b.Min.Z >= inner.Min.Z - 1e-4f && b.Min.Z < inner.Max.Z, at);
                    if (!open) Assert.True(b.Max.Z <= inner.Max.Z + 1e-4f, at);
                }
                if (open)
                    Assert.True(BoxIn(frame, parts.Single(p => p.GameObject.Name == "DrawerBottom")).Max.Z > inner.Max.Z + 0.2f,
                        $"{spec.ObjectName} hardly opens");
            }
        }
    }

    private readonly record struct Box(Vector3 Min, Vector3 Max);

    /// <summary>The drawn box of <paramref name="r"/> in <paramref name="frame"/>'s space.</summary>
    private static Box BoxIn(GameObject frame, MeshRenderer r)
    {
        Assert.True(Matrix4x4.Invert(frame.Transform.LocalToWorld, out var toFrame));
        var m = r.Transform.LocalToWorld * toFrame;
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = r.Offset + r.Size * 0.5f * new Vector3(i % 2 == 0 ? -1 : 1, i / 2 % 2 == 0 ? -1 : 1,
                i / 4 == 0 ? -1 : 1);
            var p = Vector3.Transform(corner, m);
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
        }
        return new Box(lo, hi);
    }

    private static IEnumerable<GameObject> Ancestors(GameObject go)
    {
        for (var t = go.Transform.Parent; t is not null; t = t.Parent) yield return t.GameObject;
    }
}
