using System.Numerics;
using VoskarGame.Monster;
using VoskarGame.Platform;
using VoskarGame.Tests.State;

namespace VoskarGame.Tests.Monster;

/// <summary>Voskar loose in the real building for a long stretch of game time, the player out of his reach.</summary>
public class VoskarBuildingRunTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>What a run saw: destinations reached per floor, doors he opened, frames off the mesh.</summary>
    internal sealed record RunFigures(int Destinations, int Reached, IReadOnlyDictionary<int, int> ReachedPerFloor,
        IReadOnlySet<int> FloorsVisited, int DoorsOpened, int FramesOffMesh, float Metres);

    internal static RunFigures Run(float minutes, ulong seed, float? wait = null)
    {
        var engine = new Engine(SettingsStore.InMemory(), new GameRandom(seed));
        StartupLevel.WritePreset(engine.Settings, "Medium");
        engine.Settings.SetFloat("introstart", 0);
        var level = LevelRig.LoadBuilt(engine);
        var host = new HeadlessHost(engine, TestEngine.Frame);
        host.Step();
        var dc = level.Dc;
        // Hidden away: on the layer the monster neither sees nor kills.
        dc.Player.Layer = Layers.NameToLayer("Invisible");
        var voskar = level.Voskar.GetRequired<Voskar>();
        if (wait is float w) voskar.timeForNewPath = w;
        var agent = dc.voskaragent;
        var mesh = level.Scene.Navigation.Mesh!;

        int destinations = 0, reached = 0, offMesh = 0;
        var perFloor = new Dictionary<int, int>();
        var visited = new HashSet<int>();
        Vector3? open = null;
        Vector3 last = agent.Position;
        float metres = 0;
        int Floor(float y) => (int)MathF.Round(y / 4f) + 1;
        int frames = (int)(minutes * 60 * 45);
        for (int f = 0; f < frames; f++)
        {
            bool wasSearching = dc.coroutining;
            host.Step();
            var p = agent.Position;
            metres += Vector3.Distance(p, last);
            last = p;
            visited.Add(Floor(p.Y));
            if (!mesh.IsOnMesh(p)) offMesh++;
            // A wandering routine that ended this frame found a path to its destination.
            if (wasSearching && !dc.coroutining)
            {
                destinations++;
                open = voskar.target;
            }
            if (open is Vector3 t)
            {
                var flat = new Vector2(p.X - t.X, p.Z - t.Z);
                if (flat.Length() < 0.8f && MathF.Abs(p.Y - t.Y) <= 1.3f)
                {
                    reached++;
                    perFloor[Floor(p.Y)] = perFloor.GetValueOrDefault(Floor(p.Y)) + 1;
                    open = null;
                }
            }
        }
        Animator[] wings =
            [dc.doors1flanim, dc.doors1franim, dc.doors2flanim, dc.doors2franim, dc.doors3flanim, dc.doors3franim];
        int doors = wings.Sum(w => w.Parameters.Count(p => p.Value));
        Assert.Equal("InGame", engine.ActiveScene!.Name);
        return new RunFigures(destinations, reached, perFloor, visited, doors, offMesh, metres);
    }

    /// <summary>
    /// With the level's own wait (and a longer one, the same rules) he roams the building, reaches random
    /// destinations on at least four floors, opens doors and never leaves the mesh.
    /// </summary>
    [Theory]
    [InlineData(null, 4)]
    [InlineData(20f, 4)]
    public void Twenty_minutes_in_medium_he_roams_the_floors_opens_doors_and_stays_on_the_mesh(float? wait,
        int floorsReached)
    {
        var r = Run(20, seed: 2024, wait);
        string figures = $"floors visited {string.Join(",", r.FloorsVisited.Order())}; reached per floor {string.Join(", ", r.ReachedPerFloor.OrderBy(p => p.Key).Select(p => $"{p.Key}: {p.Value}"))}; " +
                         $"{r.Destinations} destinations, {r.Reached} reached, {r.DoorsOpened} doors opened, {r.Metres:0} m walked, {r.FramesOffMesh} frames off the mesh";
        output.WriteLine(figures);
        Assert.True(r.FloorsVisited.Count(f => f is >= 1 and <= 4) >= 4, figures);
        Assert.True(r.ReachedPerFloor.Count >= floorsReached, figures);
        Assert.True(r.DoorsOpened >= 1, figures);
        Assert.True(r.FramesOffMesh == 0, figures);
    }
}
