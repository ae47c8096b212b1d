namespace VoskarGame.Desktop.Render;

/// <summary>
/// An RGBA8 picture with every smaller level down to 1 × 1 laid end to end after it, as the GPU takes a texture's
/// levels in one upload. Each level is the box average of the one above (2 × 2 texels; at an odd edge the last row or
/// column is left out, as the driver's own halving does). Made on the CPU, so it can be made on any thread: the
/// driver's mipmap generation runs on the drawing thread, and on a software rasteriser it cost the first frame some
/// 100 ms for the surfaces alone.
/// </summary>
internal sealed class MipChain
{
    private MipChain(byte[] data, int width, int height, int levels)
    {
        Data = data;
        Width = width;
        Height = height;
        Levels = levels;
    }

    /// <summary>Every level's texels, the largest first, 4 bytes each, rows top to bottom.</summary>
    public byte[] Data { get; }

    /// <summary>Size of the largest level, texels.</summary>
    public int Width { get; }

    public int Height { get; }

    /// <summary>Number of levels: 1 + ⌊log₂ of the longer side⌋, as the GPU's own mipmapping counts them.</summary>
    public int Levels { get; }

    /// <summary>Levels of a <paramref name="width"/> × <paramref name="height"/> picture.</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        for (int side = Math.Max(width, height); side > 1; side >>= 1) levels++;
        return levels;
    }

    /// <summary>Side of level <paramref name="level"/> of a side of <paramref name="side"/> texels.</summary>
    public static int LevelSide(int side, int level) => Math.Max(1, side >> level);

    /// <summary>The chain of <paramref name="rgba"/>, a <paramref name="width"/> × <paramref name="height"/> picture.</summary>
    public static MipChain Of(byte[] rgba, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"{rgba.Length} bytes are not a {width}x{height} RGBA picture", nameof(rgba));
        int levels = LevelCount(width, height);
        long total = 0;
        for (int l = 0; l < levels; l++) total += (long)LevelSide(width, l) * LevelSide(height, l) * 4;
        var data = new byte[total];
        Buffer.BlockCopy(rgba, 0, data, 0, rgba.Length);
        int src = 0, sw = width, sh = height;
        int dst = rgba.Length;
        for (int l = 1; l < levels; l++)
        {
            int dw = LevelSide(width, l), dh = LevelSide(height, l);
            for (int y = 0; y < dh; y++)
            {
                // A side already at 1 texel stays there: both taps read the same row (or column).
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    int a = src + (y0 * sw + x0) * 4, b = src + (y0 * sw + x1) * 4;
                    int c = src + (y1 * sw + x0) * 4, d = src + (y1 * sw + x1) * 4;
                    int o = dst + (y * dw + x) * 4;
                    for (int k = 0; k < 4; k++)
                        data[o + k] = (byte)((data[a + k] + data[b + k] + data[c + k] + data[d + k] + 2) >> 2);
                }
            }
            src = dst;
            dst += dw * dh * 4;
            sw = dw;
            sh = dh;
        }
        return new MipChain(data, width, height, levels);
    }
}
