using VoskarGame.Platform;

namespace VoskarGame.Level;

/// <summary>
/// Builds the play level "InGame": the apartment block, its fixtures, the player, Voskar, cameras, lights, music and
/// interface.
/// </summary>
public static class InGameScene
{
    /// <summary>Seconds each of Voskar's wandering routines waits before it draws a new destination.</summary>
    public const float TimeForNewPath = 12f;

    /// <summary>
    /// Builds everything into <paramref name="scene"/>, wires the game's components to it and returns the level.
    /// </summary>
    public static InGameLevel Build(Scene scene)
    {
        var level = new LevelBuilder(scene).Build();
        InGameWiring.Wire(level);
        return level;
    }
}
