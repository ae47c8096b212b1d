using VoskarGame.Desktop.Dev;
using VoskarGame.Platform;

namespace VoskarGame.Desktop.Window;

/// <summary><c>--view</c>: the named camera places for screenshots and benchmarks.</summary>
internal sealed partial class GameWindow
{
    /// <summary>
    /// With <c>--view</c>, puts the player's camera at the named place once the intro has handed over.
    /// </summary>
    private void PlaceView(Scene? scene)
    {
        if (_options.View is not { } name || scene is null || ReferenceEquals(scene, _viewPlacedIn)
            || scene.Name != GameScenes.InGame) return;
        var dc = scene.ComponentsOf<State.DataController>().FirstOrDefault();
        if (dc is null || !dc.introend
            || (ViewPoints.Named(name) ?? ViewPoints.FacingVoskar(scene, name)) is not { } view) return;
        if (ViewPoints.Place(scene, view)) _viewPlacedIn = scene;
    }
}
