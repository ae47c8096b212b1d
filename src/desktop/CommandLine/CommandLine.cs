/*
 * Turns an argument list into a GameOptions value, or into printed faults and null. The Specs
 * table drives both halves of the work: BuildHelp prints it, and Parse registers one parser option
 * per entry and later runs that entry's Apply on the text given. Each Apply returns a changed copy
 * of the options, so the result builds up entry by entry, and the small readers at the end (OneOf,
 * Seed, Positive, Size, Png) report bad text by throwing FormatException. Parse collects those
 * messages with the parser's own errors, reworded, and asks OptionRules about combinations only
 * once the single values are good.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Text;
using VoskarGame.Desktop.Dev;

namespace VoskarGame.Desktop;

/// <summary>
/// The game's command line: one table of options (name, the form of its value, its help lines and how the value is
/// read), tokenised by System.CommandLine, then every value and every combination checked. Each message names the
/// option and the form it accepts.
/// </summary>
internal static class CommandLine
{
    /// <summary>Exit status for a command line that was refused.</summary>
    public const int UsageStatus = 2;

    /// <summary>
    /// Window sides accepted by <c>--size</c>, pixels (the window's own minimum up to what GL drivers commonly allow).
    /// </summary>
    public const int MinWidth = 320, MinHeight = 180, MaxSide = 16384;

    /// <summary>One option: <paramref name="Form"/> is the value's form in the help (null for a flag).</summary>
    private sealed record Spec(string Name, string? Form, string[] Help, Func<GameOptions, string, GameOptions> Apply);

    /// <summary>
    /// The order here is the order of the help and the order in which values are applied, whatever
    /// order the user typed them in. The table must also stay above HelpText: static initialisers
    /// run from top to bottom, and BuildHelp reads this array.
    /// </summary>
    private static readonly Spec[] Specs =
    [
        Flag("--help", ["show this text"], o => o with { ShowHelp = true }),
        Flag("--version", ["print the game's version"], o => o with { ShowVersion = true }),
        Flag("--windowed", ["keep a window (1280x720 unless --size); never switch to full screen"],
            o => o with { Windowed = true }),
        Value("--size", "WxH",
            [$"a window of that size in pixels, each side {MinWidth}x{MinHeight} to {MaxSide}, and never",
                "larger than the monitor and the graphics driver allow"],
            (o, v) => o with { WindowSize = Size(v) }),
        Value("--mode", "MODE",
            ["start a game at once: Easy, Medium, Hard or Sandbox", "(the same as choosing it on the title menu)"],
            (o, v) => o with { Mode = OneOf("--mode", "MODE", v, GameScenes.Modes) }),
        Value("--lang", "en|ko", ["set the language before the title opens"],
            (o, v) => o with { Language = OneOf("--lang", "en|ko", v, ["en", "ko"]) }),
        Value("--quality", "0|1|2", ["graphics quality: low, medium, high"],
            (o, v) => o with { Quality = int.Parse(OneOf("--quality", "0|1|2", v, ["0", "1", "2"]),
                CultureInfo.InvariantCulture) }),
        Value("--scene", "NAME", [$"open another scene first ({string.Join(", ", GameOptions.Scenes)})"],
            (o, v) => o with { Scene = OneOf("--scene", "NAME", v, GameOptions.Scenes, StringComparison.Ordinal) }),
        Value("--seed", "N",
            ["seed the game's random numbers (tape placement, Voskar's walks);",
                "a whole number from 0 to 18446744073709551615"], (o, v) => o with { Seed = Seed(v) }),
        Value("--settings", "PATH",
            ["settings file to use (also: VOSKAR_SETTINGS); runs that play by",
                "themselves keep their settings in memory unless this names a file"],
            (o, v) => o with { SettingsPath = Path.GetFullPath(v) }),
        Flag("--no-ads", ["never show the house adverts"], o => o with { NoAdverts = true }),
        Value("--screenshot", "PATH",
            ["save a PNG of the view after --frames frames, and exit (non-zero", "when it could not be saved)"],
            (o, v) => o with { ScreenshotPath = Png(v) }),
        Value("--frames", "N", [$"with --screenshot: frames to draw first (default {GameOptions.DefaultFrames})"],
            (o, v) => o with { Frames = (int)Positive("--frames", v, int.MaxValue, whole: true) }),
        Flag("--headless", ["run without a window or sound, for --seconds of game time"],
            o => o with { Headless = true }),
        Value("--seconds", "S",
            [$"game seconds of a --headless run (default {GameOptions.DefaultHeadlessSeconds:0}), or the limit of an",
                $"--autoplay run (default {GameOptions.DefaultAutoplayLimit:0})"],
            (o, v) => o with { Seconds = (float)Positive("--seconds", v, 1e7, whole: false) }),
        Flag("--autoplay",
            ["the autopilot plays a game from the title, prints the outcome, game",
                "time and seed, and exits (with or without a window)"], o => o with { Autoplay = true }),
        Flag("--newcomer",
            ["with --autoplay: the autopilot plays as a first-time player (no hiding",
                "places known, reacts a quarter second late, turns by hand)"], o => o with { Newcomer = true }),
        Value("--soak", "MINUTES",
            ["random inputs for MINUTES of game time, checking the game's rules",
                "every frame (with --mode, only that mode; with --seed, the same run again)"],
            (o, v) => o with { SoakMinutes = (float)Positive("--soak", v, 1e6, whole: false) }),
        Flag("--uncapped", ["draw as fast as possible and print the frame rate at the end"],
            o => o with { Uncapped = true }),
        Value("--shot-when", "MOMENT", ["with --screenshot: first play on fast (the autopilot with --autoplay)", $"until {string.Join("|", GameOptions.Moments)}"],
            (o, v) => o with { ShotWhen = OneOf("--shot-when", "MOMENT", v, GameOptions.Moments) }),
        Value("--show", "NAME",
            ["with --screenshot: then open a panel (pausemenu, sandboxpanel,",
                "humanfleshbook, cookingbook, dailybook, developerbook) or", "switch the flashlight on (flashlight)"],
            (o, v) => o with { Show = OneOf("--show", "NAME", v, GameOptions.Shows) }),
        Value("--view", "NAME", ["after the intro, put the player's camera at a fixed place for", $"screenshots: {string.Join(", ", GameOptions.Views)}"],
            (o, v) => o with { View = OneOf("--view", "NAME", v, GameOptions.Views) }),
        Flag("--bench-draw",
            ["time the drawing of the play level (Medium, fixed seed) at three",
                "views and the three quality levels at 1280x720 and 1920x1080; prints",
                "markdown tables (with draws and triangles per view) and exits"], o => o with { BenchDraw = true }),
        Flag("--bench-startup",
            ["time process start to the first drawn title frame, and a mode",
                "press to the first drawn play-level frame; prints them and exits"], o => o with { BenchStartup =
                    true }),
        Value("--export-icon", "DIR", ["write the game's icon as PNGs (16 to 256 pixels) into DIR and exit"],
            (o, v) => o with { ExportIcon = Path.GetFullPath(v) }),
    ];

    /// <summary>Every option name, in the order of the help.</summary>
    public static IEnumerable<string> OptionNames => Specs.Select(s => s.Name);

    /// <summary>The help text: every option with the form of its value, then the developer switches.</summary>
    public static string HelpText { get; } = BuildHelp();

    /// <summary>
    /// The null form is what marks an entry as a flag everywhere else: it selects a bool option,
    /// refuses a value and shortens the help line. The lambda drops the text argument so that flags
    /// and valued options share one Apply signature.
    /// </summary>
    private static Spec Flag(string name, string[] help, Func<GameOptions, GameOptions> apply)
        => new(name, null, help, (o, _) => apply(o));
    private static Spec Value(string name, string form, string[] help, Func<GameOptions, string, GameOptions> apply)
        => new(name, form, help, apply);

    /// <summary>
    /// Parses <paramref name="args"/>; on a wrong command line writes one line per fault to <paramref name="error"/>
    /// and returns null.
    /// </summary>
    public static GameOptions? Parse(IReadOnlyList<string> args, TextWriter error)
    {
        var root = new RootCommand("voskar");
        // RootCommand comes with its own help and version options. They are removed so that --help
        // and --version are the table's entries, handled like the others and returned to the
        // caller in GameOptions.
        root.Options.Clear();
        root.Directives.Clear();
        // Links each table entry to its parser option: Parse looks up the option by entry, and
        // Reword goes back from an option to its entry.
        var symbols = new Dictionary<Spec, Option>();
        foreach (var spec in Specs)
        {
            // A string option makes the parser itself report a missing value. A bool option may
            // stand alone, which is what a flag needs.
            Option option = spec.Form is null ? new Option<bool>(spec.Name) : new Option<string>(spec.Name);
            if (spec.Name == "--help") option.Aliases.Add("-h");
            symbols[spec] = option;
            root.Options.Add(option);
        }
        var result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });

        // Faults are gathered rather than stopping at the first, so one run shows the user
        // everything that is wrong.
        var faults = new List<string>();
        var options = new GameOptions();
        foreach (var spec in Specs)
        {
            // A null result means the option was not given, and an implicit one was made by the
            // parser without the user typing it. Both leave the default in GameOptions untouched.
            if (result.GetResult(symbols[spec]) is not OptionResult { Implicit: false } given) continue;
            if (given.Errors.Any()) continue; // reported below with the rest of the parser's faults
            // The parser reads "--windowed=false" as a flag with a value; a flag here is on by being given, so a value
            // on it would be taken and ignored.
            if (spec.Form is null && given.Tokens.Count > 0)
            {
                faults.Add($"{spec.Name} takes no value (give {spec.Name} alone to turn it on, leave it out for off)");
                continue;
            }
            // Anything but exactly one token becomes an empty value, which the check for empty
            // values below turns into a fault. Flags get "" too, but their Apply ignores it.
            string value = spec.Form is null ? "" : given.Tokens.Count == 1 ? given.Tokens[0].Value : "";
            try
            {
                // A value that is itself an option means the value was left out: "--settings --seconds 2".
                if (spec.Form is not null && value.StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException($"{spec.Name} needs {spec.Form}; '{value}' after it is an option, not a value");
                // Stops blank text before it reaches Apply, so the user is told that the value is
                // empty rather than shown whatever error a reader or Path.GetFullPath would give.
                if (spec.Form is not null && value.Trim().Length == 0)
                    throw new FormatException($"{spec.Name} needs {spec.Form}, not an empty value");
                // The assignment happens only if Apply returns. When it throws, the options
                // gathered so far are kept and the loop goes on to look for more faults.
                options = spec.Apply(options, value);
            }
            catch (Exception e) when (e is FormatException or ArgumentException or NotSupportedException or PathTooLongException)
            {
                // FormatExceptions thrown by the readers already name the option. The other types
                // come from library calls such as Path.GetFullPath and do not, so the name and
                // form are put in front.
                faults.Add(e is FormatException ? e.Message : $"{spec.Name} needs {spec.Form}: {e.Message}");
            }
        }
        foreach (var e in result.Errors) faults.Add(Reword(e, symbols));
        // Combinations are judged only when each value was read, since a refused value leaves its
        // default behind and could cause a misleading second fault. Asking for help or the version
        // skips the rules, but a bad value beside --help is still refused.
        if (faults.Count == 0 && !options.ShowHelp && !options.ShowVersion) faults.AddRange(OptionRules.Check(options));
        if (faults.Count == 0) return options;
        // The same text can arise twice, for example when one unknown option is typed two times;
        // it is printed once.
        foreach (var f in faults.Distinct()) error.WriteLine($"voskar: {f}");
        error.WriteLine("voskar: see --help for every option and the form of its value");
        return null;
    }

    // The parser's own messages, said in the game's words with the option and its form.
    private static string Reword(ParseError e, Dictionary<Spec, Option> symbols)
    {
        if (e.SymbolResult is OptionResult { Option: var option })
        {
            // First always finds a match, because the root's own options were cleared and each one
            // added since is in this dictionary.
            var spec = symbols.First(p => ReferenceEquals(p.Value, option)).Key;
            // Giving a valued option twice, as in "--seed 1 --seed 2", leaves it with two values,
            // and the parser's message then speaks of a "single" argument. This relies on the
            // library's English wording; with other wording the plain "needs" message is used.
            return spec.Form is null
                ? $"{spec.Name} takes no value"
                : e.Message.Contains("single", StringComparison.OrdinalIgnoreCase)
                    ? $"{spec.Name} is given more than once; give it once, with {spec.Form}"
                    : $"{spec.Name} needs {spec.Form}";
        }
        // "Unrecognized command or argument 'x'."
        int a = e.Message.IndexOf('\''), b = e.Message.LastIndexOf('\'');
        // Takes the text between the first and the last quote, so an argument that contains a
        // quote itself stays whole. "Unrecognized command or argument '--foo'." gives --foo,
        // reported as an unknown option. Without a pair of quotes the whole message is used.
        string token = a >= 0 && b > a ? e.Message[(a + 1)..b] : e.Message;
        return token.StartsWith('-') ? $"unknown option '{token}'"
            : $"unexpected '{token}' (every value follows its option, as in --seed 42)";
    }

    /// <summary>
    /// Returns the entry from the allowed list, not the user's typing: "--mode medium" yields the
    /// list's "Medium", so later code can compare exactly. --scene passes Ordinal and so must match
    /// in case. A form containing '|' already spells out the choices, so the message lists them
    /// only for other forms.
    /// </summary>
    private static string OneOf(string option, string form, string value, string[] allowed,
        StringComparison comparison = StringComparison.OrdinalIgnoreCase) =>
        allowed.FirstOrDefault(a => string.Equals(a, value, comparison))
        ?? throw new FormatException(form.Contains('|')
            ? $"{option} takes {form} (not '{value}')"
            : $"{option} takes {form}: one of {string.Join(", ", allowed)} (not '{value}')");

    private static ulong Seed(string value)
    {
        // NumberStyles.None admits digits only, so "-1", "+5" and " 5" are refused. A number one
        // above the maximum fails to parse as well and gets the same message.
        if (ulong.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed)) return seed;
        throw new FormatException($"--seed takes N, a whole number from 0 to {ulong.MaxValue} (not '{value}')");
    }

    /// <summary>
    /// Reads a number above 0 and up to max, inclusive. Whole numbers allow digits only, so "1.5"
    /// and "1e3" fail there, while the other form accepts both. Writing !(v &gt; 0) also refuses
    /// NaN, which v &lt;= 0 would let through, and infinity fails against max. The --frames limit
    /// of int.MaxValue is exact in a double, so the caller's cast to int cannot overflow.
    /// </summary>
    private static double Positive(string option, string value, double max, bool whole)
    {
        string form = whole ? "a whole number" : "a number";
        if (!double.TryParse(value, whole ? NumberStyles.None : NumberStyles.Float, CultureInfo.InvariantCulture,
            out double v) || !(v > 0) || v > max)
            throw new FormatException($"{option} takes {form} above 0 and at most {max.ToString(CultureInfo.InvariantCulture)} (not '{value}')");
        return v;
    }

    private static (int, int) Size(string value)
    {
        var parts = value.Split('x', 'X');
        // Exactly two parts are required, so "1280" and "1280x720x2" are refused. The limits are
        // inclusive: 320x180 passes and 319x180 does not.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= MinWidth and <= MaxSide && h is >= MinHeight and <= MaxSide)
            return (w, h);
        throw new FormatException($"--size takes WxH, a width from {MinWidth} to {MaxSide} and a height from {MinHeight} to {MaxSide}, as in 1280x720 (not '{value}')");
    }

    private static string Png(string value)
    {
        if (!value.EndsWith(".png",
            StringComparison.OrdinalIgnoreCase)) throw new FormatException($"--screenshot takes PATH, a file name ending in .png (not '{value}')");
        // The path is made absolute while parsing, so a later change of the working directory does
        // not move the file.
        return Path.GetFullPath(value);
    }

    /// <summary>
    /// Runs once, when HelpText is initialised.
    /// </summary>
    private static string BuildHelp()
    {
        var sb = new StringBuilder();
        sb.Append("voskar: a first-person horror escape game\n\nusage: voskar [options]\n\n");
        foreach (var s in Specs)
        {
            string head = s.Form is null ? s.Name : $"{s.Name} {s.Form}";
            // Only an entry's first help line carries its name. Two spaces, a field of 21 and two
            // more spaces start the help text at the same column on each line; a head longer than
            // 21 characters would push its own first line to the right, so widen both fields
            // together.
            for (int i = 0; i < s.Help.Length; i++)
                sb.Append(i == 0 ? $"  {head,-21}  {s.Help[0]}\n" : $"  {"",-21}  {s.Help[i]}\n");
        }
        sb.Append("\ndeveloper switches (environment variables, each on when set to 1 unless said):\n");
        // The field is 23 wide here, so this list's text starts two columns further right than the
        // options' text.
        foreach (var (name, help) in DevSwitches.All) sb.Append($"  {name,-23}  {help}\n");
        return sb.ToString();
    }
}
