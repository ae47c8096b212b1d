using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Player;

/// <summary>The flashlight toggle: the light object, the flag and the button's picture change together.</summary>
public sealed class PlayerFlashlightController : Component
{
    /// <summary>The level's shared record.</summary>
    public DataController dc = null!;

    /// <summary>The flashlight's light object.</summary>
    public GameObject thelight = null!;

    public void lighton()
    {
        bool on = !dc.flashlighton;
        thelight.SetActive(on);
        dc.flashlighton = on;
        dc.flashlightbut.Picture = on ? dc.flashlightonimg : dc.flashlightoffimg;
    }
}
