using System.Numerics;
using static VoskarGame.Desktop.Ui.Sdf;

namespace VoskarGame.Desktop.Ui;

/// <summary>
/// A painted picture. A framed one is drawn in nine slices whose border is <see cref="NineSliceBorder"/> reference
/// pixels wide at any resolution; <see cref="FrameInset"/> is the distance from its edge to the inside of its rim,
/// reference pixels.
/// </summary>
internal sealed record PictureImage(byte[] Rgba, int Width, int Height, int NineSliceBorder = 0, float FrameInset = 0);

/// <summary>
/// Paints every picture of the game by code: icons are light shapes with a dark rim, tinted by the image's colour.
/// </summary>
internal static class PictureArt
{
    /// <summary>
    /// Kept close to white because the image's colour tints the icon: a darker or coloured fill
    /// here would shift every tint.
    /// </summary>
    private static readonly Vector4 White = new(0.96f, 0.95f, 0.92f, 1f);
    private static readonly Vector4 Rim = new(0.05f, 0.04f, 0.04f, 0.85f);
    private static readonly Vector4 Blood = new(0.62f, 0.06f, 0.05f, 1f);
    /// <summary>
    /// Limb thickness of the figures as a fraction of the canvas width; torsos use 1.3 times this
    /// and arms 0.9 times, so one change rescales all three figures together.
    /// </summary>
    private const float Line = 0.07f;
    private const float Outline = 0.03f;

