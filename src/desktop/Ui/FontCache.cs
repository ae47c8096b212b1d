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

    // Atlases being rasterised on workers for the glyph set of version _aheadVersion, in the order of _fonts.
    private Task<FontAtlas?>[]? _ahead;
    private int _aheadVersion = -1;

    /// <summary>
    /// Starts rasterising every atlas for the glyphs known now, on worker threads (the window need not be open yet);
    /// <see cref="Refresh"/> takes them up if the set has not grown meanwhile. Returns at once.
    /// </summary>
    public void RasteriseAhead()
    {
        DropAhead();
        var cps = Glyphs.ToArray();
        _aheadVersion = Glyphs.Version;
        var files = new Lazy<byte[]>[2];
        for (int f = 0; f < 2; f++)
        {
            string path = Path.Combine(_folder, f == 0 ? EnglishFile : KoreanFile);
            files[f] = new Lazy<byte[]>(() => ReadFont(path));
        }
        // A thread each, not the pool's: the pool is busy with the level's sounds and shapes meanwhile, and the first
        // frame waits for these.
        _ahead = new Task<FontAtlas?>[2 * Sizes.Length];
        for (int f = 0; f < 2; f++)
            for (int s = 0; s < Sizes.Length; s++)
            {
                var file = files[f];
                int size = Sizes[s];
                _ahead[f * Sizes.Length + s] = Task.Factory.StartNew(() => FontAtlas.Rasterise(file.Value, size, cps),
                    CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            }
    }

    /// <summary>Rebuilds the atlases when new characters appeared since the last build.</summary>
    public void Refresh()
    {
        if (_loaded && _version == Glyphs.Version) return;
        Unload();
        var cps = Glyphs.ToArray();
        var ahead = _aheadVersion == Glyphs.Version ? _ahead : null;
        if (ahead is null) DropAhead();
        Host.StartupTrace.Mark(ahead is null ? "fonts: rasterising now" : "fonts: rasterised ahead");
        _ahead = null;
        _aheadVersion = -1;
        for (int f = 0; f < 2; f++)
        {
            string path = Path.Combine(_folder, f == 0 ? EnglishFile : KoreanFile);
            byte[]? data = null;
            for (int s = 0; s < Sizes.Length; s++)
            {
                // What was rasterised ahead, else (none, or the worker failed) rasterised now.
                var atlas = Finished(ahead?[f * Sizes.Length + s]) ?? FontAtlas.Rasterise(data ??= ReadFont(path),
                    Sizes[s], cps);
                Font font;
                if (atlas is not null)
                {
                    font = atlas.Upload();
                    Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                }
                else
                {
                    if (s == 0) Console.Error.WriteLine($"voskar: font file {path} is missing or cannot be read; using the built-in font");
                    font = Raylib.GetFontDefault();
                }
                _fonts[f, s] = font;
            }
        }
        _loaded = true;
        _version = Glyphs.Version;
    }

    /// <summary>The atlas a worker made, once it is done; null for none, or for a worker that failed.</summary>
    private static FontAtlas? Finished(Task<FontAtlas?>? job)
    {
        if (job is null) return null;
        try { return job.GetAwaiter().GetResult(); }
        catch (Exception) { return null; }
    }

    /// <summary>The bytes of a font file; none when it is missing or cannot be read.</summary>
    private static byte[] ReadFont(string path)
    {
        try { return File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
    }

    /// <summary>Lets go of atlases rasterised ahead that will not be used, freeing each once it is done.</summary>
    private void DropAhead()
    {
        if (_ahead is null) return;
        foreach (var job in _ahead)
            job.ContinueWith(t => { if (t.IsCompletedSuccessfully) t.Result?.Dispose(); }, TaskScheduler.Default);
        _ahead = null;
        _aheadVersion = -1;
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

    public void Dispose()
    {
        DropAhead();
        Unload();
    }
}
