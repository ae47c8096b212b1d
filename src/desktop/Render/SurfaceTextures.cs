using VoskarGame.Platform;

namespace VoskarGame.Desktop.Render;

/// <summary>
/// The procedural surface textures, generated on the CPU at start. Each is a tileable square of RGBA bytes whose
/// colours sit near white, so that the material's own colour (multiplied in) stays what the scene asked for; one
/// texture spans one metre at a texture scale of 1.
/// </summary>
internal static class SurfaceTextures
{
    public const int Size = 256;

    /// <summary>Opacity of glass, 0 to 1.</summary>
    public const float GlassAlpha = 0.32f;

    // The smaller levels are made on the workers too, so the drawing thread only uploads.
    private static readonly Lazy<Task<MipChain[]>> Painting = new(() => Task.Run(() =>
    {
        var surfaces = Enum.GetValues<Surface>();
        var chains = new MipChain[surfaces.Length];
        Parallel.For(0, surfaces.Length, i => chains[i] = MipChain.Of(Generate(surfaces[i]), Size, Size));
        return chains;
    }));

    private static readonly Lazy<Task<MipChain>> GrimePainting =
        new(() => Task.Run(() => MipChain.Of(Grime.Paint(), Grime.Size, Grime.Size)));

    /// <summary>
    /// Starts painting every surface and the grime on the worker threads (pure CPU work), so it overlaps the opening
    /// of the window.
    /// </summary>
    public static void StartPainting()
    {
        _ = Painting.Value;
        _ = GrimePainting.Value;
    }

    /// <summary>
    /// <see cref="Grime"/>'s mask with its levels; waits for the painting (starting it if need be).
    /// </summary>
    public static MipChain PaintedGrime() => GrimePainting.Value.GetAwaiter().GetResult();

    /// <summary>
    /// Every surface with its levels, in the order of <see cref="Surface"/>'s values; waits for the painting (starting
    /// it if need be).
    /// </summary>
    public static MipChain[] Painted() => Painting.Value.GetAwaiter().GetResult();

