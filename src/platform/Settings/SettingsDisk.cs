using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace VoskarGame.Platform;

/// <summary>How reading the settings file went.</summary>
internal enum ReadOutcome
{
    /// <summary>There is no file: a first run.</summary>
    Missing,
    /// <summary>The file was read whole; its bytes are in <see cref="FileRead.Bytes"/>.</summary>
    Read,
    /// <summary>The file is larger than any settings file; nothing of it was read.</summary>
    TooLarge,
    /// <summary>The system refused to let us read it (permissions).</summary>
    Denied,
    /// <summary>Any other failure to read (a folder in its place, an I/O error).</summary>
    Failed,
}

/// <summary>What a path names, as far as the settings store cares.</summary>
internal enum FileKind
{
    Missing,
    Regular,
    Directory,
    /// <summary>A device, a pipe, a socket: never read, replaced or locked beside.</summary>
    Special,
}

internal readonly record struct FileRead(ReadOutcome Outcome, byte[]? Bytes = null, long Length = 0,
    Exception? Error = null);

/// <summary>
/// Every file-system step the settings store takes, in one place, so that tests can make any of them fail (a
/// permission error cannot be produced for real while the tests run as root). The store's policy lives in
/// <see cref="SettingsStore"/>; this class only touches files.
/// </summary>
/// <remarks>
/// Writes go to a temporary file <c>.NAME.PID.tmp</c> beside the file they replace and are renamed over it, so
/// the file is always either the old or the new text. All writers of one file take the advisory lock
/// <c>.NAME.lock</c> in the same folder for the whole read–merge–write, so two game processes never erase
/// each other's settings; the system drops the lock of a process that dies.
/// </remarks>
internal class SettingsDisk
{
    public static readonly SettingsDisk Real = new();

