using System.Numerics;
using System.Text;
using Raylib_cs;
using VoskarGame.Platform;

namespace VoskarGame.Desktop.Ui;

/// <summary>
/// One glyph's box at the size its font was rasterised at: ink offset and size from the pen position at the line's top,
/// and the advance, pixels.
/// </summary>
internal readonly record struct GlyphBox(float OffsetX, float OffsetY, float Width, float Height, float Advance);

/// <summary>
/// The glyph boxes of one font at one base size, as the drawing uses them (so layout and drawing agree to the pixel).
/// </summary>
internal interface IGlyphMetrics
{
    /// <summary>Pixel size the boxes are given for.</summary>
    float BaseSize { get; }

    GlyphBox Box(int codepoint);
}

/// <summary>Glyph boxes read from a loaded raylib font (the atlas the text is drawn from).</summary>
internal sealed class FontMetrics(Font font) : IGlyphMetrics
{
    public float BaseSize => font.BaseSize;

    public unsafe GlyphBox Box(int codepoint)
    {
        int i = Raylib.GetGlyphIndex(font, codepoint);
        var g = font.Glyphs[i];
        var rec = font.Recs[i];
        return new GlyphBox(g.OffsetX, g.OffsetY, rec.Width, rec.Height, g.AdvanceX != 0 ? g.AdvanceX : rec.Width);
    }
}

/// <summary>Glyph boxes straight from a font file, without a window or GPU (for checking layouts).</summary>
internal sealed unsafe class FileMetrics : IGlyphMetrics
{
    private readonly Dictionary<int, GlyphBox> _boxes = new();
    private readonly byte[] _data;

    public FileMetrics(string path, int baseSize)
    {
        _data = File.ReadAllBytes(path);
        BaseSize = baseSize;
    }

    public float BaseSize { get; }

    public GlyphBox Box(int codepoint)
    {
        if (_boxes.TryGetValue(codepoint, out var box)) return box;
        int cp = codepoint;
        fixed (byte* d = _data)
        {
            var glyphs = Raylib.LoadFontData(d, _data.Length, (int)BaseSize, &cp, 1, FontType.Default);
            var g = glyphs[0];
            box = new GlyphBox(g.OffsetX, g.OffsetY, g.Image.Width, g.Image.Height, g.AdvanceX != 0 ? g.AdvanceX
                : g.Image.Width);
            Raylib.UnloadFontData(glyphs, 1);
        }
        _boxes[codepoint] = box;
        return box;
    }
}

/// <summary>
/// Where a line of text goes: its pen position and the bounds of its ink (the glyphs as drawn, not the font's em box).
/// A label placed in the middle of its rectangle is centred by its ink, so caps and descenders keep the same distance
/// from a button's frame; each font's own ascent and descent no longer push the word up or down.
/// </summary>
internal static class TextLayout
{
    /// <summary>Space between glyphs as a fraction of the size, as drawn.</summary>
    public const float SpacingFactor = 0.01f;

    /// <summary>
    /// Ink bounds of <paramref name="text"/> drawn <paramref name="size"/> pixels high with its pen at (0, 0), and its
    /// advance width.
    /// </summary>
    public static (Rect Ink, float Advance) Measure(IGlyphMetrics m, string text, float size)
    {
        float k = size / m.BaseSize, spacing = size * SpacingFactor;
        float x = 0, minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        bool any = false;
        foreach (var rune in text.EnumerateRunes())
        {
            var b = m.Box(rune.Value);
            if (b.Width > 0 && b.Height > 0 && !Rune.IsWhiteSpace(rune))
            {
                minX = Math.Min(minX, x + b.OffsetX * k);
                maxX = Math.Max(maxX, x + (b.OffsetX + b.Width) * k);
                minY = Math.Min(minY, b.OffsetY * k);
                maxY = Math.Max(maxY, (b.OffsetY + b.Height) * k);
            }
            x += b.Advance * k + spacing;
            any = true;
        }
        float advance = any ? x - spacing : 0;
        if (minX > maxX) return (new Rect(0, 0, 0, 0), advance);
        return (new Rect(minX, minY, maxX - minX, maxY - minY), advance);
    }

