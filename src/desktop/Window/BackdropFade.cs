using System.Diagnostics;

namespace VoskarGame.Desktop.Window;

/// <summary>
/// The title's night fading in from black once its menu is up. The menu's first frame goes up at once without the 3D
/// view behind it, whose first frame (the driver's first programs, the block's shadow map) costs as long again; the
/// view then comes in over <see cref="Seconds"/>.
/// </summary>
internal sealed class BackdropFade
{
    /// <summary>How long the fade takes from the first frame shown, seconds.</summary>
    public const double Seconds = 0.4;

    private bool _fading;
    private long _shownAt;

    /// <summary>Starts the fade over for a scene that fades in, or ends it for one that does not.</summary>
    public void Begin(bool fades)
    {
        _fading = fades;
        _shownAt = 0;
    }

    /// <summary>How much of the 3D view shows now, 0 (none: it need not be drawn) to 1.</summary>
    public float Amount => !_fading ? 1f : At(_shownAt == 0 ? null : Stopwatch.GetElapsedTime(_shownAt).TotalSeconds);

    /// <summary>Call once a frame is on the screen: the fade runs from the first.</summary>
    public void Shown()
    {
        if (_fading && _shownAt == 0) _shownAt = Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// The share of the view shown <paramref name="sinceShown"/> seconds after the first frame was (null before it):
    /// none until then, easing in and out to all of it at <see cref="Seconds"/>.
    /// </summary>
    public static float At(double? sinceShown)
    {
        if (sinceShown is not { } t) return 0f;
        float x = (float)Math.Clamp(t / Seconds, 0, 1);
        return x * x * (3f - 2f * x);
    }
}
