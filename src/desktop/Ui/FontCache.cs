using Raylib_cs;

namespace VoskarGame.Desktop.Ui;

/// <summary>
/// The two game fonts ("englishfont" and "koreanfont"), each rasterised at a small and a large size with every glyph of
/// the <see cref="GlyphSet"/>; rebuilt when the set gains a character.
/// </summary>
internal sealed unsafe class FontCache : IDisposable
{
    /// <summary>
    /// Pixel sizes the atlases are made at; a label uses the smallest that is not smaller than it is drawn.
    /// </summary>
    public static readonly int[] Sizes = [44, 120];

    public const string EnglishFile = "NanumMyeongjoBold.ttf";
    public const string KoreanFile = "NanumGothicBold.ttf";

    private readonly string _folder;
    private readonly Font[,] _fonts = new Font[2, Sizes.Length];
    private bool _loaded;
    private int _version = -1;

    public FontCache(string folder, GlyphSet glyphs)
    {
        _folder = folder;
        Glyphs = glyphs;
    }

    public GlyphSet Glyphs { get; }

    /// <summary>
    /// File of a font asset name; anything but "englishfont" takes the Korean font, which also holds Latin letters.
    /// </summary>
    public static string FileFor(string? fontName) => fontName == "englishfont" ? EnglishFile : KoreanFile;

    /// <summary>Rebuilds the atlases when new characters appeared since the last build.</summary>
    public void Refresh()
    {
        if (_loaded && _version == Glyphs.Version) return;
        Unload();
        var cps = Glyphs.ToArray();
        for (int f = 0; f < 2; f++)
        {
            string path = Path.Combine(_folder, f == 0 ? EnglishFile : KoreanFile);
            for (int s = 0; s < Sizes.Length; s++)
            {
                Font font;
                if (File.Exists(path))
                {
                    fixed (int* cp = cps)
                    {
                        var bytes = System.Text.Encoding.UTF8.GetBytes(path + "\0");
                        fixed (byte* p = bytes) font = Raylib.LoadFontEx((sbyte*)p, Sizes[s], cp, cps.Length);
                    }
                    Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                }
                else
                {
                    if (s == 0) Console.Error.WriteLine($"voskar: font file {path} is missing; using the built-in font");
                    font = Raylib.GetFontDefault();
                }
                _fonts[f, s] = font;
            }
        }
        _loaded = true;
        _version = Glyphs.Version;
    }

    /// <summary>
    /// The atlas for a label in font <paramref name="fontName"/> drawn <paramref name="pixels"/> high.
    /// </summary>
    public Font Pick(string? fontName, float pixels) => _fonts[fontName == "englishfont" ? 0 : 1, AtlasIndex(pixels)];

    /// <summary>Which of <see cref="Sizes"/> a text drawn <paramref name="pixels"/> high is taken from.</summary>
    public static int AtlasIndex(float pixels)
    {
        for (int s = 0; s < Sizes.Length; s++)
            if (Sizes[s] >= pixels * 0.95f) return s;
        return Sizes.Length - 1;
    }

    private void Unload()
    {
        if (!_loaded) return;
        var def = Raylib.GetFontDefault();
        foreach (var font in _fonts)
            if (font.Texture.Id != def.Texture.Id) Raylib.UnloadFont(font);
        _loaded = false;
    }

    public void Dispose() => Unload();
}
