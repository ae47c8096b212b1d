namespace VoskarGame.Platform;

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
