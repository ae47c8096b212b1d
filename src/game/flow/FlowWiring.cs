/*
 * Hands a level straight to PlayLevelFlow for wiring, adding no checks or state.
 */
using VoskarGame.Level;

namespace VoskarGame.Flow;

public static class FlowWiring
{
    public static void Wire(InGameLevel level) => PlayLevelFlow.Wire(level);
}
