using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Flow;

/// <summary>
/// The intro's hooks, called by the intro clip: at its first frame the player and the touch interface
/// vanish, at its end they return and play begins.
/// </summary>
public sealed class IntroController : Component
{
    public DataController dc = null!;

    /// <summary>After the record's own start, which decides whether the intro plays.</summary>
    public override int StartOrder => DataController.StartupOrder + 1;

    /// <summary>
    /// A level that begins without the intro (no mode preset stored) would otherwise never set
    /// <c>introend</c>, and the pause button would stay refused for the whole game: play has begun at once.
    /// </summary>
    protected override void Start()
    {
        if (!dc.introanim.GetBool("on")) dc.introend = true;
    }

    public void IntroStart()
    {
        dc.Player.SetActive(false);
        dc.introlistener.Enabled = true;
        dc.canvas.Enabled = false;
        dc.introend = false;
    }

    /// <summary>
    /// The intro camera stays enabled: it ranks below the player's camera, which renders again now the player is back.
    /// </summary>
    public void IntroEnd()
    {
        dc.IntroCamera.Enabled = true;
        dc.introlistener.Enabled = false;
        dc.Player.SetActive(true);
        dc.canvas.Enabled = true;
        dc.introend = true;
    }
}

/// <summary>Hands control back to the player at the end of a cut-scene (the gate opening).</summary>
public sealed class CinematicController : Component
{
    public DataController dc = null!;

    /// <summary>Turns the player on: the player and the touch interface return.</summary>
    public void 플레이어켜기()
    {
        dc.Player.SetActive(true);
        dc.canvas.Enabled = true;
    }
}

/// <summary>The trigger volume beyond the opened gate: the player's body walking into it ends the game.</summary>
public sealed class FirstGateEnding : Component
{
    /// <summary>The level's record, whose recorder notes the escape's time.</summary>
    public DataController dc = null!;

    /// <summary>Tests the tag, not the layer, so an invisible sandbox player escapes too.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        dc.GameObject.GetComponent<PlayRecorder>()?.Escaped();
        Engine.LoadScene(GameScenes.Ending);
    }
}
