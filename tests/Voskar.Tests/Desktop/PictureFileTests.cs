using System.Diagnostics;
using VoskarGame.Desktop.Host;
using VoskarGame.Desktop.Window;
using VoskarGame.Tests.Settings;

namespace VoskarGame.Tests.Desktop;

/// <summary>Pictures are said to be saved only when they are there whole, and never written over one another.</summary>
public sealed class PictureFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("voskar-pictures").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A disk that fills up halfway through the file.</summary>
    private static void FullDisk(FileStream fs, byte[] bytes)
    {
        fs.Write(bytes, 0, bytes.Length / 2);
        throw new IOException("No space left on device");
    }

    // A full disk reported "screenshot saved" for a cut-off picture, and --export-icon left an empty PNG and said
    // "could not write" with no reason.
    [Fact]
    public void A_full_disk_leaves_no_picture_and_says_why()
    {
        string path = Path.Combine(_dir, "shot.png");
        Assert.Contains("No space left on device", PictureFile.Write(path, new byte[5000], write: FullDisk));
        File.WriteAllText(path, "the older picture");
        Assert.NotNull(PictureFile.Write(path, new byte[5000], write: FullDisk));
        Assert.Equal("the older picture", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(_dir));

        var err = new StringWriter();
        string icons = Path.Combine(_dir, "icons");
        Assert.Equal(1, IconExport.Run(icons, TextWriter.Null, err, FullDisk));
        Assert.Contains("No space left on device", err.ToString());
        Assert.Empty(Directory.GetFiles(icons));
    }

    [Fact]
    public void A_picture_that_reaches_the_disk_whole_is_saved_and_replaces_an_older_one_only_when_asked()
    {
        string path = Path.Combine(_dir, "shot.png");
        byte[] picture = [.. Enumerable.Range(0, 3000).Select(i => (byte)i)];
        File.WriteAllText(path, "older");

        Assert.NotNull(PictureFile.Write(path, picture, replace: false));
        Assert.Equal("older", File.ReadAllText(path));
        Assert.Null(PictureFile.Write(path, picture));
        Assert.Equal(picture, File.ReadAllBytes(path));
        Assert.Equal([path], Directory.GetFiles(_dir));
    }

    // The full device as /dev/full is, made in a folder of our own: a picture written onto it "saved" and was lost.
    [RootFact]
    public void A_device_in_the_pictures_place_is_refused_and_left_as_it_is()
    {
        string device = Path.Combine(_dir, "full.png");
        using (var p = Process.Start("mknod", [device, "c", "1", "7"])) p.WaitForExit();

        Assert.Contains("not a file", PictureFile.Write(device, new byte[100]));
        Assert.True(Platform.UnixFileType.IsSpecial(device));
        Assert.Equal([device], Directory.GetFiles(_dir));
    }

    // Two presses of F12 in one second gave one name, and the second picture replaced the first.
    [Fact]
    public void Pictures_of_the_same_second_get_names_of_their_own()
    {
        var second = new DateTime(2026, 3, 7, 4, 5, 9);
        var names = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            string path = ScreenshotPaths.NextFree(_dir, second, File.Exists);
            Assert.Null(PictureFile.Write(path, [1, 2, 3], replace: false));
            names.Add(Path.GetFileName(path));
        }
        Assert.Equal(["voskar-20260307-040509.png", "voskar-20260307-040509-2.png", "voskar-20260307-040509-3.png"],
            names);
    }
}