    /// <summary>
    /// Shorthand for a point in canvas units: x runs from 0 to 1 across the width, y downwards from
    /// 0 to height / width. On a square picture y also ends at 1, on the 1024 x 576 backdrop at
    /// 0.5625.
    /// </summary>
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>Name of the window icon (not one of the game's pictures).</summary>
    public const string WindowIcon = "voskar-window-icon";

    /// <summary>
    /// Paints the picture called <paramref name="name"/>; an unknown name paints a plain marked square.
    /// </summary>
    /// <summary>
    /// The inset of a framed picture's rim from its edge, reference pixels (0 for pictures without a frame).
    /// </summary>
    public static float FrameInset(string name) => name is "panel" or "menubutton" ? FrameRimInset : 0f;

    /// <summary>
    /// The nine-slice border of a framed picture, pixels of the picture (reference pixels when drawn); 0 for others.
    /// </summary>
    public static int FrameBorder(string name)
        => name switch { "panel" => PanelBorder, "menubutton" => ButtonBorder, _ => 0 };

    /// <summary>
    /// Shared by the border lookup and by the painter, so the slices a caller asks for by name
    /// match the picture it gets.
    /// </summary>
    private const int PanelBorder = 48, ButtonBorder = 40;

    /// <summary>
    /// Side of both framed pictures in pixels. The rim inset is worked out from it, so a frame
    /// painted at another size would report the wrong inset.
    /// </summary>
    private const int FrameSize = 256;
    /// <summary>
    /// The rim is a band reaching RimWidth to either side of a box with half-size RimHalf. Its
    /// inner side lies 0.5 - 0.44 + 0.006 = 0.066 of the picture from the edge, which is 16.9 of
    /// 256 pixels before the soft edge is added.
    /// </summary>
    private const float RimHalf = 0.44f, RimWidth = 0.006f;

    // One pixel more for the rim's soft edge.
    private const float FrameRimInset = (0.5f - RimHalf + RimWidth) * FrameSize + 1f;

    public static PictureImage Draw(string name) => name switch
    {
        "interactimg" => Icon(Hand),
        "walkimg" => Icon(p => Walker(p, run: false)),
        "runimg" => Icon(p => Walker(p, run: true)),
        "crouchimg" => Icon(Crouching),
        "standimg" => Icon(Standing),
        "flashlightoffimg" => Flashlight(on: false),
        "flashlightonimg" => Flashlight(on: true),
        "dropimg" => Icon(DropShape),
        "pauseimg" => Icon(p => MathF.Min(Box(p, V(0.36f, 0.5f), V(0.08f, 0.27f), 0.03f),
            Box(p, V(0.64f, 0.5f), V(0.08f, 0.27f), 0.03f))),
        "cabinetimg" => Icon(CabinetShape),
        "sandboximg" => Icon(Gear),
        "closeimg" => Icon(p => MathF.Min(Segment(p, V(0.27f, 0.27f), V(0.73f, 0.73f), 0.12f),
            Segment(p, V(0.73f, 0.27f), V(0.27f, 0.73f), 0.12f))),
        "joystickbase" => JoystickBase(),
        "joystickknob" => JoystickKnob(),
        "panel" => Frame(new Vector4(0.07f, 0.065f, 0.06f, 0.92f), new Vector4(0.45f, 0.38f, 0.3f, 0.9f), FrameSize,
            PanelBorder),
        "menubutton" => Frame(new Vector4(0.12f, 0.1f, 0.09f, 0.88f), new Vector4(0.7f, 0.62f, 0.5f, 0.95f), FrameSize,
            ButtonBorder),
        "bookpage" => BookPage(),
        "staminaicon" => Icon(p => Polygon(p,
            [V(0.58f, 0.1f), V(0.26f, 0.55f), V(0.48f, 0.55f), V(0.4f, 0.9f), V(0.74f, 0.42f), V(0.52f, 0.42f)])),
        "advertart" => AdvertPicture(),
        "flag_en" => FlagEnglish(),
        "flag_ko" => FlagKorean(),
        WindowIcon => WindowIconPicture(),
        _ => Icon(p => Box(p, V(0.5f, 0.5f), V(0.35f, 0.35f), 0.05f)),
    };

    /// <summary>
    /// Paints one distance function as fill plus rim. Shapes are given in fractions of the canvas,
    /// so the size changes only the sharpness, not the proportions.
    /// </summary>
    private static PictureImage Icon(Func<Vector2, float> shape, int size = 128)
    {
        var c = new PixelCanvas(size, size);
        c.Icon(shape, White, Rim, Outline);
        return new PictureImage(c.ToRgba8(), size, size);
    }

    /// <summary>
    /// Joins the parts by taking the smallest distance, which is the union of the shapes; the rim
    /// then follows the whole hand and not each finger.
    /// </summary>
    private static float Hand(Vector2 p)
    {
        float palm = Box(p, V(0.5f, 0.64f), V(0.2f, 0.17f), 0.08f);
        float d = palm;
        float[] xs = [0.34f, 0.45f, 0.56f, 0.67f];
        float[] tops = [0.34f, 0.2f, 0.24f, 0.34f];
        // Fingers start at y 0.6, inside the palm (0.47 to 0.81), so no gap opens at the knuckles;
        // only the tips differ in height.
        for (int i = 0; i < 4; i++) d = MathF.Min(d, Segment(p, V(xs[i], 0.6f), V(xs[i], tops[i]), 0.1f));
        d = MathF.Min(d, Segment(p, V(0.32f, 0.68f), V(0.18f, 0.5f), 0.1f)); // thumb
        return d;
    }

    /// <summary>
    /// One pose serves walking and running: both use the same joints, and the stride factor moves
    /// them further apart for the run.
    /// </summary>
    private static float Walker(Vector2 p, bool run)
    {
        // Scales the swing of arms and legs. The front knee is at x 0.5 + 0.22 * s: 0.72 when
        // running, about 0.62 when walking.
        float s = run ? 1f : 0.55f;
        float d = Circle(p, V(0.55f, 0.16f), 0.08f);
        var hip = V(0.5f, 0.56f);
        var neck = V(run ? 0.56f : 0.53f, 0.29f);
        d = MathF.Min(d, Segment(p, neck, hip, Line * 1.3f));
        // Each shin starts at the very point where its thigh ends. The knee is written out in both
        // calls, so change the two together or the leg comes apart.
        d = MathF.Min(d, Segment(p, hip, V(0.5f + 0.22f * s, 0.72f), Line));
        d = MathF.Min(d, Segment(p, V(0.5f + 0.22f * s, 0.72f), V(0.52f + 0.2f * s, 0.9f), Line));
        d = MathF.Min(d, Segment(p, hip, V(0.45f - 0.1f * s, 0.72f), Line));
        d = MathF.Min(d, Segment(p, V(0.45f - 0.1f * s, 0.72f), V(0.34f - 0.14f * s, 0.86f), Line));
        var shoulder = V(neck.X - 0.01f, 0.34f);
        d = MathF.Min(d, Segment(p, shoulder, V(0.42f - 0.1f * s, 0.46f), Line * 0.9f));
        d = MathF.Min(d, Segment(p, shoulder, V(0.64f + 0.1f * s, 0.44f), Line * 0.9f));
        // Three short strokes behind the runner, at y 0.38, 0.5 and 0.62, set the run apart from
        // the walk at small sizes.
        if (run)
            for (int i = 0; i < 3; i++) d =
                MathF.Min(d, Segment(p, V(0.08f, 0.38f + i * 0.12f), V(0.22f, 0.38f + i * 0.12f), 0.04f));
        return d;
    }

    /// <summary>
    /// The head has the same radius as in the standing figure but sits at y 0.36 instead of 0.14,
    /// and a floor line below gives the eye something to measure the lower pose against.
    /// </summary>
    private static float Crouching(Vector2 p)
    {
        float d = Circle(p, V(0.6f, 0.36f), 0.08f);
        d = MathF.Min(d, Segment(p, V(0.56f, 0.48f), V(0.4f, 0.64f), Line * 1.3f));
        d = MathF.Min(d, Segment(p, V(0.4f, 0.64f), V(0.62f, 0.7f), Line));
        d = MathF.Min(d, Segment(p, V(0.62f, 0.7f), V(0.6f, 0.88f), Line));
        d = MathF.Min(d, Segment(p, V(0.4f, 0.66f), V(0.3f, 0.88f), Line));
        d = MathF.Min(d, Segment(p, V(0.54f, 0.52f), V(0.72f, 0.6f), Line * 0.9f));
        d = MathF.Min(d, Segment(p, V(0.12f, 0.92f), V(0.88f, 0.92f), 0.035f));
        return d;
    }

    private static float Standing(Vector2 p)
    {
        float d = Circle(p, V(0.5f, 0.14f), 0.08f);
        d = MathF.Min(d, Segment(p, V(0.5f, 0.27f), V(0.5f, 0.56f), Line * 1.3f));
        d = MathF.Min(d, Segment(p, V(0.5f, 0.56f), V(0.42f, 0.9f), Line));
        d = MathF.Min(d, Segment(p, V(0.5f, 0.56f), V(0.58f, 0.9f), Line));
        d = MathF.Min(d, Segment(p, V(0.5f, 0.32f), V(0.36f, 0.56f), Line * 0.9f));
        d = MathF.Min(d, Segment(p, V(0.5f, 0.32f), V(0.64f, 0.56f), Line * 0.9f));
        return d;
    }

    private static PictureImage Flashlight(bool on)
    {
        const int size = 128;
        var c = new PixelCanvas(size, size);
        // The beam goes first so that the body covers its narrow end. Its alpha falls with x, from
        // about 0.36 at the lens to 0.14 at the far side, and the last four numbers limit painting
        // to the area around it.
        if (on)
            c.Paint(p => Polygon(p, [V(0.55f, 0.3f), V(0.95f, 0.05f), V(0.95f, 0.75f), V(0.55f, 0.5f)]),
                p => new Vector4(1f, 0.93f, 0.6f, 0.55f * (1.2f - p.X)), 3f, 0.5f, 0f, 1f, 0.8f);
        // Barrel and flared head as one union, so no rim is drawn where they meet.
        float Body(Vector2 p) => MathF.Min(Box(p, V(0.32f, 0.4f), V(0.22f, 0.07f), 0.03f),
            Polygon(p, [V(0.5f, 0.33f), V(0.6f, 0.27f), V(0.6f, 0.53f), V(0.5f, 0.47f)]));
        c.Icon(Body, White, Rim, Outline);
        c.Fill(p => Box(p, V(0.3f, 0.4f), V(0.04f, 0.03f), 0.01f), on ? new Vector4(0.3f, 0.8f, 0.35f, 1f)
            : new Vector4(0.35f, 0.3f, 0.3f, 1f));
        // Painted last, so the red stroke crosses the finished flashlight.
        if (!on) c.Icon(p => Segment(p, V(0.15f, 0.8f), V(0.85f, 0.15f), 0.07f), Blood, Rim, Outline * 0.6f);
        return new PictureImage(c.ToRgba8(), size, size);
    }

    /// <summary>
    /// Box, arrow and floor are merged into one shape. The stem runs to y 0.72, past the top of the
    /// arrow head at 0.66, so the two join, while the box ends at 0.41 and stays separate.
    /// </summary>
    private static float DropShape(Vector2 p)
    {
        float box = Box(p, V(0.5f, 0.28f), V(0.17f, 0.13f), 0.03f);
        float stem = Segment(p, V(0.5f, 0.48f), V(0.5f, 0.72f), 0.1f);
        float head = Polygon(p, [V(0.32f, 0.66f), V(0.68f, 0.66f), V(0.5f, 0.88f)]);
        float floor = Segment(p, V(0.18f, 0.93f), V(0.82f, 0.93f), 0.04f);
        return MathF.Min(MathF.Min(box, stem), MathF.Min(head, floor));
    }

    /// <summary>
    /// Cuts two door openings out of a solid box: the greater of outer and -inner is inside only
    /// where the point is in the box and in neither opening. A post from x 0.47 to 0.53 remains
    /// between the doors.
    /// </summary>
    private static float CabinetShape(Vector2 p)
    {
        float outer = Box(p, V(0.5f, 0.5f), V(0.3f, 0.38f), 0.03f);
        float inner = MathF.Min(Box(p, V(0.355f, 0.5f), V(0.115f, 0.32f), 0.01f),
            Box(p, V(0.645f, 0.5f), V(0.115f, 0.32f), 0.01f));
        float frame = MathF.Max(outer, -inner);
        float knobs = MathF.Min(Circle(p, V(0.44f, 0.5f), 0.03f), Circle(p, V(0.56f, 0.5f), 0.03f));
        // The knobs lie within the openings, so they must be added after the cut, or it would
        // remove them.
        return MathF.Min(frame, knobs);
    }

    /// <summary>
    /// Compares the distance from the centre with a radius that depends on the angle, then cuts out
    /// a round hole.
    /// </summary>
    private static float Gear(Vector2 p)
    {
        var c = V(0.5f, 0.5f);
        var d = p - c;
        float ang = MathF.Atan2(d.Y, d.X);
        // The cosine of eight times the angle is positive in eight sectors, giving eight teeth:
        // radius 0.37 there and 0.31 between them. The maximum with 0 keeps the negative half from
        // shrinking the gaps further.
        float teeth = 0.31f + 0.06f * MathF.Max(0, MathF.Sign(MathF.Cos(ang * 8)));
        float body = d.Length() - teeth;
        return MathF.Max(body, -Circle(p, c, 0.12f));
    }

    private static PictureImage JoystickBase()
    {
        const int size = 256;
        var c = new PixelCanvas(size, size);
        c.Fill(p => Circle(p, V(0.5f, 0.5f), 0.47f), new Vector4(0.05f, 0.05f, 0.05f, 0.35f));
        c.Fill(p => Ring(p, V(0.5f, 0.5f), 0.45f, 0.025f), new Vector4(0.9f, 0.88f, 0.85f, 0.55f));
        for (int i = 0; i < 4; i++)
        {
            // Quarter turns give right, down, left and up, since y grows downwards. For i = 0 the
            // tip is at (0.9, 0.5) and the base corners are at (0.84, 0.46) and (0.84, 0.54),
            // inside the ring.
            float a = i * MathF.PI / 2;
            var dir = V(MathF.Cos(a), MathF.Sin(a));
            var tip = V(0.5f, 0.5f) + dir * 0.4f;
            var side = V(-dir.Y, dir.X) * 0.04f;
            var b = V(0.5f, 0.5f) + dir * 0.34f;
            c.Fill(p => Polygon(p, [tip, b + side, b - side]), new Vector4(0.9f, 0.88f, 0.85f, 0.5f));
        }
        return new PictureImage(c.ToRgba8(), size, size);
    }

    private static PictureImage JoystickKnob()
    {
        const int size = 128;
        var c = new PixelCanvas(size, size);
        c.Fill(p => Circle(p, V(0.5f, 0.5f), 0.46f), new Vector4(0.05f, 0.05f, 0.05f, 0.6f));
        // A smaller disc over the dark one leaves a dark rim. Shading is measured from a point up
        // and left of the centre, so the knob looks round and lit from there.
        c.Paint(p => Circle(p, V(0.5f, 0.5f), 0.42f),
            p => Vector4.Lerp(new Vector4(0.85f, 0.83f, 0.8f, 0.85f), new Vector4(0.45f, 0.43f, 0.4f, 0.85f),
                Math.Clamp(Vector2.Distance(p, V(0.4f, 0.38f)) * 1.6f, 0, 1)), 1f, 0, 0, 1, 1);
        return new PictureImage(c.ToRgba8(), size, size);
    }

    /// <summary>
    /// A dark rounded frame with a thin rim, drawn as a nine-slice so it stretches to any panel without bending its
    /// corners.
    /// </summary>
    private static PictureImage Frame(Vector4 fill, Vector4 rim, int size, int border)
    {
        var c = new PixelCanvas(size, size);
        // The corner radius is 0.7 of the border, so the curves stay within the corner slices,
        // which are not stretched. For the panel that is 33.6 pixels; the fill's curve ends about
        // 41 pixels in, short of the border of 48.
        float r = border / (float)size * 0.7f;
        c.Fill(p => Box(p, V(0.5f, 0.5f), V(0.49f, 0.49f), r), new Vector4(0, 0, 0, 0.5f), 4f);
        // Brightens the top and darkens the bottom by up to 15 percent; the factor for alpha stays
        // 1, so the frame is equally opaque all over.
        c.Paint(p => Box(p, V(0.5f, 0.5f), V(0.47f, 0.47f), r),
            p => fill * new Vector4(1.15f - 0.3f * p.Y, 1.15f - 0.3f * p.Y, 1.15f - 0.3f * p.Y, 1f), 1f, 0, 0, 1, 1);
        // The absolute value turns the filled box into its outline, and subtracting RimWidth gives
        // that line its thickness.
        c.Fill(p => MathF.Abs(Box(p, V(0.5f, 0.5f), V(RimHalf, RimHalf), r * 0.8f)) - RimWidth, rim);
        return new PictureImage(c.ToRgba8(), size, size, border, FrameRimInset);
    }

    private static PictureImage BookPage()
    {
        const int size = 512;
        var c = new PixelCanvas(size, size);
        c.Paint(p => Box(p, V(0.5f, 0.5f), V(0.48f, 0.48f), 0.02f), p =>
        {
            float n = Render.Noise.Fbm(p.X, p.Y, 6, 4, 61);
            // Rises from 0 at the page's edge to 1 about 0.07 further in (1 / 14), and below it
            // drives the darkening: colours are multiplied by 0.55 at the edge and by 1 inside.
            float edge = Math.Clamp(Box(p, V(0.5f, 0.5f), V(0.48f, 0.48f)) * -14f, 0, 1);
            float tone = 0.72f + 0.18f * n;
            float burn = 1f - 0.45f * (1f - edge);
            return new Vector4(tone * burn, tone * 0.9f * burn, tone * 0.72f * burn, 1f);
        }, 1f, 0, 0, 1, 1);
        // An old stain and a faint red smear.
        c.Fill(p => Circle(p, V(0.78f, 0.2f), 0.09f), new Vector4(0.45f, 0.33f, 0.2f, 0.18f), 30f);
        c.Fill(p => Segment(p, V(0.1f, 0.88f), V(0.3f, 0.82f), 0.03f), new Vector4(0.45f, 0.05f, 0.04f, 0.25f), 8f);
        return new PictureImage(c.ToRgba8(), size, size, 40);
    }

    /// <summary>Size of the advert card's picture, pixels: the shape of the strip the card draws it into.</summary>
    public const int AdvertWidth = 1280, AdvertHeight = 300;

    /// <summary>
    /// The advert card's picture: the block at night from across the street. A blue night sky with stars and the moon,
    /// the roofs of the street behind, the block's front with framed windows (lit rooms behind curtains, a figure or
    /// two, a television's blue, dark panes catching the sky, the one red window), two street lamps throwing cones and
    /// pools of light on the pavement, and a low fog.
    /// </summary>
    private static PictureImage AdvertPicture()
    {
        const int w = AdvertWidth, h = AdvertHeight;
        var c = new PixelCanvas(w, h);
        float aspect = h / (float)w;
        float ground = aspect * 0.86f;
        c.Paint(_ => -1, p =>
        {
            float t = p.Y / ground;
            var sky = Vector4.Lerp(new Vector4(0.015f, 0.025f, 0.07f, 1f), new Vector4(0.07f, 0.085f, 0.13f, 1f), t * t);
            // A faint glow of the moon across the sky round it.
            float m = MathF.Exp(-Vector2.Distance(p, V(0.86f, 0.05f)) * 9f);
            return sky + new Vector4(0.05f, 0.05f, 0.045f, 0) * m;
        }, 1f, 0, 0, 1, 1);
        for (int i = 0; i < 90; i++)
        {
            var at = V(Render.Noise.Hash(i, 1, 31), Render.Noise.Hash(i, 2, 31) * ground * 0.7f);
            float b = 0.25f + 0.6f * Render.Noise.Hash(i, 3, 31);
            c.Paint(q => Circle(q, at, 0.0007f), _ => new Vector4(0.8f, 0.82f, 0.9f, b), 1.5f, at.X - 0.004f,
                at.Y / aspect - 0.02f, at.X + 0.004f, at.Y / aspect + 0.02f);
        }
        c.Fill(q => Circle(q, V(0.86f, 0.05f), 0.017f), new Vector4(0.86f, 0.84f, 0.74f, 1f));
        c.Fill(q => Circle(q, V(0.866f, 0.046f), 0.014f), new Vector4(0.7f, 0.7f, 0.64f, 0.35f));

        // The street's roofs behind, in three greys of distance, a few windows still lit.
        for (int i = 0; i < 24; i++)
        {
            float x0 = i / 24f - 0.01f, x1 = (i + 1) / 24f + 0.01f;
            float top = ground - (0.05f + 0.06f * Render.Noise.Hash(i, 7, 3));
            var col = new Vector4(0.028f, 0.034f, 0.052f, 1f);
            c.Paint(q => Box(q, V((x0 + x1) / 2, (top + ground) / 2), V((x1 - x0) / 2, (ground - top) / 2)), _ => col,
                1f, x0, top / aspect, x1, 1);
            if (Render.Noise.Hash(i, 8, 3) > 0.55f)
            {
                var lit = V(x0 + (x1 - x0) * (0.3f + 0.4f * Render.Noise.Hash(i, 9, 3)), top + 0.015f);
                c.Paint(q => Box(q, lit, V(0.003f, 0.004f)), _ => new Vector4(0.6f, 0.45f, 0.22f, 0.8f), 1f,
                    lit.X - 0.01f, lit.Y / aspect - 0.05f, lit.X + 0.01f, lit.Y / aspect + 0.05f);
            }
        }

        // The block: its front fills the middle, storey on storey up past the top of the picture.
        const float left = 0.3f, right = 0.7f;
        const int floors = 5, cols = 8;
        float storey = ground / (floors - 0.6f);
        c.Paint(q => Box(q, V((left + right) / 2, ground / 2), V((right - left) / 2, ground / 2)), q =>
        {
            // Stained concrete: streaks running down from the sills.
            float n = Render.Noise.Value(q.X, q.Y * 0.15f, 256, 5) * 0.6f + Render.Noise.Value(q.X, q.Y, 512, 6) * 0.4f;
            return (new Vector4(0.045f, 0.045f, 0.05f, 1f) * (0.75f + 0.5f * n)) with { W = 1f };
        }, 1f, left, 0, right, ground / aspect);
        float cw = (right - left) / cols;
        for (int f = 0; f < floors; f++)
        {
            float slab = ground - storey * (f + 1) + storey * 0.06f;
            c.Paint(q => Box(q, V((left + right) / 2, slab), V((right - left) / 2 + 0.004f, storey * 0.035f)),
                _ => new Vector4(0.07f, 0.07f, 0.075f, 1f), 1f, left - 0.01f, (slab - 0.02f) / aspect, right + 0.01f,
                (slab + 0.02f) / aspect);
            for (int k = 0; k < cols; k++)
                Window(c, V(left + cw * (k + 0.5f), ground - storey * (f + 0.45f)), V(cw * 0.3f, storey * 0.26f),
                    f, k, aspect);
        }
        // The gate at the foot of the block, lit from above.
        var gate = V(0.5f, ground - storey * 0.2f);
        c.Paint(q => Box(q, gate, V(cw * 0.45f, storey * 0.2f)), q =>
        {
            float bars = MathF.Abs(MathF.Sin(q.X * 900f)) > 0.85f ? 0.02f : 0.06f;
            return new Vector4(bars * 1.2f, bars, bars * 0.8f, 1f);
        }, 1f, gate.X - cw, (gate.Y - storey * 0.25f) / aspect, gate.X + cw, (gate.Y + storey * 0.25f) / aspect);

        // The pavement and the kerb.
        c.Paint(_ => -1, q => (new Vector4(0.05f, 0.05f, 0.055f, 1f) * (0.85f + 0.3f * Render.Noise.Value(q.X,
            q.Y, 256, 11))) with
        { W = 1f }, 1f, 0, ground / aspect, 1, 1);
        c.Paint(q => Box(q, V(0.5f, ground + 0.004f), V(0.6f, 0.0015f)), _ => new Vector4(0.1f, 0.1f, 0.1f, 1f), 1f, 0,
            ground / aspect - 0.02f, 1, ground / aspect + 0.04f);

        // Street lamps: a pole, a hood, a cone of light in the fog and a pool on the pavement.
        foreach (float x in (ReadOnlySpan<float>)[0.17f, 0.83f])
        {
            var head = V(x, ground * 0.32f);
            var warm = new Vector4(1f, 0.78f, 0.45f, 1f);
            c.Paint(q =>
            {
                // A soft cone widening to the pavement.
                float t = (q.Y - head.Y) / (ground - head.Y);
                return t < 0 || t > 1.05f ? 1f : MathF.Abs(q.X - x) - (0.008f + t * 0.075f);
            }, q =>
            {
                float t = Math.Clamp((q.Y - head.Y) / (ground - head.Y), 0, 1);
                float edge = 1f - Math.Clamp(MathF.Abs(q.X - x) / (0.008f + t * 0.075f), 0, 1);
                return warm with { W = 0.16f * edge * (1.1f - t * 0.6f) };
            }, 40f, x - 0.1f, head.Y / aspect, x + 0.1f, 1);
            c.Paint(q => (MathF.Sqrt(MathF.Pow((q.X - x) / 0.11f, 2) + MathF.Pow((q.Y - ground - 0.012f) / 0.012f, 2)) - 1f) * 0.01f,
                q => warm with
                {
                    W = 0.3f * (1f - Math.Clamp(Vector2.Distance(new Vector2((q.X - x) / 0.11f,
                    (q.Y - ground - 0.012f) / 0.012f), Vector2.Zero), 0, 1))
                }, 1f, x - 0.12f, ground / aspect, x + 0.12f, 1);
            c.Paint(q => Segment(q, V(x, head.Y), V(x, ground + 0.01f), 0.0022f), _ => new Vector4(0.015f, 0.015f,
                0.018f, 1f), 1f, x - 0.01f, 0, x + 0.01f, 1);
            c.Paint(q => Segment(q, V(x - 0.012f, head.Y - 0.002f), V(x + 0.012f, head.Y - 0.002f), 0.004f),
                _ => new Vector4(0.02f, 0.02f, 0.022f, 1f), 1f, x - 0.02f, 0, x + 0.02f, head.Y / aspect + 0.05f);
            c.Paint(q => Circle(q, head + V(0, 0.002f), 0.004f), _ => new Vector4(1f, 0.92f, 0.7f, 1f), 1f, x - 0.01f, 0,
                x + 0.01f, head.Y / aspect + 0.05f);
            c.Paint(q => Circle(q, head, 0.03f), q => warm with { W = 0.35f * MathF.Exp(-Vector2.Distance(q, head) * 120f) },
                1f, x - 0.04f, 0, x + 0.04f, head.Y / aspect + 0.15f);
        }

        // Low fog over the street.
        c.Paint(_ => -1, q => new Vector4(0.16f, 0.18f, 0.2f, Math.Clamp((q.Y / aspect - 0.7f) * 1.2f, 0, 0.3f)), 1f, 0,
            0.65f, 1, 1);
        return new PictureImage(c.ToRgba8(), w, h);
    }

    /// <summary>
    /// One window of the block's front at <paramref name="at"/>, <paramref name="half"/> its half size: a frame with a
    /// cross bar, and behind the glass what storey <paramref name="floor"/>, column <paramref name="col"/> holds.
    /// </summary>
    private static void Window(PixelCanvas c, Vector2 at, Vector2 half, int floor, int col, float aspect)
    {
        float x0 = at.X - half.X * 1.6f, x1 = at.X + half.X * 1.6f;
        float y0 = (at.Y - half.Y * 1.6f) / aspect, y1 = (at.Y + half.Y * 1.6f) / aspect;
        float roll = Render.Noise.Hash(floor, col, 17);
        bool red = floor == 3 && col == 5;
        bool lit = red || roll > 0.62f;
        bool tv = !lit && roll > 0.52f;
        // Warm or cooler lamps, brighter towards the sill where the lamp stands.
        var room = red ? new Vector4(0.62f, 0.06f, 0.03f, 1f)
            : lit ? Vector4.Lerp(new Vector4(0.78f, 0.55f, 0.25f, 1f), new Vector4(0.7f, 0.66f, 0.52f, 1f),
                Render.Noise.Hash(floor, col, 18))
            : tv ? new Vector4(0.12f, 0.18f, 0.32f, 1f) : new Vector4(0.025f, 0.03f, 0.045f, 1f);
        bool figure = lit && !red && Render.Noise.Hash(floor, col, 19) > 0.78f;
        float curtains = lit ? 0.25f + 0.2f * Render.Noise.Hash(floor, col, 20) : 0.15f;
        c.Paint(q => Box(q, at, half), q =>
        {
            float u = (q.X - at.X) / half.X, v = (q.Y - at.Y) / half.Y;
            var col4 = room * (0.75f + 0.35f * (v * 0.5f + 0.5f));
            // Dark panes catch a little of the sky at their top.
            if (!lit && !tv) col4 += new Vector4(0.03f, 0.035f, 0.05f, 0) * Math.Clamp(-v, 0, 1);
            // Curtains drawn part-way from each side, with folds.
            float side = 1f - MathF.Abs(u);
            if (side < curtains)
            {
                float fold = 0.8f + 0.2f * MathF.Sin(u * 40f);
                col4 = (lit ? room * 0.55f : room * 0.8f) * fold;
            }
            // Somebody standing in the room: a head and shoulders against the lamp.
            if (figure)
            {
                var f = new Vector2(u * half.X, v * half.Y) - new Vector2(half.X * 0.15f, half.Y * 0.05f);
                float d = MathF.Min(Vector2.Distance(f, new Vector2(0, -half.Y * 0.25f)) - half.Y * 0.22f,
                    Box(f, new Vector2(0, half.Y * 0.55f), new Vector2(half.X * 0.38f, half.Y * 0.45f), half.X * 0.2f));
                if (d < 0) col4 = new Vector4(0.03f, 0.02f, 0.02f, 1f);
            }
            return col4 with { W = 1f };
        }, 1f, x0, y0, x1, y1);
        // The frame and its cross bar.
        var frame = new Vector4(0.09f, 0.085f, 0.08f, 1f);
        c.Paint(q => MathF.Abs(Box(q, at, half)) - half.X * 0.08f, _ => frame, 1f, x0, y0, x1, y1);
        c.Paint(q => MathF.Min(Box(q, at, V(half.X * 0.05f, half.Y)), Box(q, at - V(0, half.Y * 0.25f),
            V(half.X, half.Y * 0.05f))), _ => frame, 1f, x0, y0, x1, y1);
        // A sill below, and the lit room's light spilling on the wall round it.
        c.Paint(q => Box(q, at + V(0, half.Y * 1.12f), V(half.X * 1.2f, half.Y * 0.08f)),
            _ => new Vector4(0.08f, 0.08f, 0.085f, 1f), 1f, x0, y0, x1, y1 + 0.05f);
        if (lit)
            c.Paint(q => Box(q, at, half * 1.5f), q => room with
            {
                W = 0.12f * MathF.Exp(-MathF.Max(0, Box(q, at, half)) * 160f)
            }, 1f, x0, y0, x1, y1);
    }

    /// <summary>The window icon drawn at <paramref name="size"/> pixels a side (the release's icon files).</summary>
    public static PictureImage Icon(int size) => WindowIconPicture(size);

    /// <summary>A dark tower block on a square, one window lit red.</summary>
    private static PictureImage WindowIconPicture(int size = 64)
    {
        var c = new PixelCanvas(size, size);
        c.Fill(p => Box(p, V(0.5f, 0.5f), V(0.47f, 0.47f), 0.12f), new Vector4(0.1f, 0.11f, 0.1f, 1f));
        c.Fill(p => Box(p, V(0.5f, 0.56f), V(0.24f, 0.34f), 0.01f), new Vector4(0.02f, 0.02f, 0.025f, 1f));
        for (int f = 0; f < 4; f++)
            for (int k = 0; k < 3; k++)
            {
                // The red window must be tested first, because (1 + 2) % 3 is also 0 and would
                // make it a warm one. Three others turn out warm.
                var col = f == 1 && k == 2 ? new Vector4(0.85f, 0.1f, 0.05f, 1f) : (f + k) % 3 == 0
                    ? new Vector4(0.7f, 0.58f, 0.3f, 1f) : new Vector4(0.12f, 0.12f, 0.12f, 1f);
                // Columns fall at x 0.36, 0.5 and 0.64 and rows from y 0.34 to 0.79, within the
                // tower drawn before.
                var centre = V(0.36f + k * 0.14f, 0.34f + f * 0.15f);
                c.Fill(p => Box(p, centre, V(0.04f, 0.045f)), col);
            }
        return new PictureImage(c.ToRgba8(), size, size);
    }

    private static PictureImage FlagEnglish()
    {
        const int w = 192, h = 128;
        var c = new PixelCanvas(w, h);
        float a = h / (float)w;
        var navy = new Vector4(0.05f, 0.13f, 0.4f, 1f);
        var red = new Vector4(0.78f, 0.07f, 0.12f, 1f);
        var white = new Vector4(0.97f, 0.97f, 0.97f, 1f);
        c.Fill(p => Box(p, V(0.5f, a / 2), V(0.5f, a / 2)), navy);
        // The diagonals end at y = a, the bottom edge in width units, so they run exactly from
        // corner to corner. The narrower red pair on top leaves white borders.
        c.Fill(p => MathF.Min(Segment(p, V(0, 0), V(1, a), 0.12f), Segment(p, V(1, 0), V(0, a), 0.12f)), white);
        c.Fill(p => MathF.Min(Segment(p, V(0, 0), V(1, a), 0.04f), Segment(p, V(1, 0), V(0, a), 0.04f)), red);
        // The upright cross comes after the diagonals so that it covers their meeting point. With
        // red half as thick as 0.065 inside white at 0.11, a white strip of 0.045 shows on each
        // side.
        c.Fill(p => MathF.Min(Box(p, V(0.5f, a / 2), V(0.5f, 0.11f)), Box(p, V(0.5f, a / 2), V(0.11f, a / 2))), white);
        c.Fill(p => MathF.Min(Box(p, V(0.5f, a / 2), V(0.5f, 0.065f)), Box(p, V(0.5f, a / 2), V(0.065f, a / 2))), red);
        return new PictureImage(c.ToRgba8(), w, h);
    }

    private static PictureImage FlagKorean()
    {
        const int w = 192, h = 128;
        var c = new PixelCanvas(w, h);
        float a = h / (float)w;
        var centre = V(0.5f, a / 2);
        c.Fill(p => Box(p, centre, V(0.5f, a / 2)), new Vector4(0.98f, 0.98f, 0.98f, 1f));
        float r = a * 0.25f;
        var red = new Vector4(0.8f, 0.08f, 0.15f, 1f);
        var blue = new Vector4(0.0f, 0.22f, 0.6f, 1f);
        // With a = 2/3 this is (1, 1) normalised, a line falling to the right at 45 degrees. Unit
        // length matters: the dot product with its perpendicular is then a true distance.
        var axis = Vector2.Normalize(V(1, a * 1.5f));
        var perp = V(-axis.Y, axis.X);
        // The taegeuk: red above the tilted axis, blue below, with the two small swirls.
        c.Fill(p => Circle(p, centre, r), blue);
        // The greater of the two distances keeps the part of the disc where the dot product is
        // negative, up and to the right of the axis.
        c.Fill(p => MathF.Max(Circle(p, centre, r), Vector2.Dot(p - centre, perp)), red);
        // Two discs of half the radius, centred on the axis, bend the straight border into an S.
        // They have to follow the half disc, which would otherwise cover part of the blue one.
        c.Fill(p => Circle(p, centre - axis * r * 0.5f, r * 0.5f), blue);
        c.Fill(p => Circle(p, centre + axis * r * 0.5f, r * 0.5f), red);
        // The four trigrams, black bars at the corners.
        var black = new Vector4(0.05f, 0.05f, 0.05f, 1f);
        Vector2[] corners = [V(0.2f, a * 0.22f), V(0.8f, a * 0.22f), V(0.2f, a * 0.78f), V(0.8f, a * 0.78f)];
        for (int i = 0; i < 4; i++)
        {
            var k = corners[i];
            // Points from the flag's centre out to the corner. The bars lie across this direction,
            // so each group is turned to face the centre.
            var dir = Vector2.Normalize(k - centre);
            var along = V(-dir.Y, dir.X);
            for (int bar = 0; bar < 3; bar++)
            {
                // Places the three bars at -0.035, 0 and +0.035 from the group's middle, the first
                // nearest the centre of the flag.
                var bc = k + dir * (bar - 1) * 0.035f;
                bool broken = (i + bar) % 2 == 1;
                if (broken)
                {
                    // Two pieces whose ends stop 0.012 either side of the middle make the gap; the
                    // outer ends match those of an unbroken bar.
                    c.Fill(p => Segment(p, bc - along * 0.06f, bc - along * 0.012f, 0.022f), black, 1f);
                    c.Fill(p => Segment(p, bc + along * 0.012f, bc + along * 0.06f, 0.022f), black, 1f);
                }
                else c.Fill(p => Segment(p, bc - along * 0.06f, bc + along * 0.06f, 0.022f), black, 1f);
            }
        }
        return new PictureImage(c.ToRgba8(), w, h);
    }
}
