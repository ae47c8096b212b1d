/*
 * Runs the engine's adverts under a headless host and checks when one is ready, what closes it,
 * and that none appears when adverts are off. Run builds an engine with two empty scenes and
 * returns it with its host. Each test then moves time on by stepping that host and reads
 * Adverts.Showing, which is null while nothing is up.
 */
using VoskarGame.Platform;

namespace VoskarGame.Tests.Core;

public class AdvertTests
{
    /// <summary>
    /// A load of 0.05 s takes just over two frames of 1/45 s, so three steps (0.067 s) complete it.
    /// Showing lasts 4 s, so the tap test, over in about 0.65 s, can't pass by the advert timing
    /// out.
    /// </summary>
    private static (Engine, HeadlessHost) Run(bool enabled)
    {
        var engine = new Engine(SettingsStore.InMemory(), new GameRandom(1),
            new AdvertServices(enabled, loadSeconds: 0.05f, showSeconds: 4f));
        engine.RegisterScene("A", _ => { });
        engine.RegisterScene("B", _ => { });
        engine.LoadScene("A");
        return (engine, new HeadlessHost(engine));
    }

    [Fact]
    public void An_interstitial_loads_then_shows_above_a_scene_change_and_closes_by_itself()
    {
        var (engine, host) = Run(enabled: true);
        var ad = engine.Adverts.Display.CreateInterstitial("unit");
        Assert.False(ad.IsLoaded());
        ad.LoadAd(new AdRequest());
        host.Step(3);
        Assert.True(ad.IsLoaded());
        ad.Show();
        Assert.NotNull(engine.Adverts.Showing);
        engine.LoadScene("B");
        host.Step();
        Assert.NotNull(engine.Adverts.Showing);
        Assert.False(ad.IsLoaded()); // shown once
        host.RunSeconds(4.1f);
        Assert.Null(engine.Adverts.Showing);
    }

    [Fact]
    public void A_tap_closes_the_advert_after_a_short_grace()
    {
        var (engine, host) = Run(enabled: true);
        engine.Adverts.Video.Initialize("game");
        host.Step(3);
        Assert.True(engine.Adverts.Video.IsReady());
        engine.Adverts.Video.Show();
        engine.Input.Pointers.Add(new Pointer(0, new(10, 10), PointerPhase.Began));
        host.Step();
        Assert.NotNull(engine.Adverts.Showing); // the tap that came with it doesn't count
        host.RunSeconds(0.6f);
        engine.Input.Pointers.Add(new Pointer(0, new(10, 10), PointerPhase.Began));
        host.Step();
        Assert.Null(engine.Adverts.Showing);
    }

    [Fact]
    public void With_adverts_off_nothing_is_ever_ready_or_loaded()
    {
        var (engine, host) = Run(enabled: false);
        engine.Adverts.Video.Initialize("game");
        var ad = engine.Adverts.Display.CreateInterstitial("unit");
        ad.LoadAd(new AdRequest());
        host.RunSeconds(2);
        Assert.False(engine.Adverts.Video.IsReady());
        Assert.False(ad.IsLoaded());
        // Show on an advert that never loaded must leave Showing null, not throw.
        ad.Show();
        engine.Adverts.Video.Show();
        Assert.Null(engine.Adverts.Showing);
    }
}
