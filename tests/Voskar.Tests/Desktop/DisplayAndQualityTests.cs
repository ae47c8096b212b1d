using VoskarGame.Desktop.Render;
using VoskarGame.Desktop.Window;

namespace VoskarGame.Tests.Desktop;

public class DisplayAndQualityTests
{
    /// <summary>
    /// Levels outside 0 to 2 are clamped, not rejected: -3 gives the same profile as 0, and 7 the
    /// same as 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f, 0, 2)]
    [InlineData(1, 0.75f, 2048, 4)]
    [InlineData(2, 0.75f, 2048, 8)]
    [InlineData(-3, 0.5f, 0, 2)]
    [InlineData(7, 0.75f, 2048, 8)]
    public void Each_quality_level_sets_scale_shadows_and_lamps(int level, float scale, int shadow, int lamps)
    {
        var q = QualityProfile.For(level);
        Assert.Equal((scale, shadow, lamps), (q.RenderScale, q.ShadowMapSize, q.MaxLamps));
    }

    /// <summary>
    /// Level 1 scales by 0.75, so 1280x720 becomes 960x540. At level 0 a 1x1 window would come to
    /// half a pixel, and each side is held at 1 or more.
    /// </summary>
    [Theory]
    [InlineData(1, 1280, 720, 960, 540)]
    [InlineData(0, 1920, 1080, 960, 540)]
    [InlineData(0, 1, 1, 1, 1)]
    public void The_view_is_the_window_times_the_render_scale_and_never_empty(int level, int w, int h, int vw,
        int vh) =>
        Assert.Equal((vw, vh), QualityProfile.For(level).ViewSize(w, h));

    /// <summary>
    /// A shrunk window here ends 80 short of the monitor on its tighter side. For 2960x1440 the
    /// width decides: 1920 - 80 = 1840, and 1840 * 1440 / 2960 = 895. For 1920x1080 the height
    /// does: 1000, and 1777.8 is cut to 1777.
    /// </summary>
    [Theory]
    // The monitor allows it: full screen at exactly that size.
    [InlineData(1920, 1080, true, 1920, 1080, false, 1920, 1080, true)]
    [InlineData(1280, 720, true, 1920, 1080, false, 1280, 720, true)]
    // Larger than the monitor: the largest window of the same shape that fits.
    [InlineData(2960, 1440, true, 1920, 1080, false, 1840, 895, false)]
    // --windowed: a window even when full screen was asked for.
    [InlineData(1280, 720, true, 1920, 1080, true, 1280, 720, false)]
    [InlineData(1920, 1080, true, 1920, 1080, true, 1777, 1000, false)]
    // Unknown monitor: keep the size, windowed.
    [InlineData(1280, 720, true, 0, 0, false, 1280, 720, false)]
    public void A_resolution_request_is_full_screen_only_where_the_monitor_allows(
        int w, int h, bool full, int mw, int mh, bool windowed, int ew, int eh, bool efull)
    {
        var plan = DisplayPlanner.Plan(w, h, full, mw, mh, windowed);
        Assert.Equal((ew, eh, efull), (plan.Width, plan.Height, plan.FullScreen));
        // An unknown monitor is passed as 0x0, which no window could fit, so those rows skip this
        // check.
        if (mw > 0) Assert.True(plan.Width <= mw && plan.Height <= mh, "the window must fit on the monitor");
        Assert.False(string.IsNullOrWhiteSpace(plan.Note));
    }

    [Fact]
    public void Screenshots_go_to_the_pictures_folder_or_else_the_data_folder()
    {
        // The local function reads this dictionary at each call, so the entry added further down
        // changes what later calls see.
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/ann" };
        string? Env(string k) => env.GetValueOrDefault(k);

        // No folder exists according to this lookup, so the fallback is used.
        Assert.Equal("/data", ScreenshotPaths.Folder(Env, _ => false, "/data"));
        Assert.Equal(Path.Combine("/home/ann", "Pictures"),
            ScreenshotPaths.Folder(Env, d => d == Path.Combine("/home/ann", "Pictures"), "/data"));
        // The value carries quotes and an unexpanded $HOME; both must be resolved. It wins even
        // though the lookup says the folder does not exist.
        env["XDG_PICTURES_DIR"] = "\"$HOME/Bilder\"";
        Assert.Equal("/home/ann/Bilder", ScreenshotPaths.Folder(Env, _ => false, "/data"));
        // Each part is zero-padded, so names sort by time.
        Assert.Equal("voskar-20260307-040509.png", ScreenshotPaths.FileName(new DateTime(2026, 3, 7, 4, 5, 9)));
    }
}

