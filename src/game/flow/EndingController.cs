using VoskarGame.Platform;

namespace VoskarGame.Flow;

/// <summary>
/// The ending scene's controller: the video-advert service is initialised when the scene begins, and the
/// ending clip's last frame calls <see cref="타이틀로"/>.
/// </summary>
public sealed class EndingController : Component
{
    /// <summary>The video-advert game identifier, a setting of the game ("videoGameId").</summary>
    private string GameId => Engine.Settings.Config("videoGameId", AdvertIds.VideoGameId);

    protected override void Start() => Engine.Adverts.Video.Initialize(GameId);

    /// <summary>To the title: a ready video advert shows over it, and "Title" loads at once underneath.</summary>
    public void 타이틀로()
    {
        if (Engine.Adverts.Video.IsReady()) Engine.Adverts.Video.Show();
        Engine.LoadScene(GameScenes.Title);
    }
}

/// <summary>
/// The loading scene's controller after a quit from the pause menu: it requests an interstitial, shows it
/// 0.1 s later if it has loaded (otherwise requests a new one), and loads "Title" 2 s after that. It never
/// waits for the advert to close.
/// </summary>
public sealed class ToTitle : Component
{
    /// <summary>Seconds from the scene's start to the title: 0.1 s, then 2 s.</summary>
    public const float FirstWait = 0.1f, SecondWait = 2f;

    /// <summary>The interstitial this scene requested last.</summary>
    internal Interstitial? interstitial_ad { get; private set; }

    protected override void Start()
    {
        RequestInterstitial();
        StartRoutine(Return());
    }

    private IEnumerable<float> Return()
    {
        yield return FirstWait;
        if (interstitial_ad!.IsLoaded()) interstitial_ad.Show();
        else RequestInterstitial();
        yield return SecondWait;
        Engine.LoadScene(GameScenes.Title);
    }

    private void RequestInterstitial()
    {
        interstitial_ad = Engine.Adverts.Display.CreateInterstitial(AdvertIds.InterstitialUnit(Engine.Settings));
        interstitial_ad.LoadAd(new AdRequest());
    }
}
