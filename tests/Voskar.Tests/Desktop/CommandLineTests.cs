/*
 * Checks the command line from raw arguments to the engine and self-play run built from them, and
 * then the icon export. Parse and Refused wrap the same CommandLine.Parse call, which returns null
 * for refused arguments and writes its message to the given writer; one helper fails the test on
 * null, the other demands it. Tests that go further hand the parsed options to
 * GameSetup.CreateEngine and look at where the settings are kept. Two more compare the code with
 * the repository's own README and sources, found through RepoRoot.
 */
using VoskarGame.Desktop;
using VoskarGame.Desktop.Dev;
using VoskarGame.Desktop.Host;

namespace VoskarGame.Tests.Desktop;

public class CommandLineTests
{
    /// <summary>
    /// Fails the calling test with the parser's own message when the arguments are refused, so
    /// callers can use the options without a null check.
    /// </summary>
    private static GameOptions Parse(params string[] args)
    {
        var err = new StringWriter();
        var o = CommandLine.Parse(args, err);
        Assert.True(o is not null, $"refused: {err}");
        return o;
    }

    /// <summary>
    /// Null is asserted before the message is returned, so a caller that compares only the text has
    /// still proved that no options came back.
    /// </summary>
    private static string Refused(params string[] args)
    {
        var err = new StringWriter();
        Assert.Null(CommandLine.Parse(args, err));
        return err.ToString();
    }

