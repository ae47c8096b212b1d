using Raylib_cs;

namespace VoskarGame.Desktop.Ui;

/// <summary>
/// One font at one size, rasterised and packed into an atlas picture, not yet on the GPU: the slow half of loading a
/// font, which touches no GL and so may run on any thread. <see cref="Upload"/>, on the drawing thread, makes it a
/// font.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Empty texels around each glyph in the atlas, as the window library's own font loading leaves.</summary>
    private const int Padding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;

    private FontAtlas(int size, int count, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        Size = size;
        Count = count;
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
    }

    /// <summary>Pixel size the glyphs were rasterised at.</summary>
    public int Size { get; }

    /// <summary>Glyphs in the atlas, one per code point asked for.</summary>
    public int Count { get; }

    /// <summary>
    /// The glyphs of <paramref name="codepoints"/> from the font file <paramref name="data"/> at <paramref name="size"/>
    /// pixels; null when the file holds no font that can be read.
    /// </summary>
    public static FontAtlas? Rasterise(byte[] data, int size, int[] codepoints)
    {
        if (data.Length == 0 || codepoints.Length == 0) return null;
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cp = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, size, cp, codepoints.Length, FontType.Default);
        if (glyphs is null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        if (atlas.Data is null || recs is null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            if (atlas.Data is not null) Raylib.UnloadImage(atlas);
            return null;
        }
        return new FontAtlas(size, codepoints.Length, glyphs, recs, atlas);
    }

    /// <summary>
    /// The font, its atlas uploaded as a texture (call on the drawing thread, once); the font then owns the glyphs and
    /// is freed with <c>UnloadFont</c>.
    /// </summary>
    public Font Upload()
    {
        if (_glyphs is null) throw new InvalidOperationException("the atlas was uploaded or freed already");
        var font = new Font
        {
            BaseSize = Size,
            GlyphCount = Count,
            GlyphPadding = Padding,
            Glyphs = _glyphs,
            Recs = _recs,
            Texture = Raylib.LoadTextureFromImage(_atlas),
        };
        Raylib.UnloadImage(_atlas);
        _glyphs = null;
        _recs = null;
        _atlas = default;
        return font;
    }

    /// <summary>Frees what was never uploaded; safe from any thread.</summary>
    public void Dispose()
    {
        if (_glyphs is null) return;
        Raylib.UnloadFontData(_glyphs, Count);
        Raylib.MemFree(_recs);
        Raylib.UnloadImage(_atlas);
        _glyphs = null;
        _recs = null;
        _atlas = default;
    }
}
