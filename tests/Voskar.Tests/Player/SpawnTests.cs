/*
 * Tests how RandomItemSpawn spreads four tapes and the duct tape over a list of candidate points.
 * Level builds a small scene from a seed, steps one frame so that the placing is done, and hands
 * back the objects to inspect. The tests then vary the number of points and the seed to check
 * parenting, even and independent draws, repeatability and the empty list.
 */
using System.Numerics;
using VoskarGame.Platform;
using VoskarGame.Player;
using VoskarGame.State;

namespace VoskarGame.Tests.Player;

public class SpawnTests
{
    /// <summary>
    /// A level with the five loose items and <paramref name="points"/> candidate points along x; returns it after its
    /// first frame.
    /// </summary>
    private static (DataController Dc, RandomItemSpawn Spawn, GameObject[] Points, HeadlessHost Host) Level(int points,
        ulong seed)
    {
        DataController? dc = null;
        RandomItemSpawn? spawn = null;
        var pts = new GameObject[points];
        var (_, host, _) = TestEngine.WithScene(scene =>
        {
            var m = scene.CreateObject("Manager");
            dc = m.AddComponent<DataController>();
            dc.Enabled = false;
            dc.tapespawn = Enumerable.Range(1, 4).Select(i => scene.CreateObject($"SpawnVideoTape{i}")).ToArray();
            dc.ducttape = scene.CreateObject("DuctTape");
            // Each item gets its own height-10-below start and its own turn, so one that was not
            // moved, or was swapped with another, can be told apart.
            foreach (var (item, i) in dc.tapespawn.Append(dc.ducttape).Select((o, i) => (o, i)))
            {
                item.Transform.Position = new Vector3(0, -10, i);
                item.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f * i);
            }
            // Points lie 10 units apart along x, so a position identifies exactly one of them.
            for (int i = 0; i < points; i++)
            {
                pts[i] = scene.CreateObject($"Point{i}");
                pts[i].Transform.Position = new Vector3(10 * (i + 1), 0.5f, 3);
            }
            spawn = m.AddComponent<RandomItemSpawn>();
            spawn.dc = dc;
            spawn.spawnpoints = pts;
        }, seed);
        host.Step();
        return (dc!, spawn!, pts, host);
    }

    /// <summary>
    /// The order matches the numbering in Level: tapes 0 to 3, then the duct tape as 4.
    /// </summary>
    private static GameObject[] Items(DataController dc) => [.. dc.tapespawn, dc.ducttape];

    [Fact]
    public void With_one_point_every_item_starts_there_as_its_child_keeping_its_rotation()
    {
        var (dc, spawn, pts, _) = Level(1, seed: 7);
        foreach (var (item, i) in Items(dc).Select((o, i) => (o, i)))
        {
            Assert.Equal(pts[0].Transform.Position, item.Transform.Position);
            Assert.Same(pts[0].Transform, item.Transform.Parent);
            // The dot product of two unit quaternions is the cosine of half the angle between
            // them, so this allows about 1.6 degrees. Neighbouring items differ by 0.3 radians,
            // about 17 degrees, so a swap would fail.
            Assert.True(Quaternion.Dot(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f * i),
                item.Transform.Rotation) > 0.9999f);
        }
        Assert.Same(pts[0], spawn.currentpoint5);

        // It follows its point until something takes it away.
        pts[0].Transform.Position += new Vector3(0, 2, 0);
        Assert.Equal(pts[0].Transform.Position, dc.ducttape.Transform.Position);
    }

    [Fact]
    public void With_two_points_each_item_lands_on_each_about_half_the_time_independently()
    {
        // The seeds run from 1 to 400, so the counts come out the same on each run.
        const int games = 400;
        var onFirst = new int[5];
        int tapesShare = 0;
        for (ulong seed = 1; seed <= games; seed++)
        {
            var (dc, spawn, pts, _) = Level(2, seed);
            var items = Items(dc);
            for (int i = 0; i < 5; i++)
            {
                var at = items[i].Transform.Position;
                Assert.True(at == pts[0].Transform.Position || at == pts[1].Transform.Position, $"item {i} at {at}");
                if (at == pts[0].Transform.Position) onFirst[i]++;
            }
            if (spawn.index1 == spawn.index2) tapesShare++;
            Assert.Same(pts[spawn.index3], spawn.currentpoint3);
        }
        // Binomial(400, 1/2): standard deviation 10; five of them either way is far outside chance.
        Assert.All(onFirst, n => Assert.InRange(n, 150, 250));
        // Two independent picks from two points agree in 2 of 4 cases, so about 200 games. Items
        // forced apart would give 0, and items sharing one draw 400.
        Assert.InRange(tapesShare, 150, 250);
    }

    [Fact]
    public void The_same_seed_places_the_same_way_and_an_empty_list_places_nothing()
    {
        int[] Draw(ulong seed)
        {
            var s = Level(9, seed).Spawn; return [s.index1, s.index2, s.index3, s.index4,
            s.index5];
        }
        // Nine points and five items allow 59,049 placements, so two seeds agreeing by accident is
        // very unlikely.
        Assert.Equal(Draw(42), Draw(42));
        Assert.NotEqual(Draw(42), Draw(43));

        var (dc, _, _, _) = Level(0, seed: 3);
        // The duct tape is item 4, so this is the start position it was given before the frame.
        Assert.Equal(new Vector3(0, -10, 4), dc.ducttape.Transform.Position);
        Assert.Null(dc.tapespawn[0].Transform.Parent);
    }
}