public class WindowSizeAndScreenshotFileTests
{
    /// <summary>
    /// Unlike the full-screen plan, nothing is held back for a margin: 1300x720 on 1280x720 scales
    /// by 1280 / 1300, and 708.9 is cut to 708.
    /// </summary>
    [Theory]
    // Fits: as asked, no note.
    [InlineData(1280, 720, 1920, 1080, 16384, 1280, 720, false)]
    // Exactly the monitor's size, or fits either way: as asked (bug: shrunk by a margin for decorations to 1137x640,
    // 1200x675 and 1840x1035).
    [InlineData(1280, 720, 1280, 720, 16384, 1280, 720, false)]
    [InlineData(1280, 720, 1280, 1024, 16384, 1280, 720, false)]
    [InlineData(1920, 1080, 1920, 1200, 16384, 1920, 1080, false)]
    // Larger than the monitor: shrunk, same shape.
    [InlineData(16384, 16384, 1920, 1080, 16384, 1080, 1080, true)]
    [InlineData(3840, 2160, 1920, 1080, 16384, 1920, 1080, true)]
    [InlineData(1300, 720, 1280, 720, 16384, 1280, 708, true)]
    // Larger than the driver's largest picture, monitor unknown: the driver's limit.
    [InlineData(16384, 8192, 0, 0, 8192, 8192, 4096, true)]
    public void A_window_size_is_capped_by_the_monitor_and_the_driver(int w, int h, int mw, int mh, int max, int ew,
        int eh, bool noted)
    {
        var fit = DisplayPlanner.FitWindow(w, h, mw, mh, max);
        Assert.Equal((ew, eh), (fit.Width, fit.Height));
        Assert.Equal(noted, fit.Note is not null);
        // The note must quote the size asked for, not the one given.
        if (noted) Assert.Contains($"{w}x{h}", fit.Note);
    }

    /// <summary>Bug: F11 switched to full screen although --windowed promises a window.</summary>
    [Fact]
    public void Under_windowed_the_full_screen_keys_switch_nothing_and_say_so_once()
    {
        var pinned = new FullScreenKeys(windowedOnly: true);
        // The key object remembers that it has spoken: the note comes with the first press only.
        Assert.Equal((false, FullScreenKeys.WindowedNote), pinned.Press());
        Assert.Equal((false, null), pinned.Press());
        var free = new FullScreenKeys(windowedOnly: false);
        Assert.Equal((true, null), free.Press());
        Assert.Equal((true, null), free.Press());
    }

    [Fact]
    public void A_screenshot_file_that_cannot_be_written_says_why_and_a_new_folder_is_made()
    {
        string dir = Directory.CreateTempSubdirectory("voskar-shot").FullName;
        try
        {
            string file = Path.Combine(dir, "plain-file");
            File.WriteAllText(file, "x");
            // The plain file sits two levels above the picture, so checking just the direct parent
            // would miss it.
            Assert.Contains("is a file, not a folder", ScreenshotPaths.Prepare(Path.Combine(file, "sub", "x.png")));
            Assert.Contains("folder", ScreenshotPaths.Prepare(dir));

            string fresh = Path.Combine(dir, "a", "b", "x.png");
            // Null means the path can be written; the missing folders a and b are created on the
            // way.
            Assert.Null(ScreenshotPaths.Prepare(fresh));
            Assert.True(Directory.Exists(Path.GetDirectoryName(fresh)));
            Assert.False(File.Exists(fresh), "the check leaves no empty file behind");
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
