using VoskarGame.Desktop.Render;

namespace VoskarGame.Tests.Desktop;

public class MipChainTests
{
    /// <summary>A picture whose texel (x, y) has every channel x + 10·y, alpha 200 + x.</summary>
    private static byte[] Ramp(int w, int h)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = (byte)(x + 10 * y);
                px[i + 3] = (byte)(200 + x);
            }
        return px;
    }

    [Theory]
    [InlineData(256, 256, 9, 87381)]
    [InlineData(4, 2, 3, 8 + 2 + 1)]
    [InlineData(5, 3, 3, 15 + 2 + 1)]
    [InlineData(1, 1, 1, 1)]
    [InlineData(1, 6, 3, 6 + 3 + 1)]
    public void Levels_halve_down_to_one_texel_as_the_gpu_counts_them(int w, int h, int levels, int texels)
    {
        var chain = MipChain.Of(Ramp(w, h), w, h);
        Assert.Equal(levels, chain.Levels);
        Assert.Equal(texels * 4, chain.Data.Length);
        Assert.Equal(Ramp(w, h), chain.Data[..(w * h * 4)]);
    }

    [Fact]
    public void Each_level_is_the_rounded_box_average_of_the_one_above()
    {
        // 5 × 3: level 1 is 2 × 1 (the odd last column and row are left out), level 2 is 1 × 1.
        var chain = MipChain.Of(Ramp(5, 3), 5, 3);
        int l1 = 15 * 4, l2 = l1 + 2 * 4;
        // Texels (0,0) (1,0) (0,1) (1,1): 0, 1, 10, 11 → 5.5, rounded up to 6; alpha 200, 201 → 200.5 → 201.
        Assert.Equal(new byte[] { 6, 6, 6, 201 }, chain.Data[l1..(l1 + 4)]);
        // Texels (2,0) (3,0) (2,1) (3,1): 2, 3, 12, 13 → 7.5 → 8; alpha 202, 203 → 203.
        Assert.Equal(new byte[] { 8, 8, 8, 203 }, chain.Data[(l1 + 4)..(l1 + 8)]);
        // The 2 × 1 level to 1 × 1: its one row read twice, (6 + 8) / 2 = 7; alpha (201 + 203) / 2 = 202.
        Assert.Equal(new byte[] { 7, 7, 7, 202 }, chain.Data[l2..(l2 + 4)]);
    }

    [Fact]
    public void Bytes_that_are_not_the_picture_s_size_are_refused() =>
        Assert.Throws<ArgumentException>(() => MipChain.Of(new byte[4 * 4 * 4 - 1], 4, 4));
}
