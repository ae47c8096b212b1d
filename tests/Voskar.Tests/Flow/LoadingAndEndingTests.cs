/*
 * Runs the real loading and ending scenes in a headless host and checks their timing, their words
 * and the adverts they show on the way to the title. Load prepares an engine with a language and
 * adverts on or off, and the tests then run the clock to just before and just after each scene
 * change.
 */
using VoskarGame.Flow;
using VoskarGame.Platform;

namespace VoskarGame.Tests.Flow;

public class LoadingAndEndingTests
{
    /// <summary>
    /// Returns before any frame has run, so a test can read what the scene holds straight after
    /// loading and must step the host itself. The play level is registered empty because no test
    /// here enters it.
    /// </summary>
    private static (Engine Engine, HeadlessHost Host) Load(string scene, bool adverts, int english = 1)
    {
        var engine = FlowLevel.NewEngine(adverts);
        engine.Settings.SetInt("English", english);
        FlowLevel.RegisterScenes(engine, _ => { });
        engine.LoadScene(scene);
        return (engine, new HeadlessHost(engine, TestEngine.Frame));
    }

    [Theory]
    [InlineData(true, 1, 1)]
    [InlineData(false, 2, 0)]
    public void Loading_scene_reaches_the_title_after_two_point_one_seconds(bool adverts, int requests, int shown)
    {
        var (engine, host) = Load(GameScenes.Loading, adverts);
        var screen = engine.ActiveScene!.ComponentsOf<LoadingScreen>().Single();
        Assert.Equal("Loading...", screen.caption.Text);

        // Half of 2.1 s is 1.05 s, hence a progress near 0.5. The next 0.9 s stops at 1.95 s,
        // still loading, and the last wait allows the change up to 2.2 s.
        host.RunSeconds(1.05f);
        Assert.InRange(screen.Progress, 0.45f, 0.55f);
        host.RunSeconds(0.9f);
        Assert.Equal(GameScenes.Loading, engine.ActiveScene!.Name);

        // A loaded advert is shown once; without one a second interstitial is requested and nothing shows.
        Assert.Equal(requests, engine.Adverts.Display.Created);
        Assert.Equal(shown, engine.Adverts.ShownCount);
        Assert.True(host.RunUntil(() => engine.ActiveScene!.Name == GameScenes.Title, 0.25f));
    }

    [Fact]
    public void Loading_text_follows_the_stored_language()
    {
        var (engine, _) = Load(GameScenes.Loading, adverts: false, english: 0);
        new HeadlessHost(engine).Step();
        var screen = engine.ActiveScene!.ComponentsOf<LoadingScreen>().Single();
        Assert.Equal("로딩 중...", screen.caption.Text);
        Assert.Equal(Art.KoreanFont, screen.caption.Font);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Ending_initialises_the_video_adverts_and_returns_to_the_title_at_its_end(bool adverts, int shown)
    {
        var (engine, host) = Load(GameScenes.Ending, adverts);
        host.Step();
        Assert.Equal(AdvertIds.VideoGameId, engine.Adverts.Video.GameId);
        var titles = engine.ActiveScene!.ComponentsOf<EndingTitles>().Single();
        Assert.Equal("You escaped.", titles.line.Text);
        // The line begins fully transparent and must be opaque half a second before the end, so it
        // has faded in by then.
        Assert.Equal(0f, titles.line.Color.W);

        host.RunSeconds(EndingScene.Length - 0.5f);
        Assert.Equal(GameScenes.Ending, engine.ActiveScene!.Name);
        Assert.Equal(1f, titles.line.Color.W);
        // No advert may interrupt the titles; the count rises only by the time the title scene is
        // reached. With adverts off the return must happen all the same.
        Assert.Equal(0, engine.Adverts.ShownCount);

        Assert.True(host.RunUntil(() => engine.ActiveScene!.Name == GameScenes.Title, 1f));
        Assert.Equal(shown, engine.Adverts.ShownCount);
    }
}
