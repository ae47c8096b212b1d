namespace VoskarGame.Platform;

/// <summary>
/// Steps an engine frame by frame with a fixed frame duration and no window, no sound and no devices.
/// Tests drive the game through it, and the game's headless option runs on it.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Engine engine, float frameSeconds = 1f / 45f)
    {
        if (frameSeconds <= 0) throw new ArgumentOutOfRangeException(nameof(frameSeconds));
        Engine = engine;
        FrameSeconds = frameSeconds;
    }

    public Engine Engine { get; }

    /// <summary>Real seconds per frame.</summary>
    public float FrameSeconds { get; set; }

    public Scene Scene => Engine.ActiveScene ?? throw new InvalidOperationException("no scene is loaded");

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !Engine.QuitRequested; i++) Engine.Step(FrameSeconds);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f));

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds or <paramref name="maxSeconds"/> have passed; true when it held.
    /// </summary>
    public bool RunUntil(Func<bool> done, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / FrameSeconds);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            if (Engine.QuitRequested) return false;
            Engine.Step(FrameSeconds);
        }
        return done();
    }
}
