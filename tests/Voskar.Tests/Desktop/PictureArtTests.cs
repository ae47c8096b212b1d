/*
 * Draws every picture listed in Art.AllPictures and checks its pixels, so a name listed without a
 * drawing of its own fails.
 */
using VoskarGame.Desktop.Ui;

namespace VoskarGame.Tests.Desktop;

public class PictureArtTests
{
    public static IEnumerable<object[]> Pictures => Art.AllPictures.Select(p => new object[] { p.Name });

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Every_picture_of_the_game_is_painted(string name)
    {
        var img = PictureArt.Draw(name);
        Assert.Equal(img.Width * img.Height * 4, img.Rgba.Length);
        int visible = 0;
        // Byte 3 of each pixel is its alpha; a 64 by 64 picture needs 81 pixels above half
        // opacity.
        for (int i = 3; i < img.Rgba.Length; i += 4) if (img.Rgba[i] > 128) visible++;
        Assert.InRange(visible, img.Width * img.Height / 50, img.Width * img.Height);
        // Not the plain square drawn for names it does not know.
        Assert.NotEqual(PictureArt.Draw("no such picture").Rgba, img.Rgba);
    }
}
