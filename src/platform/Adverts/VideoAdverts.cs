namespace VoskarGame.Platform;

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
