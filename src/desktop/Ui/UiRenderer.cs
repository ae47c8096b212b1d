using System.Numerics;
using System.Text;
using Raylib_cs;
using VoskarGame.Platform;
using PImage = VoskarGame.Platform.Image;
using RColor = Raylib_cs.Color;

namespace VoskarGame.Desktop.Ui;

/// <summary>
/// Draws the interface of the active scene over the 3D view, laid out in the reference resolution and scaled to the
/// target's height.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    private sealed class TextLines
    {
        public string Text = "";
        public byte[][] Lines = [];
        public Vector2[] Pens = [];
        public Rect Box, Ink;
        public float Size, VAlign;
        public uint Atlas;
        public TextAlign Align;
    }

    private readonly FontCache _fonts;
    private readonly Dictionary<string, (Texture2D Texture, int Border)> _pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<Label, TextLines> _lines = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, byte[]> _utf8 = new(StringComparer.Ordinal);
    private Scene? _scene;

    public UiRenderer(FontCache fonts)
    {
        _fonts = fonts;
        // Painting every picture takes over a second of CPU: do it on a worker while the title comes up, so neither
        // the first frame nor a later first use waits for more than the picture it needs. Uploads stay on this thread.
        foreach (var p in Art.AllPictures) _painted[p.Name] = new Lazy<PictureImage>(() => PictureArt.Draw(p.Name));
        var all = _painted.Values.ToArray();
        ThreadPool.UnsafeQueueUserWorkItem(_ => { foreach (var lazy in all) _ = lazy.Value; }, null);
    }

    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<PictureImage>> _painted =
        new(StringComparer.Ordinal);

    public GlyphSet Glyphs => _fonts.Glyphs;

    /// <summary>Collects the glyphs of a newly loaded scene and rebuilds the fonts if it brought new ones.</summary>
    public void Prepare(Scene? scene)
    {
        if (scene is not null && !ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _lines.Clear();
            Glyphs.AddScene(scene);
        }
        _fonts.Refresh();
    }

    public (Texture2D Texture, int Border) PictureOf(string name)
    {
        if (_pictures.TryGetValue(name, out var t)) return t;
        var img = _painted.GetOrAdd(name, n => new Lazy<PictureImage>(() => PictureArt.Draw(n))).Value;
        var tex = Render.Renderer.UploadTexture(img.Rgba, img.Width, img.Height, mipmaps: img.NineSliceBorder == 0);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        t = (tex, img.NineSliceBorder);
        _pictures[name] = t;
        return t;
    }

    /// <summary>The scene last drawn and its play level's record (null outside the play level).</summary>
    private Scene? _recordScene;
    private State.DataController? _record;

    /// <summary>
    /// Draws every visible widget of <paramref name="scene"/> onto the current target of the given size (the window's
    /// shape, at any multiple of its size).
    /// </summary>
    public void Draw(Scene scene, int targetWidth, int targetHeight, bool touchControls = true)
    {
        float k = UISystem.ScaleFor(targetWidth, targetHeight);
        var list = scene.UI.DrawList();
        if (!ReferenceEquals(scene, _recordScene)) (_recordScene, _record) = (scene, DesktopOverlay.Record(scene));
        var dc = _record;
        bool scare = DesktopOverlay.Scare(dc);
        bool newGlyphs = false;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Label l) newGlyphs |= Glyphs.Add(l.Text);
        if (newGlyphs) _fonts.Refresh();

        var hovered = scene.UI.Hovered;
        var focused = scene.UI.Focused;
        for (int i = 0; i < list.Count; i++)
        {
            var g = list[i];
            if (!DesktopOverlay.Drawn(g, touchControls, scare)) continue;
            var r = Scale(scene.UI.RectOf(g), k);
            switch (g)
            {
                case Label l: DrawLabel(l, r, k); break;
                case PImage img:
                    bool lit = (hovered is Button b && ReferenceEquals(b.TargetGraphic, img))
                        || (focused is Button f && ReferenceEquals(f.TargetGraphic, img));
                    DrawImage(img, r, k, lit);
                    break;
                case Slider s: DrawSlider(s, r, ReferenceEquals(hovered, s) || ReferenceEquals(focused, s)); break;
                case Toggle t: DrawToggle(t, r, ReferenceEquals(hovered, t) || ReferenceEquals(focused, t)); break;
                case Joystick j: DrawJoystick(j, r, k); break;
                case LookPad: break; // an invisible touch area
            }
        }
        var canvas = scene.UI.CanvasRect;
        foreach (var icon in DesktopOverlay.StateIcons(dc, new Vector2(canvas.Width, canvas.Height), touchControls))
            DrawIcon(icon, k);
    }

    /// <summary>A state icon on a dark round plate; the stamina's with its bar beside it.</summary>
    private void DrawIcon(DesktopOverlay.Icon icon, float k)
    {
        var r = Scale(icon.Rect, k);
        Raylib.DrawRectangleRounded(r, 0.5f, 8, new RColor(5, 5, 5, 170));
        float s = r.Height;
        var (tex, _) = PictureOf(icon.Picture);
        float pad = s * 0.12f;
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height),
            new Rectangle(r.X + pad, r.Y + pad, s - 2 * pad, s - 2 * pad), Vector2.Zero, 0, new RColor(240, 235, 225, 235));
        if (icon.Fill is not { } fill) return;
        var bar = new Rectangle(r.X + s + 4 * k, r.Y + s * 0.38f, r.Width - s - 16 * k, s * 0.24f);
        Raylib.DrawRectangleRec(bar, new RColor(30, 30, 30, 220));
        Raylib.DrawRectangleRec(bar with { Width = bar.Width * fill }, new RColor(191, 178, 89, 235));
    }

    private static Rectangle Scale(Rect r, float k) => new(r.X * k, r.Y * k, r.Width * k, r.Height * k);

    public static RColor ToColor(Vector4 c) =>
        new((byte)Math.Clamp(c.X * 255f, 0, 255), (byte)Math.Clamp(c.Y * 255f, 0, 255),
            (byte)Math.Clamp(c.Z * 255f, 0, 255), (byte)Math.Clamp(c.W * 255f, 0, 255));

    private void DrawLabel(Label l, Rectangle r, float k)
    {
        if (string.IsNullOrEmpty(l.Text)) return;
        if (!_lines.TryGetValue(l, out var cache)) _lines[l] = cache = new TextLines();
        float size = Math.Max(1f, l.FontSize * k);
        var font = _fonts.Pick(l.Font?.Name, size);
        var box = new Rect(r.X, r.Y, r.Width, r.Height);
        // Lines longer than the label's rectangle wrap at spaces (book pages, descriptions); the block is placed by its ink.
        if (!ReferenceEquals(cache.Text, l.Text) || cache.Box != box || cache.Size != size
            || cache.Atlas != font.Texture.Id
            || cache.Align != l.Align || cache.VAlign != l.VerticalAlign)
        {
            cache.Text = l.Text;
            cache.Box = box;
            cache.Size = size;
            cache.Atlas = font.Texture.Id;
            cache.Align = l.Align;
            cache.VAlign = l.VerticalAlign;
            var lines = TextLayout.Lines(new FontMetrics(font), l.Text, size, r.Width);
            (cache.Pens, cache.Ink) =
                TextLayout.Place(new FontMetrics(font), lines, size, box, l.Align, l.VerticalAlign);
            cache.Lines = lines.Select(s => Encoding.UTF8.GetBytes(s + "\0")).ToArray();
        }
        if (l.PlateColor.W > 0) DrawPlate(cache.Ink, l.PlatePadding * k, ToColor(l.PlateColor));
        DrawLines(font, cache.Lines, cache.Pens, size, ToColor(l.Color));
    }

    /// <summary>A rounded dark plate behind a text's ink, so it reads on whatever the view shows behind it.</summary>
    private static void DrawPlate(Rect ink, float pad, RColor colour)
    {
        var plate = new Rectangle(ink.X - pad * 1.6f, ink.Y - pad, ink.Width + pad * 3.2f, ink.Height + pad * 2);
        Raylib.DrawRectangleRounded(plate, 0.5f, 8, colour);
    }

    /// <summary>Splits a text at CR LF, lone LF or lone CR.</summary>
    public static string[] SplitLines(string text) => TextLayout.SplitLines(text);

    private static void DrawLines(Font font, byte[][] lines, Vector2[] pens, float size, RColor color)
    {
        float spacing = size * TextLayout.SpacingFactor;
        for (int i = 0; i < lines.Length; i++)
            fixed (byte* b = lines[i]) Raylib.DrawTextEx(font, (sbyte*)b, pens[i], size, spacing, color);
    }

    /// <summary>One line of text in a box, placed by its ink (the advert's texts).</summary>
    private static void DrawLine(Font font, string text, byte[] bytes, Rectangle r, float size, RColor color)
    {
        var (pens, _) = TextLayout.Place(new FontMetrics(font), [text], size,
            new Rect(r.X, r.Y, r.Width, r.Height), TextAlign.Center, 0.5f);
        DrawLines(font, [bytes], pens, size, color);
    }

    /// <summary>
    /// Draws one line of text (cached as UTF-8) centred at the bottom of the target on a dark plate: the key hint where
    /// a scene has no label for it.
    /// </summary>
    public void DrawCaption(string text, string? font, int targetWidth, int targetHeight, float refSize,
        float bottomMargin, RColor color, RColor plate)
    {
        float k = UISystem.ScaleFor(targetWidth, targetHeight);
        if (!_utf8.TryGetValue(text, out var bytes)) _utf8[text] = bytes = Encoding.UTF8.GetBytes(text + "\0");
        float size = refSize * k;
        var r = new Rect(0, targetHeight - (bottomMargin + refSize) * k, targetWidth, refSize * k);
        var f = _fonts.Pick(font, size);
        var (pens, ink) = TextLayout.Place(new FontMetrics(f), [text], size, r, TextAlign.Center, 0.5f);
        DrawPlate(ink, refSize * 0.3f * k, plate);
        DrawLines(f, [bytes], pens, size, color);
    }

    /// <summary>How much a lit control (under the pointer) is brightened.</summary>
    private const float LitGain = 1.3f;
    private static readonly RColor LitEdge = new(255, 214, 160, 235);

    /// <summary>
    /// A control's tint under the pointer: brighter, in the same hue, so a chosen button (tinted) still reads as
    /// chosen while the pointer rests on it; the glow round it says it is under the pointer.
    /// </summary>
    internal static Vector4 LitTint(Vector4 c)
    {
        var rgb = new Vector3(c.X, c.Y, c.Z) * LitGain + new Vector3(0.02f);
        float top = Math.Max(rgb.X, Math.Max(rgb.Y, rgb.Z));
        if (top > 1f) rgb /= top;
        return new Vector4(rgb, c.W);
    }

    private void DrawImage(PImage img, Rectangle r, float k, bool lit = false)
    {
        var c = img.Color;
        if (lit) c = LitTint(c);
        var tint = ToColor(c);
        if (tint.A == 0) return;
        if (lit)
        {
            // A warm glow round the control, under its picture.
            var glow = new Rectangle(r.X - 4 * k, r.Y - 4 * k, r.Width + 8 * k, r.Height + 8 * k);
            float round = Math.Clamp(2 * Math.Max(img.CornerRadius, 14f) * k / Math.Max(1f,
                Math.Min(glow.Width, glow.Height)), 0f, 1f);
            Raylib.DrawRectangleRounded(glow, round, 8, new RColor(255, 190, 120, 70));
            Raylib.DrawRectangleRoundedLinesEx(glow, round, 8, Math.Max(2f, 3f * k), LitEdge);
        }
        if (img.Picture is { } pic)
        {
            var (tex, border) = PictureOf(pic.Name);
            var src = new Rectangle(0, 0, tex.Width, tex.Height);
            if (border > 0) DrawNineSlice(tex, border, r, k, tint);
            else Raylib.DrawTexturePro(tex, src, r, Vector2.Zero, 0, tint);
            return;
        }
        float radius = img.CornerRadius * k;
        if (radius > 0.5f)
        {
            float roundness = Math.Clamp(2 * radius / Math.Max(1f, Math.Min(r.Width, r.Height)), 0f, 1f);
            Raylib.DrawRectangleRounded(r, roundness, 8, tint);
        }
        else Raylib.DrawRectangleRec(r, tint);
    }

    /// <summary>
    /// The inside of a framed picture's rim when drawn over <paramref name="r"/> (window pixels) at <paramref
    /// name="k"/> window pixels per reference pixel: where a caption must stay. The whole rectangle for a picture
    /// without a frame.
    /// </summary>
    public static Rect FrameInside(string picture, int border, Rect r, float k)
    {
        float inset = PictureArt.FrameInset(picture);
        if (inset <= 0 || border <= 0) return r;
        float b = Math.Min(border * k, Math.Min(r.Width, r.Height) * 0.5f);
        float d = inset * b / border;
        return new Rect(r.X + d, r.Y + d, r.Width - 2 * d, r.Height - 2 * d);
    }

    /// <summary>
    /// A framed picture in nine slices: the corners and edges keep their shape, and the border is <paramref
    /// name="border"/> reference pixels wide, so the frame looks the same at every resolution (never more than half the
    /// rectangle).
    /// </summary>
    private static void DrawNineSlice(Texture2D tex, int border, Rectangle r, float k, RColor tint)
    {
        float b = Math.Min(border * k, Math.Min(r.Width, r.Height) * 0.5f);
        float tw = tex.Width, th = tex.Height;
        float[] sx = [0, border, tw - border, tw], sy = [0, border, th - border, th];
        float[] dx =
            [r.X, r.X + b, r.X + r.Width - b, r.X + r.Width], dy = [r.Y, r.Y + b, r.Y + r.Height - b, r.Y + r.Height];
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                var dst = new Rectangle(dx[i], dy[j], dx[i + 1] - dx[i], dy[j + 1] - dy[j]);
                if (dst.Width <= 0 || dst.Height <= 0) continue;
                Raylib.DrawTexturePro(tex, new Rectangle(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]), dst,
                    Vector2.Zero, 0, tint);
            }
    }

    private static void DrawSlider(Slider s, Rectangle r, bool lit = false)
    {
        var track = ToColor(s.Color * new Vector4(0.3f, 0.3f, 0.3f, 0.85f));
        var fill = ToColor(s.FillColor);
        float h = s.Interactable ? Math.Max(4f, r.Height * 0.28f) : r.Height;
        var bar = new Rectangle(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
        float f = Math.Clamp(s.Normalized, 0f, 1f);
        Raylib.DrawRectangleRounded(bar, 1f, 8, track);
        if (f > 0) Raylib.DrawRectangleRounded(bar with { Width = Math.Max(h, bar.Width * f) }, 1f, 8, fill);
        if (!s.Interactable) return;
        var knob = new Vector2(r.X + r.Width * f, r.Y + r.Height * 0.5f);
        float kr = r.Height * 0.42f;
        Raylib.DrawCircleV(knob, kr + 2, lit ? LitEdge : new RColor(0, 0, 0, 140));
        Raylib.DrawCircleV(knob, kr,
            ToColor(lit ? Vector4.Min(Vector4.One, s.Color * LitGain + new Vector4(0.15f)) : s.Color));
    }

    private static void DrawToggle(Toggle t, Rectangle r, bool lit = false)
    {
        float side = Math.Min(r.Width, r.Height) * 0.8f;
        var box = new Rectangle(r.X + (r.Height - side) * 0.5f, r.Y + (r.Height - side) * 0.5f, side, side);
        var col = lit ? LitEdge : ToColor(t.Color);
        Raylib.DrawRectangleRounded(box, 0.25f, 6, new RColor(10, 10, 10, 200));
        Raylib.DrawRectangleRoundedLinesEx(box, 0.25f, 6, Math.Max(2f, side * 0.07f), col);
        if (!t.IsOn) return;
        float th = Math.Max(2f, side * 0.12f);
        var a = new Vector2(box.X + side * 0.22f, box.Y + side * 0.52f);
        var b = new Vector2(box.X + side * 0.43f, box.Y + side * 0.73f);
        var c = new Vector2(box.X + side * 0.8f, box.Y + side * 0.28f);
        Raylib.DrawLineEx(a, b, th, col);
        Raylib.DrawLineEx(b, c, th, col);
    }

    private void DrawJoystick(Joystick j, Rectangle r, float k)
    {
        var tint = ToColor(j.Color);
        var (baseTex, _) = PictureOf(Art.JoystickBase.Name);
        var (knobTex, _) = PictureOf(Art.JoystickKnob.Name);
        Raylib.DrawTexturePro(baseTex, new Rectangle(0, 0, baseTex.Width, baseTex.Height), r, Vector2.Zero, 0, tint);
        float ks = Math.Min(r.Width, r.Height) * 0.45f;
        var c = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f) + j.KnobOffset * k;
        Raylib.DrawTexturePro(knobTex, new Rectangle(0, 0, knobTex.Width, knobTex.Height),
            new Rectangle(c.X - ks / 2, c.Y - ks / 2, ks, ks), Vector2.Zero, 0, tint);
    }

    /// <summary>The advert card's last line: a desktop player closes it with a click (or a key), a count beside.</summary>
    internal static string AdvertCloseHint(float shownFor, float showSeconds) =>
        $"click to close · {Math.Max(0, (int)MathF.Ceiling(showSeconds - shownFor))}";

    /// <summary>
    /// The house advert: a full-screen card over everything, with a countdown and a hint that a tap closes it.
    /// </summary>
    public void DrawAdvert(HouseAdvert ad, float shownFor, float showSeconds, int w, int h)
    {
        float k = UISystem.ScaleFor(w, h);
        Raylib.DrawRectangle(0, 0, w, h, new RColor(0, 0, 0, 235));
        var card = new Rectangle(w * 0.5f - 700 * k, h * 0.5f - 330 * k, 1400 * k, 660 * k);
        var (panel, border) = PictureOf(Art.Panel.Name);
        DrawNineSlice(panel, border, card, k, RColor.White);
        var (picture, _) = PictureOf(Art.AdvertArt.Name);
        // Drawn at its own shape: the picture is painted for this strip of the card.
        var art = new Rectangle(card.X + 60 * k, card.Y + 60 * k, card.Width - 120 * k, 300 * k);
        Raylib.DrawTexturePro(picture, new Rectangle(0, 0, picture.Width, picture.Height), art, Vector2.Zero, 0,
            RColor.White);
        DrawText(ad.Title, "englishfont", new Rectangle(card.X, card.Y + 380 * k, card.Width, 110 * k), 96 * k,
            new RColor(225, 215, 195, 255));
        DrawText(ad.Line, "englishfont", new Rectangle(card.X, card.Y + 490 * k, card.Width, 60 * k), 40 * k,
            new RColor(190, 180, 165, 255));
        DrawText(AdvertCloseHint(shownFor, showSeconds), "englishfont", new Rectangle(card.X, card.Y + 570 * k, card.Width, 50 * k),
            30 * k, new RColor(150, 140, 130, 255));
        DrawText("AD", "englishfont", new Rectangle(card.X + card.Width - 140 * k, card.Y + 20 * k, 100 * k, 40 * k),
            28 * k, new RColor(150, 140, 130, 255));
    }

    private void DrawText(string text, string font, Rectangle r, float size, RColor color)
    {
        Glyphs.Add(text);
        if (!_utf8.TryGetValue(text, out var bytes))
        {
            // Countdown texts change every second; keep the cache from growing without bound.
            if (_utf8.Count > 256) _utf8.Clear();
            _utf8[text] = bytes = Encoding.UTF8.GetBytes(text + "\0");
        }
        DrawLine(_fonts.Pick(font, size), text, bytes, r, size, color);
    }

    /// <summary>
    /// The crosshair while something is offered: the hand, with the bound key's name under it, at the middle of a target
    /// <paramref name="w"/> × <paramref name="h"/>.
    /// </summary>
    public void DrawOfferCrosshair(string keyName, int w, int h)
    {
        float k = UISystem.ScaleFor(w, h);
        float s = 54 * k;
        var c = new Vector2(w * 0.5f, h * 0.5f);
        var (tex, _) = PictureOf(Art.Interact.Name);
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height),
            new Rectangle(c.X - s / 2, c.Y - s / 2, s, s), Vector2.Zero, 0, new RColor(245, 235, 215, 235));
        if (keyName.Length == 0) return;
        // The key's name sits on the captions' dark plate: under the torch's spot a light letter alone is lost.
        float size = 28 * k;
        if (!_utf8.TryGetValue(keyName, out var bytes)) _utf8[keyName] = bytes = Encoding.UTF8.GetBytes(keyName + "\0");
        var f = _fonts.Pick("englishfont", size);
        var (pens, ink) = TextLayout.Place(new FontMetrics(f), [keyName], size,
            new Rect(c.X - 80 * k, c.Y + s / 2 + 4 * k, 160 * k, size), TextAlign.Center, 0.5f);
        DrawPlate(ink, size * 0.3f, new RColor(8, 7, 6, 200));
        DrawLines(f, [bytes], pens, size, new RColor(245, 235, 215, 255));
    }

    public void Dispose()
    {
        foreach (var (tex, _) in _pictures.Values) Raylib.UnloadTexture(tex);
        _pictures.Clear();
    }
}