    [Fact]
    public void Options_parse_into_their_values_and_paths_are_resolved_once()
    {
        // The seed is 2^64 − 1, the largest a ulong holds. Mode and view are typed in a different
        // case from the one expected back: "medium" becomes "Medium", "Stairs" becomes "stairs".
        var o = Parse("--windowed", "--mode", "medium", "--seed", "18446744073709551615", "--screenshot",
            "rel/../x.png", "--frames", "12",
            "--size", "800x600", "--quality", "2", "--lang", "en", "--settings", "s.json", "--view", "Stairs");
        Assert.True(o.Windowed);
        Assert.Equal("Medium", o.Mode);
        Assert.Equal(ulong.MaxValue, o.Seed);
        // "rel" need not exist: the picture goes beside it, not into it.
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "x.png"), o.ScreenshotPath);
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "s.json"), o.SettingsPath);
        // Size and quality are nullable: if either were left unset, .Value would throw and fail
        // the test here.
        Assert.Equal((12, (800, 600), 2, "en", "stairs"),
            (o.ShotFrames, o.WindowSize!.Value, o.Quality!.Value, o.Language, o.View));
        Assert.Equal((true, 2.5f),
            (Parse("--headless", "--seconds", "2.5").Headless, Parse("--headless", "--seconds", "2.5").Seconds!.Value));
    }

    /// <summary>
    /// The first string is the text expected, the rest become args. A missing value gives "needs",
    /// and an empty string or a following option name counts as missing, so --settings does not
    /// swallow --seconds. A malformed value gives "takes"; the twenty nines exceed 2^64 − 1 and
    /// must be refused, not wrapped round.
    /// </summary>
    [Theory]
    // Each message names the option and the form it takes.
    [InlineData("--quality takes 0|1|2", "--quality", "x")]
    [InlineData("--seed takes N", "--seed", "abc")]
    [InlineData("--seed takes N", "--seed", "-1")]
    [InlineData("--seed takes N", "--seed", "99999999999999999999")]
    [InlineData("--settings needs PATH", "--settings", "--seconds", "2")]
    [InlineData("--settings needs PATH", "--settings", "")]
    [InlineData("--settings needs PATH", "--settings")]
    [InlineData("--size takes WxH", "--size", "30000x30000")]
    [InlineData("--size takes WxH", "--size", "800")]
    [InlineData("--mode takes MODE", "--mode", "Nightmare")]
    [InlineData("--frames takes a whole number", "--screenshot", "a.png", "--frames", "0")]
    [InlineData("--soak takes a number", "--soak", "-2")]
    [InlineData("--scene takes NAME", "--scene", "Ending")]
    [InlineData("--screenshot takes PATH, a file name ending in .png", "--screenshot", "shot.jpg")]
    [InlineData("--mode is given more than once", "--mode", "Easy", "--mode", "Hard")]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("unexpected 'Easy'", "Easy")]
    // A value on a flag was taken and ignored: --windowed=false still gave a window.
    [InlineData("--windowed takes no value", "--windowed=false")]
    [InlineData("--windowed takes no value", "--windowed", "false")]
    [InlineData("--no-ads takes no value", "--no-ads=false")]
    [InlineData("--headless takes no value", "--headless=true")]
    public void A_wrong_value_is_refused_with_the_option_and_its_form(string expected, params string[] args)
    {
        string err = Refused(args);
        Assert.Contains(expected, err);
        // The prefix must open the output, so nothing may be written ahead of the refusal.
        Assert.StartsWith("voskar: ", err);
    }

    /// <summary>
    /// The values here are well formed; it is the combination, or a missing companion option, that
    /// is refused. --seconds is turned down even beside --autoplay once --screenshot is there too.
    /// </summary>
    [Theory]
    [InlineData("--screenshot needs a window", "--headless", "--screenshot", "a.png")]
    [InlineData("--bench-startup needs a window", "--bench-startup", "--headless")]
    [InlineData("--size needs a window", "--headless", "--size", "800x600")]
    [InlineData("--seconds S goes with --headless or --autoplay", "--seconds", "2")]
    [InlineData("--seconds S goes with --headless or --autoplay", "--autoplay", "--screenshot", "a.png", "--seconds",
        "9")]
    [InlineData("--frames N goes with --screenshot", "--frames", "90")]
    [InlineData("--shot-when MOMENT goes with --screenshot", "--shot-when", "play")]
    [InlineData("choose one", "--autoplay", "--soak", "1")]
    [InlineData("--newcomer goes with --autoplay", "--newcomer", "--headless")]
    [InlineData("--autoplay starts from the title", "--autoplay", "--scene", "InGame")]
    [InlineData("--soak cannot take a --screenshot", "--soak", "1", "--screenshot", "a.png")]
    [InlineData("--bench-draw makes its own run", "--bench-draw", "--mode", "Hard")]
    [InlineData("--mode starts the play level", "--mode", "Easy", "--scene", "Loading")]
    [InlineData("--export-icon DIR writes the icon and exits", "--export-icon", "icons", "--windowed")]
    public void Options_that_do_nothing_together_are_refused_with_the_reason(string expected, params string[] args) =>
        Assert.Contains(expected, Refused(args));

    /// <summary>
    /// The leading bool is the expected PrivateSettings. --autoplay alone gives true, and adding
    /// --settings mine.json turns it false; a plain --screenshot gives false, and adding --autoplay
    /// turns it true.
    /// </summary>
    [Theory]
    [InlineData(true, "--autoplay")]
    [InlineData(true, "--soak", "0.5", "--mode", "Hard")]
    [InlineData(true, "--headless")]
    [InlineData(true, "--screenshot", "a.png", "--shot-when", "death", "--autoplay")]
    [InlineData(true, "--bench-startup")]
    [InlineData(false, "--autoplay", "--settings", "mine.json")]
    [InlineData(false, "--mode", "Easy")]
    [InlineData(false, "--screenshot", "a.png")]
    public void Runs_that_play_by_themselves_keep_settings_in_memory_unless_a_file_is_named(bool inMemory,
        params string[] args)
    {
        var o = Parse(args);
        Assert.Equal(inMemory, o.PrivateSettings);
        // (The others would open the player's own file, which a test leaves alone.)
        if (inMemory) Assert.Null(GameSetup.CreateEngine(o, TextWriter.Null).Settings.FilePath);
    }

    [Theory]
    [InlineData("--soak", "0.05", "--seed", "4")]
    [InlineData("--autoplay", "--seconds", "3", "--mode", "Sandbox")]
    [InlineData("--autoplay", "--newcomer", "--seconds", "3", "--mode", "Easy")]
    public void Soak_and_autoplay_tap_a_mode_into_a_store_in_memory(params string[] args)
    {
        var o = Parse(args);
        var engine = GameSetup.CreateEngine(o, TextWriter.Null);
        var host = new Platform.HeadlessHost(engine);
        var run = new SelfPlay(engine, host, o);
        // Self-play acts around each host step and is then told how long the frame was. The loop
        // has no limit of its own and ends only on Done, so every case asks for a short run.
        while (!run.Done) { run.BeforeStep(); host.Step(); run.AfterStep(host.FrameSeconds); }
        // The title was tapped through, so a mode's preset was written: into memory, not the player's file.
        Assert.True(engine.Settings.HasFloat(VoskarGame.State.SettingKeys.WalkSpeed));
        Assert.Null(engine.Settings.FilePath);
    }

    [Fact]
    public void Help_lists_every_option_and_the_readme_documents_each()
    {
        string readme = File.ReadAllText(Path.Combine(RepoRoot(), "README.md"));
        var missing = new List<string>();
        foreach (string name in CommandLine.OptionNames)
        {
            Assert.Contains(name, CommandLine.HelpText);
            // The four leading spaces demand an indented entry of the option's own; a mention in
            // running prose does not count.
            if (!readme.Contains($"    {name}", StringComparison.Ordinal)) missing.Add(name);
        }
        // Only the part before '=' is looked for, so a switch listed as NAME=1 is found as NAME.
        foreach (var (name, _) in DevSwitches.All)
            if (!readme.Contains(name.Split('=')[0], StringComparison.Ordinal)) missing.Add(name);
        Assert.True(missing.Count == 0, $"not in the README's options: {string.Join(", ", missing)}");
    }

    [Fact]
    public void Developer_switches_are_read_only_in_their_one_file()
    {
        string src = Path.Combine(RepoRoot(), "src");
        // Separators on both sides make bin and obj match as whole folder names only. The
        // lookahead lets VOSKAR_SETTINGS be read anywhere, and since it includes the closing
        // quote, a longer name such as VOSKAR_SETTINGS_X is still reported.
        var strays = Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")
                && !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .Where(f => Path.GetFileName(f) != "DevSwitches.cs")
            .Where(f => System.Text.RegularExpressions.Regex.IsMatch(File.ReadAllText(f),
                "GetEnvironmentVariable\\(\"VOSKAR_(?!SETTINGS\")"))
            .Select(f => Path.GetRelativePath(src, f)).ToList();
        Assert.True(strays.Count == 0, $"read a VOSKAR_ switch outside DevSwitches.cs: {string.Join(", ", strays)}");
    }

    /// <summary>
    /// Climbs from the test binaries to the nearest folder holding Voskar.slnx, so the working
    /// directory does not matter. Past the root Parent is null, which ends the loop and fails the
    /// assertion.
    /// </summary>
    internal static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Voskar.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return dir.FullName;
    }
}

