using System.Numerics;
using VoskarGame.Platform;

namespace VoskarGame.Tests.Navigation;

/// <summary>
/// A small two-storey plan, y up, metres (seen from above, x to the east, z to the north):
/// <code>
///  floor 1 (y 4):  D [0,10]×[0,30] ── corridor [10,11]×[24,26] ── C [11,21]×[20,30]
///                                                                   │ ramp [15,17]×[10,20], y 0→4
///  floor 0 (y 0):  A1 [0,5]×[0,10] │ A2 [5,10]×[0,10] ── door [10,11]×[4,6] ── B [11,21]×[0,10]
///  apart:          island [40,45]×[0,5]
/// </code>
/// A1 and A2 share a whole edge; every other link is a partial overlap of a short edge with a long wall.
/// D lies right above A, so the floors are stacked 4 m apart.
/// </summary>
internal static class NavFixture
{
    public const int A1 = 0, A2 = 1, Door = 2, B = 3, Ramp = 4, C = 5, Corridor = 6, D = 7, Island = 8;

    /// <summary>A floor rectangle, corners counter-clockwise seen from above.</summary>
    public static NavPolygon Rect(float x0, float z0, float x1, float z1, float y, string area = "") =>
        new(new[] { new Vector3(x0, y, z0), new Vector3(x0, y, z1), new Vector3(x1, y, z1), new Vector3(x1, y, z0) },
            area);

    public static NavPolygon[] Polygons() => new[]
    {
        Rect(0, 0, 5, 10, 0, "A1"),
        Rect(5, 0, 10, 10, 0, "A2"),
        Rect(10, 4, 11, 6, 0, "door"),
        Rect(11, 0, 21, 10, 0, "B"),
        new NavPolygon(new[] { new Vector3(15, 0, 10), new Vector3(15, 4, 20), new Vector3(17, 4, 20),
            new Vector3(17, 0, 10) }, "ramp"),
        Rect(11, 20, 21, 30, 4, "C"),
        Rect(10, 24, 11, 26, 4, "corridor"),
        Rect(0, 0, 10, 30, 4, "D"),
        Rect(40, 0, 45, 5, 0, "island"),
    };

    public static NavMesh Mesh() => NavMesh.Build(Polygons());

    /// <summary>True when <paramref name="p"/> lies on the surface itself (1 cm extents).</summary>
    public static bool OnSurface(NavMesh mesh, Vector3 p) => mesh.FindPolygon(p, 0.01f, 0.01f, out _) >= 0;

    /// <summary>
    /// Every point of every leg of <paramref name="corners"/>, sampled every 10 cm, lies on the surface.
    /// </summary>
    public static void AssertLegsOnSurface(NavMesh mesh, IReadOnlyList<Vector3> corners)
    {
        for (int i = 1; i < corners.Count; i++)
        {
            var a = corners[i - 1];
            var b = corners[i];
            int n = Math.Max(1, (int)(Vector3.Distance(a, b) / 0.1f));
            for (int k = 0; k <= n; k++)
            {
                var p = Vector3.Lerp(a, b, k / (float)n);
                Assert.True(OnSurface(mesh, p), $"leg {i} leaves the surface at {p}");
            }
        }
    }

    /// <summary>An engine whose scene holds the fixture mesh and one agent standing at <paramref name="at"/>.</summary>
    public static (Engine Engine, HeadlessHost Host, NavMeshAgent Agent) WithAgent(Vector3 at)
    {
        NavMeshAgent? agent = null;
        var (engine, host, _) = TestEngine.WithScene(scene =>
        {
            scene.Navigation.Mesh = Mesh();
            var go = scene.CreateObject("walker");
            go.Transform.Position = at;
            agent = go.AddComponent<NavMeshAgent>();
        });
        return (engine, host, agent!);
    }
}
