/*
 * Starts the built front end as a separate dotnet process and judges it from outside, by exit
 * code, error text and the picture it saves. FrontEnd finds the dll beside this test run, and Run
 * launches it with arguments and a time limit. One test has it draw some frames into a temporary
 * folder and then measures the screenshot's colours and brightness. The other starts it with the
 * display variables removed and expects a refusal. The front end must be built beforehand in the
 * same configuration, since nothing here builds it.
 */
using System.Diagnostics;
using Raylib_cs;

namespace VoskarGame.Tests.Desktop;

/// <summary>A fact that runs only where a window can be opened (a desktop session or a virtual display).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        // Either variable alone is enough to run the test, and on systems other than Linux it is
        // not skipped. A non-null Skip makes xUnit report the test as skipped with this text.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "no display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run";
    }
}

public class WindowSmokeTests
{
    /// <summary>The front end built next to this test run (same configuration).</summary>
    internal static string FrontEnd()
    {
        // Climbs from the test output folder to the one holding the solution file; dir becomes
        // null once the climb passes the file system root.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Voskar.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        // The separators on both sides make this match a whole folder name, so a path through
        // "ReleaseNotes" still counts as Debug.
        string config =
            AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}")
                ? "Release" : "Debug";
        string dll = Path.Combine(dir.FullName, "src", "desktop", "bin", config, "net10.0", "voskar.dll");
        Assert.True(File.Exists(dll), $"the front end was not built at {dll}");
        return dll;
    }

    private static (int Code, string Err) Run(string dll, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Until the game registers its real scenes itself, the front end's developer switch opens them.
        using var p = Process.Start(psi)!;
        // Both pipes are drained in the background before the wait. A child that fills an unread
        // pipe blocks on its next write and would then run into the time limit.
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the front end did not finish its screenshot run within 2 minutes");
        }
        // Result waits until the error stream has been read to its end, so the text is complete
        // even if the process ended first.
        return (p.ExitCode, err.Result);
    }

    [DisplayFact]
    public void The_title_opens_in_a_real_window_with_its_lit_menu_text()
    {
        string dir = Directory.CreateTempSubdirectory("voskar-smoke").FullName;
        try
        {
            string png = Path.Combine(dir, "title.png");
            var (code, err) = Run(FrontEnd(), "--windowed", "--screenshot", png, "--frames", "20", "--settings",
                Path.Combine(dir, "settings.json"));
            Assert.True(code == 0, $"exit {code}: {err}");
            Assert.True(File.Exists(png), "no screenshot was saved");

            var img = Raylib.LoadImage(png);
            try
            {
                Assert.True(img.Width >= 320 && img.Height >= 180, $"screenshot is {img.Width}x{img.Height}");
                // The count of all pixels sets the upper bound for bright ones: at the smallest
                // accepted size, 320x180, n is 57600 and at most 14400 may be bright.
                int n = img.Width * img.Height, bright = 0;
                var distinct = new HashSet<uint>();
                for (int y = 0; y < img.Height; y++)
                    for (int x = 0; x < img.Width; x++)
                    {
                        var c = Raylib.GetImageColor(img, x, y);
                        // Packs red, green and blue into one number so that the set counts
                        // distinct colours; alpha is left out.
                        distinct.Add((uint)(c.R | c.G << 8 | c.B << 16));
                        // Weighted brightness from 0 to 255. Pure green reaches only about 150 and
                        // does not count, while white does.
                        if (0.299f * c.R + 0.587f * c.G + 0.114f * c.B > 170) bright++;
                    }
                Assert.True(distinct.Count > 50, $"the picture has only {distinct.Count} colours");
                // The menu's captions are light text on a dark night: a few thousand pixels, not the whole screen.
                Assert.InRange(bright, 1500, n / 4);
            }
            finally { Raylib.UnloadImage(img); }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void Without_a_display_the_front_end_exits_at_once_with_status_3()
    {
        // A plain return, so on other systems the test counts as passed, not skipped.
        if (!OperatingSystem.IsLinux()) return;
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false
        };
        psi.ArgumentList.Add(FrontEnd());
        psi.ArgumentList.Add("--windowed");
        // Changes only the child's copy of the environment, so the test behaves the same inside a
        // desktop session. This needs UseShellExecute to be false.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        string err = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        Assert.Equal(3, p.ExitCode);
        Assert.Contains("display", err);
    }
}