    public static byte[] Generate(Surface surface, int size = Size)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)size, v = y / (float)size;
                var (r, g, b, a) = Texel(surface, u, v, size);
                int i = (y * size + x) * 4;
                px[i] = ToByte(r);
                px[i + 1] = ToByte(g);
                px[i + 2] = ToByte(b);
                px[i + 3] = ToByte(a);
            }
        return px;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private static (float R, float G, float B, float A) Grey(float l) => (l, l, l, 1f);

    private static (float, float, float, float) Texel(Surface s, float u, float v, int size)
    {
        switch (s)
        {
            case Surface.Plaster:
                {
                    float blot = Noise.Fbm(u, v, 4, 4, 1);
                    float grain = Noise.Value(u, v, 64, 2);
                    // Only a faint blotch repeats with the tile: the stains are the grime's, laid per wall.
                    float stain = Smooth(0.62f, 0.8f, Noise.Fbm(u, v, 2, 3, 3));
                    float l = 0.86f + 0.1f * blot + 0.05f * grain - 0.05f * stain;
                    return (l, l * 0.985f, l * 0.95f, 1f);
                }
            case Surface.Concrete:
                {
                    float n = Noise.Fbm(u, v, 8, 5, 4);
                    float pits = Noise.Value(u, v, 96, 5) > 0.93f ? 0.75f : 1f;
                    return Grey((0.72f + 0.28f * n) * pits);
                }
            case Surface.Wood:
                {
                    const int planks = 4;
                    float pu = u * planks;
                    int plank = (int)pu;
                    float across = pu - plank;
                    float seam = across < 0.03f || across > 0.97f ? 0.45f : 1f;
                    float offset = Noise.Hash(plank, 7, 11) * 10f;
                    float grain = 0.5f + 0.5f * MathF.Sin((v * 6f + offset) * MathF.Tau + Noise.Fbm(u, v, 4, 3,
                        9) * 6f + across * 3f);
                    float tone = 0.78f + 0.12f * Noise.Hash(plank, 3, 5);
                    float l = (tone + 0.14f * grain) * seam;
                    return (l, l * 0.93f, l * 0.86f, 1f);
                }
            case Surface.Tiles:
                {
                    const int tiles = 4;
                    float tu = u * tiles, tv = v * tiles;
                    int ix = (int)tu, iy = (int)tv;
                    float fx = tu - ix, fy = tv - iy;
                    bool grout = fx < 0.045f || fy < 0.045f;
                    float dirt = Noise.Fbm(u, v, 4, 3, 13);
                    if (grout) return Grey(0.42f + 0.15f * dirt);
                    float tile = 0.9f + 0.08f * Noise.Hash(ix, iy, 17);
                    float gloss = 0.03f * Noise.Value(u, v, 32, 21);
                    float edge = MathF.Min(MathF.Min(fx, 1 - fx), MathF.Min(fy, 1 - fy));
                    float bevel = edge < 0.08f ? 0.93f : 1f;
                    float l = (tile + gloss - 0.1f * Smooth(0.6f, 0.9f, dirt)) * bevel;
                    return (l, l, l * 0.98f, 1f);
                }
            case Surface.Metal:
                {
                    // Brushed along u: noise that varies only across the strokes, plus a little everywhere.
                    float streak = Noise.Value(0.37f, v, 96, 25) * 0.7f + Noise.Value(u, v, 32, 27) * 0.3f;
                    float scratch = Noise.Value(0.61f, v, 128, 29) > 0.96f ? 1.08f : 1f;
                    float rust = Smooth(0.66f, 0.85f, Noise.Fbm(u, v, 3, 4, 31));
                    float l = (0.78f + 0.16f * streak) * scratch;
                    return (l * (1 - 0.15f * rust) + 0.1f * rust, l * (1 - 0.3f * rust), l * (1 - 0.45f * rust), 1f);
                }
            case Surface.Fabric:
                {
                    float w =
                        0.5f + 0.25f * MathF.Sin(u * size * 0.5f * MathF.PI) + 0.25f * MathF.Sin(v * size * 0.5f * MathF.PI);
                    float l = 0.78f + 0.12f * w + 0.08f * Noise.Fbm(u, v, 8, 3, 33);
                    return Grey(l);
                }
            case Surface.Wallpaper:
                {
                    float stripe = MathF.Abs(MathF.Sin(u * 8 * MathF.PI)) > 0.9f ? 0.9f : 1f;
                    float cx = u * 4 - MathF.Floor(u * 4) - 0.5f, cy = v * 4 - MathF.Floor(v * 4) - 0.5f;
                    float motif = MathF.Abs(MathF.Sqrt(cx * cx + cy * cy) - 0.22f) < 0.035f ? 0.86f : 1f;
                    float age = Noise.Fbm(u, v, 3, 4, 37);
                    float stain = Smooth(0.6f, 0.85f, age);
                    float l = (0.9f + 0.06f * age) * stripe * motif - 0.05f * stain;
                    return (l, l * 0.96f, l * 0.86f, 1f);
                }
            case Surface.Carpet:
                {
                    float fuzz = Noise.Value(u, v, 128, 41) * 0.6f + Noise.Value(u, v, 64, 43) * 0.4f;
                    float wear = Noise.Fbm(u, v, 2, 3, 45);
                    return Grey(0.68f + 0.22f * fuzz + 0.1f * wear);
                }
            case Surface.Glass:
                {
                    float streak = Noise.Fbm(u, v, 4, 3, 47);
                    return (0.9f + 0.1f * streak, 0.95f + 0.05f * streak, 1f, GlassAlpha);
                }
            case Surface.Skin:
                {
                    float m = Noise.Fbm(u, v, 6, 4, 49);
                    return (0.88f + 0.1f * m, 0.84f + 0.08f * m, 0.82f + 0.08f * m, 1f);
                }
            case Surface.Emissive:
                return Grey(1f);
            default:
                return Grey(0.95f + 0.05f * Noise.Value(u, v, 32, 51));
        }
    }

    private static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }
}

/// <summary>Tileable value noise over the unit square (wrapping at every integer lattice period).</summary>
internal static class Noise
{
    /// <summary>A hash of three integers to 0 to 1.</summary>
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 0x8da6b343u ^ (uint)y * 0xd8163841u ^ (uint)seed * 0xcb1ab31fu;
            h ^= h >> 13;
            h *= 0x5bd1e995u;
            h ^= h >> 15;
            return (h & 0xffffff) / (float)0x1000000;
        }
    }

    /// <summary>
    /// Smoothly interpolated lattice noise, 0 to 1, with <paramref name="period"/> cells across the square.
    /// </summary>
    public static float Value(float u, float v, int period, int seed)
    {
        float x = u * period, y = v * period;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        int Wrap(int i) => ((i % period) + period) % period;
        float a = Hash(Wrap(x0), Wrap(y0), seed), b = Hash(Wrap(x0 + 1), Wrap(y0), seed);
        float c = Hash(Wrap(x0), Wrap(y0 + 1), seed), d = Hash(Wrap(x0 + 1), Wrap(y0 + 1), seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Octaves of <see cref="Value"/>, each twice as fine and half as strong; 0 to 1.</summary>
    public static float Fbm(float u, float v, int period, int octaves, int seed)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += amp * Value(u, v, period << o, seed + o * 101);
            norm += amp;
            amp *= 0.5f;
        }
        return sum / norm;
    }
}
