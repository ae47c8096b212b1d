using Voskar.Fixtures;
using Voskar.Flow;
using Voskar.Monster;
using Voskar.Player;
using Voskar.Sandbox;
using Voskar.State;

namespace Voskar.Level;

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
