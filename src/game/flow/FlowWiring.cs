using Voskar.Flow;

namespace Voskar.State;

public static partial class InGameWiring
{
    static partial void WireFlow(InGameLevel level) => PlayLevelFlow.Wire(level);
}
