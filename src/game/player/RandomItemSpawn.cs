using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Player;

/// <summary>
/// Scatters the four videotapes and the duct tape once, when the level begins: five independent uniform draws
/// from the candidate points (two items may share a point). Each item becomes a child of its point and follows
/// it until it is first picked up.
/// </summary>
public sealed class RandomItemSpawn : Component
{
    /// <summary>The level's shared record.</summary>
    public DataController dc = null!;

    /// <summary>The candidate points; only their world positions and their place in the scene graph are used.</summary>
    public GameObject[] spawnpoints = [];

    /// <summary>The drawn positions in <see cref="spawnpoints"/>: videotape 1 to 4, then the duct tape.</summary>
    public int index1, index2, index3, index4, index5;

    /// <summary>The chosen points, in the same order as the indices.</summary>
    public GameObject? currentpoint1, currentpoint2, currentpoint3, currentpoint4, currentpoint5;

    protected override void Start()
    {
        int n = spawnpoints.Length;
        // An empty list leaves the items where the scene put them.
        if (n == 0) return;
        var random = Engine.Random;
        index1 = random.Range(0, n);
        index2 = random.Range(0, n);
        index3 = random.Range(0, n);
        index4 = random.Range(0, n);
        index5 = random.Range(0, n);
        currentpoint1 = spawnpoints[index1];
        currentpoint2 = spawnpoints[index2];
        currentpoint3 = spawnpoints[index3];
        currentpoint4 = spawnpoints[index4];
        currentpoint5 = spawnpoints[index5];

        GameObject[] tapePoints = [currentpoint1, currentpoint2, currentpoint3, currentpoint4];
        for (int i = 0; i < 4; i++) dc.tapespawn[i].Transform.Position = tapePoints[i].Transform.Position;
        for (int i = 0; i < 4; i++) dc.tapespawn[i].Transform.SetParent(tapePoints[i].Transform,
            worldPositionStays: true);
        dc.ducttape.Transform.Position = currentpoint5.Transform.Position;
        dc.ducttape.Transform.SetParent(currentpoint5.Transform, worldPositionStays: true);
    }
}