    public const float LineSpacing = 1.18f;

    /// <summary>
    /// Pen positions that put the lines into <paramref name="box"/>: each across by its advance (<paramref
    /// name="align"/>), one below the other <see cref="LineSpacing"/> sizes apart, and the block moved down so that its
    /// ink (from the first line's highest glyph to the last line's lowest) sits where <paramref name="valign"/> says (0
    /// top, 0.5 middle, 1 bottom). Returns the pens and the bounds of all the ink.
    /// </summary>
    public static (Vector2[] Pens, Rect Ink) Place(IGlyphMetrics m, IReadOnlyList<string> lines, float size,
        Rect box, TextAlign align, float valign)
    {
        var pens = new Vector2[lines.Count];
        if (lines.Count == 0) return (pens, new Rect(box.X, box.Y, 0, 0));
        float lineH = size * LineSpacing;
        float minX = float.MaxValue, maxX = float.MinValue, top = float.MaxValue, bottom = float.MinValue;
        var measured = new (Rect Ink, float Advance)[lines.Count];
        for (int i = 0; i < lines.Count; i++)
        {
            measured[i] = Measure(m, lines[i], size);
            var ink = measured[i].Ink;
            if (ink.Width <= 0 && ink.Height <= 0) continue;
            top = Math.Min(top, i * lineH + ink.Y);
            bottom = Math.Max(bottom, i * lineH + ink.Y + ink.Height);
        }
        if (top > bottom) { top = 0; bottom = size; }
        // Descenders count half: a word with a "g" or "y" sits a little lower than its ink alone would put it, so a row
        // of captions keeps one line of letters, yet the tail stays well inside the frame.
        var h = m.Box('H');
        float baseline = (lines.Count - 1) * lineH + (h.OffsetY + h.Height) * (size / m.BaseSize);
        float body = Math.Min(bottom, Math.Max(baseline, top));
        float weighted = (bottom + body) * 0.5f;
        float y0 = MathF.Round(box.Y + (box.Height - (weighted - top)) * Math.Clamp(valign, 0f, 1f) - top);
        for (int i = 0; i < lines.Count; i++)
        {
            var (ink, advance) = measured[i];
            float x = align switch
            {
                TextAlign.Left => box.X,
                TextAlign.Right => box.X + box.Width - advance,
                _ => box.X + (box.Width - advance) * 0.5f,
            };
            pens[i] = new Vector2(MathF.Round(x), MathF.Round(y0 + i * lineH));
            if (ink.Width > 0)
            {
                minX = Math.Min(minX, pens[i].X + ink.X);
                maxX = Math.Max(maxX, pens[i].X + ink.X + ink.Width);
            }
        }
        if (minX > maxX) minX = maxX = box.X;
        return (pens, new Rect(minX, y0 + top, maxX - minX, bottom - top));
    }

    /// <summary>Splits a text at CR LF, lone LF or lone CR.</summary>
    public static string[] SplitLines(string text) => text.Replace("\r\n", "\n").Replace('\r', '\n').Split('\n');

    /// <summary>
    /// The lines of a label: split at line breaks, then each broken at spaces so it fits <paramref name="width"/> (a
    /// single word wider than that stays whole).
    /// </summary>
    public static List<string> Lines(IGlyphMetrics m, string text, float size, float width)
    {
        var result = new List<string>();
        foreach (var line in SplitLines(text))
        {
            if (width <= 0 || Measure(m, line, size).Advance <= width) { result.Add(line); continue; }
            var current = new StringBuilder();
            foreach (var word in line.Split(' '))
            {
                string candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && Measure(m, candidate, size).Advance > width)
                {
                    result.Add(current.ToString());
                    current.Clear().Append(word);
                }
                else current.Clear().Append(candidate);
            }
            if (current.Length > 0) result.Add(current.ToString());
        }
        return result;
    }
}
