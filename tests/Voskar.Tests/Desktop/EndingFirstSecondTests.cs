using VoskarGame.Desktop.Render;
using VoskarGame.Flow;
using VoskarGame.Platform;
using Color = Raylib_cs.Color;

namespace VoskarGame.Tests.Desktop;

[Collection(InProcessWindow.Name)]
public class EndingFirstSecondTests(InProcessWindow.Gl gl)
{
    private const int Width = 160, Height = 90;

    /// <summary>Luma (of 255) above which a pixel reads on a dim screen.</summary>
    private const float Readable = 20f;

    [DisplayFact]
    public void The_ending_opens_on_a_readable_picture_and_never_goes_near_black_before_its_title()
    {
        gl.Open();
        var engine = new Engine(SettingsStore.InMemory(), new GameRandom(5), new AdvertServices(false));
        GameScenes.Register(engine);
        engine.LoadScene(GameScenes.Ending);
        var host = new HeadlessHost(engine);
        var scene = engine.ActiveScene!;
        using var renderer = new Renderer();
        for (float t = 0.1f; t < EndingScene.TitleAt; t += 0.5f)
        {
            host.RunUntil(() => engine.Time.Time >= t, 30);
            Assert.Same(scene, engine.ActiveScene);
            float share = Share(InProcessWindow.Draw(renderer, scene, Width, Height));
            // The first second is the gate lit in the yard; after it the street's lamps, shop fronts and windows.
            float least = t <= 1f ? 0.05f : 0.01f;
            Assert.True(share >= least, $"at {t:0.0} s only {share:P1} of the picture is readable");
        }
    }

    private static float Share(Color[,] px)
    {
        int n = 0;
        foreach (var c in px)
            if (0.299f * c.R + 0.587f * c.G + 0.114f * c.B > Readable) n++;
        return n / (float)px.Length;
    }
}
