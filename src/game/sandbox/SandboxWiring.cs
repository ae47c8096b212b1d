using VoskarGame.Level;
using VoskarGame.Player;

namespace VoskarGame.Sandbox;

public static class SandboxWiring
{
    public static void Wire(InGameLevel level)
    {
        var sandbox = level.Manager.AddComponent<SandboxController>();
        sandbox.dc = level.Dc;
        sandbox.psc = level.Scene.ComponentsOf<PlayerSprintController>().First();
        // Attached after the sprint controller, so the hold has the last word on the walking speed each frame.
        SandboxPanel.Bind(sandbox, level.Manager);
    }
}
