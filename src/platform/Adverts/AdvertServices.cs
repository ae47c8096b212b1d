namespace VoskarGame.Platform;

/// <summary>
/// The two advert services, offline: both show the studio's own house adverts, drawn full screen above
/// every scene by the front end. A showing advert survives a scene change and closes on a click or tap,
/// or by itself after <see cref="ShowSeconds"/> of real time.
/// </summary>
public sealed class AdvertServices
{
    private Engine? _engine;

    public AdvertServices(bool enabled = true, float loadSeconds = 0.05f, float showSeconds = 4f)
    {
        Enabled = enabled;
        LoadSeconds = loadSeconds;
        ShowSeconds = showSeconds;
        Video = new VideoAdverts(this);
        Display = new DisplayAdverts(this);
    }

    /// <summary>With adverts off nothing is ever ready or loaded, so nothing shows.</summary>
    public bool Enabled { get; }

    /// <summary>
    /// Real seconds an advert takes to "load" (a house advert has nothing to fetch, but the game must not rely on it
    /// being instant).
    /// </summary>
    public float LoadSeconds { get; }

    public float ShowSeconds { get; }

    public VideoAdverts Video { get; }
    public DisplayAdverts Display { get; }

    /// <summary>The advert on screen, or null.</summary>
    public HouseAdvert? Showing { get; private set; }

    /// <summary>Real seconds the current advert has been on screen.</summary>
    public float ShownFor { get; private set; }

    /// <summary>How many adverts have been shown since start.</summary>
    public int ShownCount { get; private set; }

    internal double Now => _engine?.Time.UnscaledTime ?? 0;

    internal void Attach(Engine engine) => _engine = engine;

    internal void Show(HouseAdvert advert)
    {
        Showing = advert;
        ShownFor = 0;
        ShownCount++;
    }

    /// <summary>Closes the advert on screen, if any.</summary>
    public void Close() => Showing = null;

    internal void Step(float unscaledDelta, InputState input)
    {
        if (Showing is null) return;
        ShownFor += unscaledDelta;
        // A tap closes it after a short grace, so the tap that caused it does not close it at once.
        bool tapped = ShownFor > 0.5f && input.Pointers.Any(p => p.Phase == PointerPhase.Began);
        if (tapped || ShownFor >= ShowSeconds) Showing = null;
        // Underneath a full-screen advert the game gets no pointer input.
        input.Pointers.Clear();
    }
}

/// <summary>Which of the studio's games a house advert shows.</summary>
public sealed record HouseAdvert(string Service, string Title, string Line);
