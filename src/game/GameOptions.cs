/*
 * Turns the argument list into one GameOptions object that GameWindow reads while it runs. Parse
 * walks the arguments once, left to right, and fills the properties, whose setters are private, so
 * a caller gets either a finished object or null. Value checks, in the switch and in the two
 * number helpers, signal trouble by throwing FormatException, and a single catch in Parse turns
 * that into one printed line. Options are checked one by one, not against each other. When an
 * option is repeated, the last value wins.
 */
using System.Globalization;

namespace Voskar;

/// <summary>The command line of the game.</summary>
public sealed class GameOptions
{
    public bool ShowHelp { get; private set; }
    public bool Windowed { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// When set, GameWindow leaves its loop after saving this picture, so the option also limits
    /// how long the run lasts.
    /// </summary>
    public string? ScreenshotPath { get; private set; }
    /// <summary>
    /// The defaults of Frames and Seconds are repeated by hand in HelpText; change both places
    /// together.
    /// </summary>
    public int Frames { get; private set; } = 90;
    public float Seconds { get; private set; } = 60f;
    /// <summary>
    /// Null means the option was not given, which keeps it apart from a seed of 0. Quality is
    /// nullable for the same reason, as 0 is its low level.
    /// </summary>
    public ulong? Seed { get; private set; }
    public string? SettingsPath { get; private set; }
    public string? Mode { get; private set; }
    public bool NoAdverts { get; private set; }
    public bool Autoplay { get; private set; }
    public float? SoakMinutes { get; private set; }
    public (int Width, int Height)? WindowSize { get; private set; }
    public int? Quality { get; private set; }
    public string? Language { get; private set; }
    public string? Scene { get; private set; }
    public bool Uncapped { get; private set; }
    public string? Show { get; private set; }
    public string? ShotWhen { get; private set; }

    /// <summary>Moments <c>--shot-when</c> can wait for before the screenshot's frames start counting.</summary>
    public static readonly string[] Moments = ["play", "gate", "ending", "death", "advert", "loading"];
    public bool BenchDraw { get; private set; }
    public bool BenchStartup { get; private set; }
    /// <summary>
    /// Holds a spelling from Views, whatever case was typed. GameWindow.PlaceView acts on it only
    /// in the InGame scene and once introend is set.
    /// </summary>
    public string? View { get; private set; }

    /// <summary>
    /// Holds the same four names as VoskarGame.Modes, in a separate array, so a change to one has
    /// to be made in the other.
    /// </summary>
    public static readonly string[] Modes = ["Easy", "Medium", "Hard", "Sandbox"];

    /// <summary>The places <c>--view</c> can put the player's camera.</summary>
    public static readonly string[] Views = ["lobby", "flat", "bedroom", "library", "management", "stairs", "street"];

    /// <summary>
    /// The indentation of the closing quotes is cut from each line, so the usage text starts at the
    /// left edge. The blank line at the end leaves the text ending in a line break. Option names,
    /// value lists and defaults are typed out here, so a new case in Parse needs its own entry.
    /// </summary>
    public const string HelpText = """
        voskar: a first-person horror escape game

        usage: voskar [options]

          --help                 show this text
          --windowed             keep a window; never switch to full screen
          --size WxH             window size in pixels (default 1280x720)
          --mode MODE            start a game at once: Easy, Medium, Hard or Sandbox
                                 (the same as choosing it on the title menu)
          --lang en|ko           set the language before the title opens
          --quality 0|1|2        graphics quality: low, medium, high
          --scene NAME           open another scene first (Title, InGame, Loading, Ending1(Gate))
          --seed N               seed the game's random numbers (tape placement, Voskar's walks)
          --settings PATH        settings file to use (also: VOSKAR_SETTINGS)
          --no-ads               never show the house adverts
          --screenshot PATH      render, save a PNG of the view after --frames frames, and exit
          --frames N             frames to run before the screenshot (default 90)
          --headless             run without a window or sound, for --seconds of game time
          --seconds S            how long a headless run lasts (default 60)
          --autoplay             let the autopilot play a game from the title and print the outcome
          --soak MINUTES         play random inputs for MINUTES of game time, checking the rules every frame
          --uncapped             draw as fast as possible (benchmarks)
          --shot-when MOMENT     with --screenshot: first play on fast (headless, the autopilot
                                 with --autoplay) until play|gate|ending|death|advert|loading
          --show NAME            with --screenshot: then open a panel (pausemenu, sandboxpanel,
                                 humanfleshbook, cookingbook, dailybook, developerbook) or
                                 switch the flashlight on (flashlight)
          --view NAME            after the intro, put the player's camera at a fixed place for
                                 screenshots: lobby, flat, bedroom, library, management, stairs
                                 or street
          --bench-draw           time the drawing of the play level (Medium, fixed seed) at three
                                 views and the three quality levels in a 1280x720 window; prints a
                                 markdown table and exits
          --bench-startup        time process start to the first drawn title frame, and a mode
                                 press to the first drawn play-level frame; prints them and exits

        """;

    /// <summary>Parses the arguments; prints a message to <paramref name="error"/> and returns null when they are wrong.</summary>
    public static GameOptions? Parse(IReadOnlyList<string> args, TextWriter error)
    {
        var o = new GameOptions();
        for (int i = 0; i < args.Count; i++)
        {
            // Declared inside the loop, so Next and the number helpers name the current option in
            // their messages even after i has moved on to its value.
            string a = args[i];
            string Next()
            {
                // Takes the following argument whatever it looks like and moves i past it, so the
                // loop does not read the value as an option. With "--seed" as the last argument
                // there is nothing to take, and the message is "--seed needs a value".
                if (i + 1 >= args.Count) throw new FormatException($"{a} needs a value");
                return args[++i];
            }
            try
            {
                switch (a)
                {
                    case "--help" or "-h": o.ShowHelp = true; break;
                    case "--windowed": o.Windowed = true; break;
                    case "--headless": o.Headless = true; break;
                    case "--no-ads": o.NoAdverts = true; break;
                    case "--autoplay": o.Autoplay = true; break;
                    case "--uncapped": o.Uncapped = true; break;
                    // The name is stored as typed and not checked against a list here, unlike the
                    // value of --view.
                    case "--show": o.Show = Next(); break;
                    case "--shot-when":
                        string moment = Next();
                        // The match is exact, case included: "gate" is accepted and "Gate" is
                        // refused.
                        o.ShotWhen = Moments.Contains(moment) ? moment : throw new FormatException($"--shot-when takes one of {string.Join(", ", Moments)}");
                        break;
                    case "--bench-draw": o.BenchDraw = true; break;
                    case "--bench-startup": o.BenchStartup = true; break;
                    case "--view":
                        string view = Next();
                        // Case is ignored, but the spelling from Views is what gets stored:
                        // "Lobby" becomes "lobby". Later code can therefore compare names exactly.
                        // The --mode case works the same way with Modes.
                        o.View = Views.FirstOrDefault(v => string.Equals(v, view, StringComparison.OrdinalIgnoreCase))
                            ?? throw new FormatException($"--view takes one of {string.Join(", ", Views)}");
                        break;
                    case "--screenshot": o.ScreenshotPath = Next(); break;
                    case "--frames": o.Frames = PositiveInt(Next(), a); break;
                    case "--seconds": o.Seconds = PositiveFloat(Next(), a); break;
                    case "--soak": o.SoakMinutes = PositiveFloat(Next(), a); break;
                    // Zero is allowed. A minus value such as "-1" makes ulong.Parse throw
                    // OverflowException, which the catch below reports like any other wrong value.
                    case "--seed": o.Seed = ulong.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--settings": o.SettingsPath = Next(); break;
                    case "--quality":
                        int q = int.Parse(Next(), CultureInfo.InvariantCulture);
                        if (q is < 0 or > 2) throw new FormatException("--quality takes 0, 1 or 2");
                        o.Quality = q;
                        break;
                    case "--lang":
                        string lang = Next();
                        if (lang is not ("en" or "ko")) throw new FormatException("--lang takes en or ko");
                        o.Language = lang;
                        break;
                    case "--mode":
                        string mode = Next();
                        o.Mode = Modes.FirstOrDefault(m => string.Equals(m, mode, StringComparison.OrdinalIgnoreCase))
                            ?? throw new FormatException($"--mode takes one of {string.Join(", ", Modes)}");
                        break;
                    case "--scene":
                        string scene = Next();
                        // These constants are the names VoskarGame.Register gives the scenes, and
                        // the comparison is exact, so "title" is refused.
                        if (scene is not (VoskarGame.Title or VoskarGame.InGame or VoskarGame.Loading or VoskarGame.Ending))
                            throw new FormatException($"unknown scene '{scene}'");
                        o.Scene = scene;
                        break;
                    case "--size":
                        var parts = Next().Split('x', 'X');
                        // "1280x720" splits into "1280" and "720". "1280" gives one part and
                        // "1x2x3" gives three, and both are refused before any number is parsed.
                        if (parts.Length != 2) throw new FormatException("--size takes WIDTHxHEIGHT");
                        o.WindowSize = (PositiveInt(parts[0], a), PositiveInt(parts[1], a));
                        break;
                    default:
                        throw new FormatException($"unknown option '{a}' (try --help)");
                }
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                // The first wrong argument ends the parsing, and the options read so far are
                // dropped. Other exception types are not caught and reach the caller.
                error.WriteLine($"voskar: {e.Message}");
                return null;
            }
        }
        // Reached only when every argument was accepted. --help does not cut the walk short, so a
        // wrong argument after it still gives null.
        return o;
    }

    private static int PositiveInt(string s, string option)
    {
        // Text that is no number throws FormatException and one too large for an int throws
        // OverflowException; Parse catches both. The check below then refuses 0 and less.
        int v = int.Parse(s, CultureInfo.InvariantCulture);
        if (v <= 0) throw new FormatException($"{option} takes a positive number");
        return v;
    }

    private static float PositiveFloat(string s, string option)
    {
        float v = float.Parse(s, CultureInfo.InvariantCulture);
        // Written as !(v > 0) rather than v <= 0 because every comparison with NaN is false, so
        // this form refuses NaN as well. Infinity passes the first test and needs its own, as it
        // would make a run length without end.
        if (!(v > 0) || float.IsInfinity(v)) throw new FormatException($"{option} takes a positive number");
        return v;
    }
}
