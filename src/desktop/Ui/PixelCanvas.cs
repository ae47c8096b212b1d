using System.Numerics;

namespace VoskarGame.Desktop.Ui;

/// <summary>
/// Signed distances to simple shapes in a picture's unit square (negative inside); used to paint smooth edges.
/// </summary>
internal static class Sdf
{
    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    public static float Ring(Vector2 p, Vector2 c, float r, float width)
        => MathF.Abs(Vector2.Distance(p, c) - r) - width * 0.5f;

    /// <summary>
    /// A line from <paramref name="a"/> to <paramref name="b"/> with round ends, <paramref name="width"/> thick.
    /// </summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float width)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t) - width * 0.5f;
    }

    /// <summary>
    /// A box centred at <paramref name="c"/> with half sizes <paramref name="half"/> and corner radius <paramref
    /// name="r"/>.
    /// </summary>
    public static float Box(Vector2 p, Vector2 c, Vector2 half, float r = 0)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    /// <summary>A convex or concave polygon (points in order).</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }
}

/// <summary>
/// A picture being painted on the CPU: straight RGBA floats, shapes blended over with anti-aliased edges. Coordinates
/// are fractions of the width (x) and of the height (y), y down.
/// </summary>
internal sealed class PixelCanvas
{
    private readonly float[] _px;

    public PixelCanvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Aspect of a pixel step in unit coordinates: distances are measured in units of the width.</summary>
    private float Aspect => Height / (float)Width;

    public Vector4 this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return new Vector4(_px[i], _px[i + 1], _px[i + 2], _px[i + 3]);
        }
    }

    /// <summary>
    /// Paints <paramref name="color"/> where <paramref name="sdf"/> (in width units; y spans 0 to height/width) is
    /// negative.
    /// </summary>
    public void Fill(Func<Vector2, float> sdf, Vector4 color, float feather = 1f)
        => Paint(sdf, _ => color, feather, 0, 0, 1, 1);

    /// <summary>
    /// As <see cref="Fill"/> with a colour that depends on the point (a gradient), limited to a box given in fractions
    /// of the width and height.
    /// </summary>
    public void Paint(Func<Vector2, float> sdf, Func<Vector2, Vector4> color, float feather, float x0, float y0,
        float x1, float y1)
    {
        int ix0 = Math.Max(0, (int)(x0 * Width) - 2), ix1 = Math.Min(Width, (int)MathF.Ceiling(x1 * Width) + 2);
        int iy0 = Math.Max(0, (int)(y0 * Height) - 2), iy1 = Math.Min(Height, (int)MathF.Ceiling(y1 * Height) + 2);
        float pixel = 1f / Width;
        float aspect = Aspect;
        for (int y = iy0; y < iy1; y++)
            for (int x = ix0; x < ix1; x++)
            {
                var p = new Vector2((x + 0.5f) / Width, (y + 0.5f) / Height * aspect);
                float cover = Math.Clamp(0.5f - sdf(p) / (pixel * feather), 0f, 1f);
                if (cover <= 0) continue;
                var c = color(p);
                Blend(x, y, c with { W = c.W * cover });
            }
    }

    /// <summary>
    /// An icon shape: <paramref name="fill"/> inside, a dark rim of <paramref name="outline"/> (width units) around it.
    /// </summary>
    public void Icon(Func<Vector2, float> sdf, Vector4 fill, Vector4 outlineColor, float outline)
    {
        Fill(p => sdf(p) - outline, outlineColor);
        Fill(sdf, fill);
    }

    public void Clear(Vector4 color)
    {
        for (int i = 0; i < _px.Length; i += 4)
        {
            _px[i] = color.X; _px[i + 1] = color.Y; _px[i + 2] = color.Z; _px[i + 3] = color.W;
        }
    }

    private void Blend(int x, int y, Vector4 c)
    {
        int i = (y * Width + x) * 4;
        float a = c.W, da = _px[i + 3];
        float outA = a + da * (1 - a);
        if (outA <= 0) return;
        for (int k = 0; k < 3; k++)
            _px[i + k] = (c[k] * a + _px[i + k] * da * (1 - a)) / outA;
        _px[i + 3] = outA;
    }

    public byte[] ToRgba8()
    {
        var b = new byte[_px.Length];
        for (int i = 0; i < _px.Length; i++) b[i] = (byte)Math.Clamp((int)(_px[i] * 255f + 0.5f), 0, 255);
        return b;
    }
}
