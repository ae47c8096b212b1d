/*
 * Passes an in-game level straight to PlayLevelFlow, adding no state or checks.
 */
using Voskar.Level;

namespace Voskar.Flow;

public static class FlowWiring
{
    public static void Wire(InGameLevel level) => PlayLevelFlow.Wire(level);
}
