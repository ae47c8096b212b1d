using VoskarGame.Fixtures;
using VoskarGame.Flow;
using VoskarGame.Monster;
using VoskarGame.Player;
using VoskarGame.Sandbox;
using VoskarGame.State;

namespace VoskarGame.Level;

/// <summary>
/// Attaches the game's components to the built level and binds them to its widgets. Each subsystem
/// supplies its own part; the builder calls <see cref="Wire"/> once the scene's objects exist.
/// </summary>
public static class InGameWiring
{
    public static void Wire(InGameLevel level)
    {
        StateWiring.Wire(level);
        MonsterWiring.Wire(level);
        PlayerWiring.Wire(level);
        FixturesWiring.Wire(level);
        FlowWiring.Wire(level);
        SandboxWiring.Wire(level);
        CaptionsWiring.Wire(level);
    }
}
