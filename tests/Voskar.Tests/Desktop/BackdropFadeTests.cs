using VoskarGame.Desktop.Window;

namespace VoskarGame.Tests.Desktop;

public class BackdropFadeTests
{
    // Before the title's first frame is up nothing of the night shows (so it is not drawn); it comes in from there.
    [Theory]
    [InlineData(null, 0f)]
    [InlineData(0.0, 0f)]
    [InlineData(BackdropFade.Seconds / 2, 0.5f)]
    [InlineData(BackdropFade.Seconds, 1f)]
    [InlineData(BackdropFade.Seconds * 10, 1f)]
    public void The_night_fades_in_from_the_first_frame_shown(double? sinceShown, float shown) =>
        Assert.Equal(shown, BackdropFade.At(sinceShown), 3);

    [Fact]
    public void Only_a_scene_that_fades_in_starts_without_its_view()
    {
        var fade = new BackdropFade();
        Assert.Equal(1f, fade.Amount);
        fade.Begin(fades: true);
        Assert.Equal(0f, fade.Amount);
        fade.Shown();
        Assert.InRange(fade.Amount, 0f, 1f);
        fade.Begin(fades: false);
        Assert.Equal(1f, fade.Amount);
    }
}
