/*
 * Adds the captions component to the level's manager and hands it both fonts and its label.
 */
using VoskarGame.Level;

namespace VoskarGame.Player;

public static class CaptionsWiring
{
    /// <summary>The captions on the play level's caption line.</summary>
    public static void Wire(InGameLevel level)
    {
        var captions = level.Manager.AddComponent<Captions>();
        captions.englishfont = level.Dc.englishfont;
        captions.koreanfont = level.Dc.koreanfont;
        // Needed before the component's Start runs, which writes to the label unchecked.
        captions.label = level.Scene.FindRequired("captions").GetComponent<Platform.Label>()!;
    }
}
