/*
 * Turns combinations of command-line options that cannot work together into messages for the user.
 * Check is a lazy iterator: it only reads the options, and no rule runs until a caller enumerates
 * the result. An empty sequence means the combination is accepted, while several broken rules give
 * several messages in the order written here. The last rule leans on OnlyExportIcon, which
 * compares whole records instead of testing options one by one.
 */
namespace VoskarGame.Desktop;

/// <summary>
/// Which options go together: every option either works in the run the others make, or is refused here with the reason.
/// </summary>
internal static class OptionRules
{
    public static IEnumerable<string> Check(GameOptions o)
    {
        // What only a window can do.
        if (o.Headless)
        {
            foreach (var (given, name) in new[]
            {
                (o.Windowed, "--windowed"), (o.WindowSize is not null, "--size"), (o.ScreenshotPath is not null,
                    "--screenshot"),
                (o.Uncapped, "--uncapped"), (o.View is not null, "--view"), (o.BenchDraw,
                    "--bench-draw"), (o.BenchStartup, "--bench-startup"),
                (o.Quality is not null, "--quality"),
            })
                if (given) yield return $"{name} needs a window; it does nothing with --headless";
        }

        // Screenshot helpers.
        if (o.ScreenshotPath is null)
        {
            if (o.ShotWhen is not null) yield return "--shot-when MOMENT goes with --screenshot PATH";
            if (o.Show is not null) yield return "--show NAME goes with --screenshot PATH";
            if (o.Frames is not null) yield return "--frames N goes with --screenshot PATH";
        }

        // A screenshot rules this out even under --autoplay: --autoplay --seconds 30 passes, but
        // adding --screenshot makes the second half of the test true.
        if (o.Seconds is not null && ((!o.Headless && !o.Autoplay) || o.ScreenshotPath is not null))
            yield return "--seconds S goes with --headless or --autoplay (and not with --screenshot, which counts --frames)";

        if (o.Newcomer && !o.Autoplay) yield return "--newcomer goes with --autoplay";

        // Runs that play by themselves start from the title.
        if (o.Autoplay
            && o.SoakMinutes is not null) yield return "--autoplay and --soak are two different runs; choose one";
        foreach (var (given, name) in new[] { (o.Autoplay, "--autoplay"), (o.SoakMinutes is not null, "--soak") })
        {
            if (!given) continue;
            if (o.Scene is not null) yield return $"{name} starts from the title; it cannot start in --scene {o.Scene}";
            if (name == "--soak"
                && o.ScreenshotPath is not null) yield return "--soak cannot take a --screenshot (use --autoplay --shot-when MOMENT)";
            if (name == "--soak"
                && o.Seconds is not null) yield return "--soak MINUTES sets its own length; leave out --seconds";
        }
        // Autoplay and soak are left out because the loop above has already refused their --scene,
        // and the user would otherwise get two complaints about it.
        if (o.Scene is not null && o.Mode is not null && !o.Autoplay && o.SoakMinutes is null)
            yield return $"--mode starts the play level; it cannot be used with --scene {o.Scene}";

        // The benchmarks make their own runs.
        if (o.BenchDraw
            && o.BenchStartup) yield return "--bench-draw and --bench-startup are two different benchmarks; choose one";
        // Options missing from the lists below are caught by other rules: --headless by the window
        // rule, --show, --shot-when and --frames through --screenshot, --newcomer through
        // --autoplay. A new option that a benchmark cannot take needs its own line here.
        foreach (var (bench, name, allowed) in new[]
        {
            (o.BenchDraw, "--bench-draw", "--windowed and --seed"),
            (o.BenchStartup, "--bench-startup",
                "--windowed, --size, --lang, --quality, --seed, --settings and --no-ads"),
        })
        {
            if (!bench) continue;
            var others = new List<string>();
            if (o.ScreenshotPath is not null) others.Add("--screenshot");
            if (o.Autoplay) others.Add("--autoplay");
            if (o.SoakMinutes is not null) others.Add("--soak");
            if (o.Mode is not null) others.Add("--mode");
            if (o.Scene is not null) others.Add("--scene");
            if (o.View is not null) others.Add("--view");
            if (o.Uncapped) others.Add("--uncapped");
            if (name == "--bench-draw")
            {
                if (o.WindowSize is not null) others.Add("--size");
                if (o.Quality is not null) others.Add("--quality");
                if (o.Language is not null) others.Add("--lang");
                if (o.SettingsPath is not null) others.Add("--settings");
                if (o.NoAdverts) others.Add("--no-ads");
            }
            // One message names every clash: --bench-draw with --size and --lang ends in "(not
            // --size, --lang)".
            if (others.Count > 0) yield return $"{name} makes its own run and takes only {allowed} (not {string.Join(", ", others)})";
        }

        if (o.ExportIcon is not null
            && !OnlyExportIcon(o)) yield return "--export-icon DIR writes the icon and exits; give it alone";
    }

    /// <summary>
    /// Record equality compares every stored property with a fresh record holding the same folder,
    /// so --seed 5 beside it makes the two differ. An option added to GameOptions as a stored
    /// property is covered without a change here.
    /// </summary>
    private static bool OnlyExportIcon(GameOptions o) => o == new GameOptions { ExportIcon = o.ExportIcon };
}
