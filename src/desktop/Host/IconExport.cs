using Raylib_cs;
using VoskarGame.Desktop.Ui;
using VoskarGame.Desktop.Window;

namespace VoskarGame.Desktop.Host;

/// <summary>
/// <c>--export-icon DIR</c>: the window's icon, drawn by the game, as PNG files at the sizes desktops look for.
/// </summary>
internal static class IconExport
{
    /// <summary>Pixels a side of each file, voskar-SIZE.png.</summary>
    public static readonly int[] Sizes = [16, 32, 48, 64, 128, 256];

    /// <summary>
    /// Writes every size into <paramref name="dir"/>; 0, or 1 with the reason when a file could not be written.
    /// </summary>
    /// <param name="dir">The folder, made when missing.</param>
    /// <param name="output">Where the one line of success goes.</param>
    /// <param name="error">Where a failure and its reason go.</param>
    /// <param name="write">Writes a file's bytes (tests make it fail as a full disk does); null for the disk itself.</param>
    public static unsafe int Run(string dir, TextWriter output, TextWriter error, Action<FileStream, byte[]>? write = null)
    {
        foreach (int size in Sizes)
        {
            string path = Path.Combine(dir, $"voskar-{size}.png");
            if (ScreenshotPaths.Prepare(path) is { } why)
            {
                error.WriteLine($"voskar: could not write {path}: {why}");
                return 1;
            }
            var pic = PictureArt.Icon(size);
            var img = Raylib.GenImageColor(pic.Width, pic.Height, Color.Blank);
            fixed (byte* src = pic.Rgba) Buffer.MemoryCopy(src, img.Data, pic.Rgba.Length, pic.Rgba.Length);
            var png = PictureFile.Png(img);
            Raylib.UnloadImage(img);
            if ((png is null ? "the picture could not be made" : PictureFile.Write(path, png, write: write)) is { } failed)
            {
                error.WriteLine($"voskar: could not write {path}: {failed}");
                return 1;
            }
        }
        output.WriteLine($"voskar: icon written to {dir} ({string.Join(", ", Sizes.Select(s => $"{s}x{s}"))})");
        return 0;
    }
}
