namespace Voskar.State;

public static partial class InGameWiring
{
    static partial void WireState(InGameLevel level)
    {
        var light = level.Manager.AddComponent<LightController>();
        light.dc = level.Dc;
    }
}
