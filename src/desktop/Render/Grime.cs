using System.Numerics;
using VoskarGame.Platform;

namespace VoskarGame.Desktop.Render;

/// <summary>
/// The block's stains: damp patches with a darker tide mark, drips running down from above, mould specks. One
/// tileable mask spanning <see cref="Period"/> metres lies over the walls and ceilings in world space, each plane
/// shifted over it and weighted by its own seed, so no two walls of a room show the same stains, rooms along one wall
/// and stacked storeys see other parts of it, and the pieces of one wall face between its doors, and a facade from
/// storey to storey, stay one surface. The lighting
/// program darkens and browns the surface by the mask times the weight: one more texture and no more draws.
/// </summary>
internal static class Grime
{
    /// <summary>
    /// Metres the mask spans before it repeats, along either axis of a face: no small multiple of the 4 m storey, so the
    /// rooms stacked over each other see other stains.
    /// </summary>
    public const float Period = 7.3f;

    /// <summary>Pixels along a side of the mask: about a centimetre and a half each.</summary>
    public const int Size = 512;

    /// <summary>Weight of the faintest walls, 0 to 1: every wall has some grime, a few are nearly clean.</summary>
    public const float Least = 0.15f;

    /// <summary>The surfaces that take stains: plaster, wallpaper and concrete (walls, ceilings, landings).</summary>
    public static bool Takes(Surface s) => s is Surface.Plaster or Surface.Wallpaper or Surface.Concrete;

    /// <summary>
    /// One face's place on the mask: its <see cref="Offset"/> (in mask units) and <see cref="Weight"/> (0: no grime).
    /// </summary>
    public readonly record struct Face(Vector2 Offset, float Weight)
    {
        /// <summary>
        /// The grime of a vertex at <paramref name="planarMetres"/> (its world position projected on the face's plane):
        /// mask coordinates and weight, or zero for a face without grime.
        /// </summary>
        public Vector3 At(Vector2 planarMetres) =>
            Weight <= 0f ? Vector3.Zero : new Vector3(planarMetres / Period + Offset, Weight);
    }

    /// <summary>
    /// The seed of a static face with world <paramref name="centre"/> and unit <paramref name="normal"/>: its plane,
    /// the same for every piece of one wall face, different for the other side of the wall and for another wall.
    /// </summary>
    public static Face Of(Vector3 centre, Vector3 normal)
    {
        var a = Vector3.Abs(normal);
        int axis = a.X >= a.Y && a.X >= a.Z ? 0 : a.Y >= a.Z ? 1 : 2;
        float along = axis == 0 ? centre.X : axis == 1 ? centre.Y : centre.Z;
        int side = normal[axis] > 0 ? 1 : 0;
        int plane = (int)MathF.Round(along * 100f);
        int kind = axis * 2 + side;
        float weight = Noise.Hash(plane, kind, 71);
        return new Face(new Vector2(Noise.Hash(plane, kind, 73), Noise.Hash(plane, kind, 79)),
            Least + (1f - Least) * MathF.Sqrt(weight));
    }

    /// <summary>The mask as RGBA bytes (grey, opaque), <paramref name="size"/> pixels square, tileable.</summary>
    public static byte[] Paint(int size = Size)
    {
        var px = new byte[size * size * 4];
        Parallel.For(0, size, y =>
        {
            for (int x = 0; x < size; x++)
            {
                float m = Mask(x / (float)size, y / (float)size);
                byte b = (byte)Math.Clamp((int)(m * 255f + 0.5f), 0, 255);
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = b;
                px[i + 3] = 255;
            }
        });
        return px;
    }

    /// <summary>Stain at (u, v) of the mask, 0 (clean) to 1; v runs down a wall.</summary>
    public static float Mask(float u, float v)
    {
        // Damp patches from a hand's breadth to a metre and more across, darkest at the tide mark along their edge; the
        // threshold wanders, so some stretches are blotched and others clean.
        float damp = Noise.Fbm(u, v, 6, 5, 201);
        float edge = 0.5f + 0.08f * Noise.Value(u, v, 3, 205);
        float patch = Smooth(edge, edge + 0.1f, damp) * 0.6f;
        float tide = MathF.Exp(-Sq((damp - edge - 0.008f) / 0.01f)) * 0.3f;
        // Mould specks where it is damp.
        float specks = Noise.Value(u, v, 320, 203) > 0.78f ? 0.3f * Smooth(edge - 0.08f, edge, damp) : 0f;
        // A faint unevenness everywhere.
        float haze = 0.25f * Smooth(0.35f, 0.75f, Noise.Fbm(u, v, 3, 3, 207));
        return Math.Clamp(patch + tide + specks + haze + Drip(u, v), 0f, 1f);
    }

    /// <summary>
    /// Columns nineteen centimetres wide, a third of them holding a drip: a thin run from a point down for half a metre
    /// to two, fading as it goes.
    /// </summary>
    private static float Drip(float u, float v)
    {
        const int columns = 32;
        float cu = u * columns;
        int col = (int)MathF.Floor(cu);
        int wrapped = ((col % columns) + columns) % columns;
        if (Noise.Hash(wrapped, 0, 211) > 0.35f) return 0f;
        // A little wander across, so the run is not ruled.
        float centre = 0.35f + 0.3f * Noise.Hash(wrapped, 1, 211) + 0.1f * (Noise.Value(u, v, 24, 213) - 0.5f);
        float width = 0.05f + 0.09f * Noise.Hash(wrapped, 2, 211);
        float across = (cu - col - centre) / width;
        float start = Noise.Hash(wrapped, 3, 211), length = 0.1f + 0.25f * Noise.Hash(wrapped, 4, 211);
        float t = v - start;
        t -= MathF.Floor(t);
        if (t > length) return 0f;
        float fade = MathF.Pow(1f - t / length, 0.7f);
        float strength = 0.25f + 0.35f * Noise.Hash(wrapped, 5, 211);
        return strength * fade * MathF.Exp(-across * across);
    }

    private static float Sq(float x) => x * x;

    private static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }
}