    /// <summary>
    /// The file that <paramref name="path"/> stands for: the final target when it is a symbolic link, else itself.
    /// </summary>
    public virtual string Resolve(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is null) return info.FullName;
        return info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? info.FullName;
    }

    /// <summary>
    /// What <paramref name="path"/> (already resolved) is. Opening a pipe to read it waits for a writer for ever, and a
    /// device must never be renamed or written over, so the kind is looked at before anything opens it.
    /// </summary>
    public virtual FileKind KindOf(string path)
    {
        if (Directory.Exists(path)) return FileKind.Directory;
        if (!File.Exists(path)) return FileKind.Missing;
        return UnixFileType.IsSpecial(path) ? FileKind.Special : FileKind.Regular;
    }

    /// <summary>The first bytes of a file too large to read whole (empty when it cannot be read).</summary>
    public virtual byte[] Head(string path)
    {
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var buffer = new byte[4096];
            int n = fs.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
            return buffer[..n];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>
    /// Reads at most <paramref name="limit"/> bytes; a longer file is refused without reading it into memory.
    /// </summary>
    public virtual FileRead Read(string path, int limit)
    {
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete,
                bufferSize: 1);
            if (fs.CanSeek && fs.Length > limit) return new FileRead(ReadOutcome.TooLarge, Length: fs.Length);
            var buffer = new byte[Math.Min(limit + 1, fs.CanSeek ? fs.Length + 1 : limit + 1)];
            int total = 0, n;
            while (total < buffer.Length && (n = fs.Read(buffer, total, buffer.Length - total)) > 0) total += n;
            if (total > limit) return new FileRead(ReadOutcome.TooLarge, Length: total);
            return new FileRead(ReadOutcome.Read, buffer[..total], total);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new FileRead(ReadOutcome.Missing);
        }
        catch (UnauthorizedAccessException e)
        {
            return new FileRead(ReadOutcome.Denied, Error: e);
        }
        catch (IOException e)
        {
            return new FileRead(ReadOutcome.Failed, Error: e);
        }
    }

    /// <summary>True when the file exists and is marked read-only (no write permission bit on Unix).</summary>
    public virtual bool IsReadOnly(string path)
    {
        try
        {
            return File.Exists(path) && File.GetAttributes(path).HasFlag(FileAttributes.ReadOnly);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Takes the advisory lock of <paramref name="target"/>'s writers, waiting up to <paramref name="timeout"/>.
    /// </summary>
    /// <exception cref="IOException">The lock stayed taken for the whole wait, or its file cannot be made.</exception>
    public virtual IDisposable Lock(string target, TimeSpan timeout)
    {
        var path = LockPath(target);
        long deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        while (true)
        {
            try
            {
                // FileShare.None is an exclusive flock on Unix and a sharing lock on Windows.
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
            }
            catch (IOException) when (Environment.TickCount64 < deadline
                && Directory.Exists(Path.GetDirectoryName(path)))
            {
                Thread.Sleep(1);
            }
        }
    }

    /// <summary>
    /// Replaces <paramref name="target"/> with <paramref name="bytes"/> atomically; a failed replace leaves no
    /// temporary file.
    /// </summary>
    public void Replace(string target, byte[] bytes)
    {
        var tmp = TempPath(target, Environment.ProcessId);
        try
        {
            WriteTemp(tmp, bytes);
            KeepMode(target, tmp);
            Rename(tmp, target);
        }
        catch
        {
            try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    protected virtual void WriteTemp(string tmp, byte[] bytes)
    {
        using var fs =
            new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    protected virtual void Rename(string tmp, string target) => File.Move(tmp, target, overwrite: true);

    /// <summary>The new file keeps the old one's permissions (a player's 0600 stays 0600).</summary>
    private static void KeepMode(string target, string tmp)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(target)) return;
        File.SetUnixFileMode(tmp, File.GetUnixFileMode(target));
    }

    /// <summary>Moves an unreadable file aside under a name no other set-aside file has; returns that name.</summary>
    public virtual string MoveAside(string target, byte[]? bytes)
    {
        return Unique(target, bytes, candidate =>
        {
            File.Move(target, candidate, overwrite: false);
            return true;
        });
    }

    /// <summary>
    /// Keeps a copy of <paramref name="bytes"/> (the file as read) beside <paramref name="target"/>, once: when a copy
    /// of the same text is already there, that one is returned. The copy is written whole to a temporary file and only
    /// then given its name, so a full disk leaves no copy at all (and the exception says why), never a cut-off one.
    /// </summary>
    public virtual string CopyAside(string target, byte[] bytes)
    {
        string tag = Tag(bytes);
        var dir = Path.GetDirectoryName(target)!;
        foreach (var existing in Directory.EnumerateFiles(dir, $"{Path.GetFileName(target)}.corrupt-*-{tag}*"))
            if (SameText(existing, bytes)) return existing;
        // The writer's own temporary name: a copy is made under the lock, never while a replace is under way.
        var tmp = TempPath(target, Environment.ProcessId);
        try
        {
            WriteTemp(tmp, bytes);
            return Unique(target, bytes, candidate =>
            {
                File.Move(tmp, candidate, overwrite: false);
                return true;
            });
        }
        finally
        {
            try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static bool SameText(string path, byte[] bytes)
    {
        try { return new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    private static string Unique(string target, byte[]? bytes, Func<string, bool> place)
    {
        string stem = $"{target}.corrupt-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}-{Tag(bytes)}";
        for (int n = 1; ; n++)
        {
            string candidate = n == 1 ? stem : $"{stem}-{n}";
            if (File.Exists(candidate)) continue;
            try
            {
                place(candidate);
                return candidate;
            }
            catch (IOException) when (File.Exists(candidate) && n < 100)
            {
                // another process took this name between the check and the move
            }
        }
    }

    /// <summary>
    /// Eight hex digits of the text's FNV-1a hash: tells copies of different files apart, finds a copy of the same one.
    /// </summary>
    private static string Tag(byte[]? bytes)
    {
        if (bytes is null) return "large";
        ulong h = 14695981039346656037UL;
        foreach (byte b in bytes) h = (h ^ b) * 1099511628211UL;
        return ((uint)(h ^ (h >> 32))).ToString("x8", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Removes the temporary files that killed writers left beside <paramref name="target"/>. Call with the writers'
    /// lock held: then no live writer of this build has a temporary file open, and one named after a process that is
    /// still running can only be an older build's, so it is left. Returns how many were removed.
    /// </summary>
    public virtual int RemoveStaleTemps(string target)
    {
        var dir = Path.GetDirectoryName(target)!;
        var prefix = "." + Path.GetFileName(target) + ".";
        int removed = 0;
        foreach (var file in Directory.EnumerateFiles(dir, prefix + "*.tmp"))
        {
            var middle = Path.GetFileName(file)[prefix.Length..^".tmp".Length];
            if (!int.TryParse(middle, NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) continue;
            if (pid != Environment.ProcessId && IsRunning(pid)) continue;
            try
            {
                File.Delete(file);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return removed;
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    public static string TempPath(string target, int pid) =>
        Path.Combine(Path.GetDirectoryName(target)!, $".{Path.GetFileName(target)}.{pid}.tmp");

    public static string LockPath(string target) =>
        Path.Combine(Path.GetDirectoryName(target)!, $".{Path.GetFileName(target)}.lock");
}

/// <summary>The type bits of a file on Unix, which .NET does not show: a pipe or a device looks like a file to it.</summary>
public static class UnixFileType
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 1;
    private const ushort TypeMask = 0xF000, Regular = 0x8000, Directory = 0x4000;

    // struct statx has one layout on every Linux architecture: stx_mode is the 16 bits at byte 28.
    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, string path, int flags, uint mask, byte[] buffer);

    /// <summary>
    /// True when <paramref name="path"/> exists and is neither a regular file nor a folder. False where the type cannot
    /// be learnt (not Linux, an old C library): then the file is taken as it looks to .NET.
    /// </summary>
    public static bool IsSpecial(string path)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            var buffer = new byte[256];
            if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return false;
            int type = BitConverter.ToUInt16(buffer, 28) & TypeMask;
            return type is not (Regular or Directory);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
