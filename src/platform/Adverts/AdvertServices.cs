namespace Voskar.Platform;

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

/// <summary>
/// The video-advert service: initialise with a game identifier, ask whether an advert is ready, show it.
/// </summary>
public sealed class VideoAdverts
{
    private readonly AdvertServices _owner;
    private double _readyAt = double.MaxValue;

    internal VideoAdverts(AdvertServices owner) => _owner = owner;

    public string? GameId { get; private set; }

    public void Initialize(string gameId)
    {
        GameId = gameId;
        if (_owner.Enabled && !string.IsNullOrEmpty(gameId) && _readyAt == double.MaxValue)
            _readyAt = _owner.Now + _owner.LoadSeconds;
    }

    public bool IsReady() => _owner.Enabled && GameId is not null && _owner.Now >= _readyAt;

    /// <summary>Shows the advert if one is ready; otherwise nothing happens.</summary>
    public void Show()
    {
        if (!IsReady()) return;
        _owner.Show(new HouseAdvert("video", "QUELLMAR STUDIO",
            "Thank you for playing. More nights in the block soon."));
        _readyAt = _owner.Now + _owner.LoadSeconds;
    }
}

/// <summary>
/// The display-advert service: interstitials created for a unit identifier, loaded from a request, then shown.
/// </summary>
public sealed class DisplayAdverts
{
    private readonly AdvertServices _owner;

    internal DisplayAdverts(AdvertServices owner) => _owner = owner;

    public int Created { get; private set; }

    public Interstitial CreateInterstitial(string unitId)
    {
        Created++;
        return new Interstitial(_owner, unitId);
    }
}

/// <summary>An advert request without options.</summary>
public sealed record AdRequest;

/// <summary>One interstitial: load a request, ask whether it has loaded, show it once.</summary>
public sealed class Interstitial
{
    private readonly AdvertServices _owner;
    private double _loadedAt = double.MaxValue;

    internal Interstitial(AdvertServices owner, string unitId)
    {
        _owner = owner;
        UnitId = unitId;
    }

    public string UnitId { get; }
    public bool Shown { get; private set; }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (_owner.Enabled && !string.IsNullOrEmpty(UnitId)) _loadedAt = _owner.Now + _owner.LoadSeconds;
    }

    public bool IsLoaded() => !Shown && _owner.Now >= _loadedAt;

    public void Show()
    {
        if (!IsLoaded()) return;
        Shown = true;
        _owner.Show(new HouseAdvert("display", "VOSKAR", "The manager is still waiting for you. Play again tonight."));
    }
}