public class IconExportTests
{
    [Fact]
    public void The_icon_is_written_at_every_size_and_an_unusable_folder_is_refused()
    {
        string dir = Directory.CreateTempSubdirectory("voskar-icon").FullName;
        try
        {
            // The icons folder does not exist yet, so the export has to create it.
            Assert.Equal(0, IconExport.Run(Path.Combine(dir, "icons"), TextWriter.Null, TextWriter.Null));
            foreach (int size in IconExport.Sizes)
            {
                // The size is read from the decoded picture, not trusted from the file name. The
                // pixels are unmanaged memory, hence the unload in finally even when the assertion
                // throws.
                var img = Raylib_cs.Raylib.LoadImage(Path.Combine(dir, "icons", $"voskar-{size}.png"));
                try { Assert.Equal((size, size), (img.Width, img.Height)); }
                finally { Raylib_cs.Raylib.UnloadImage(img); }
            }
            // A plain file where a parent folder is needed makes file/icons impossible to create,
            // whatever rights the test runs with.
            File.WriteAllText(Path.Combine(dir, "file"), "x");
            var err = new StringWriter();
            Assert.Equal(1, IconExport.Run(Path.Combine(dir, "file", "icons"), TextWriter.Null, err));
            Assert.Contains("not a folder", err.ToString());
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
