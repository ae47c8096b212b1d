namespace VoskarGame.Platform;

/// <summary>What the game asks of the display; the front end carries it out.</summary>
public sealed class Display
{
    /// <summary>The resolution the game last asked for, or null when it never did.</summary>
    public (int Width, int Height, bool FullScreen)? RequestedResolution { get; private set; }

    /// <summary>Bumped on every resolution request so the front end applies each one once.</summary>
    public int ResolutionRequests { get; private set; }

    /// <summary>Graphics quality level: 0 low, 1 medium, 2 high.</summary>
    public int QualityLevel { get; private set; } = 1;

    /// <summary>
    /// True when a person sits at the screen and first-start help (the brightness picture) may greet them; false
    /// headless, and in the front end's screenshot, autopilot and benchmark runs.
    /// </summary>
    public bool GreetsPlayer { get; set; }

    /// <summary>Size of the window or screen the game is drawn into, pixels (set by the front end).</summary>
    public (int Width, int Height) Size { get; set; } = (1280, 720);

    public void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        RequestedResolution = (width, height, fullScreen);
        ResolutionRequests++;
    }

    public void SetQualityLevel(int level) => QualityLevel = Math.Clamp(level, 0, 2);
}
