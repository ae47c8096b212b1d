/*
 * Attaches a LightController to the level's manager and hands it level.Dc.
 */
using VoskarGame.Level;

namespace VoskarGame.State;

public static class StateWiring
{
    public static void Wire(InGameLevel level)
    {
        var light = level.Manager.AddComponent<LightController>();
        light.dc = level.Dc;
    }
}
