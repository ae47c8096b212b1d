using Raylib_cs;

namespace VoskarGame.Desktop.Window;

/// <summary>
/// Saving a picture so that what is said is true: the PNG is made in memory, written to a temporary file beside its
/// place, flushed and checked, and only then given its name. A full disk or a failing drive leaves nothing behind and
/// a reason; a device or a pipe in the picture's place is refused before anything is written.
/// </summary>
internal static class PictureFile
{
    /// <summary>The PNG file's bytes for <paramref name="img"/>, or null when the library could not make them.</summary>
    public static unsafe byte[]? Png(Image img)
    {
        int size = 0;
        byte* data;
        fixed (byte* type = ".png"u8) data = Raylib.ExportImageToMemory(img, (sbyte*)type, &size);
        if (data is null) return null;
        try { return size > 0 ? new ReadOnlySpan<byte>(data, size).ToArray() : null; }
        finally { Raylib.MemFree(data); }
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> as the file <paramref name="path"/>; null when it is there whole, else why not
    /// (the temporary file removed). With <paramref name="replace"/> false a file already at the path is never written
    /// over.
    /// </summary>
    /// <param name="path">Where the picture goes.</param>
    /// <param name="bytes">The whole file.</param>
    /// <param name="replace">Whether a file already there is replaced.</param>
    /// <param name="write">Writes the bytes into the open temporary file (tests make it fail as a full disk does).</param>
    public static string? Write(string path, byte[] bytes, bool replace = true, Action<FileStream, byte[]>? write = null)
    {
        string full = Path.GetFullPath(path);
        if (Platform.UnixFileType.IsSpecial(full)) return "that is a device or a pipe, not a file";
        string tmp = Path.Combine(Path.GetDirectoryName(full)!, $".{Path.GetFileName(full)}.{Environment.ProcessId}.tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16))
            {
                (write ?? ((s, b) => s.Write(b)))(fs, bytes);
                fs.Flush(flushToDisk: true);
            }
            long written = new FileInfo(tmp).Length;
            if (written != bytes.Length)
                throw new IOException($"only {written} of its {bytes.Length} bytes reached the disk");
            File.Move(tmp, full, overwrite: replace);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(tmp); } catch (Exception f) when (f is IOException or UnauthorizedAccessException) { }
            return e.Message;
        }
    }
}
