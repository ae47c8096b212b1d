using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;

namespace VoskarGame.Tests.Desktop;

/// <summary>A window test that also drives real input with xdotool (X11 only).</summary>
public sealed class XInputFactAttribute : FactAttribute
{
    public XInputFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no X display to send input to; run under xvfb-run";
        else if (!File.Exists("/usr/bin/xdotool") && !File.Exists("/usr/local/bin/xdotool"))
            Skip = "xdotool is not installed (apt-get install xdotool)";
    }
}

/// <summary>
/// Real input goes to whatever window lies under the pointer: these tests run alone, after the others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealInputCollection
{
    public const string Name = "Real input";
}

/// <summary>
/// The game in a real window, played from outside: clicks and keys go through the X server as a player's would, and the
/// game's interface trace (VOSKAR_UI_TRACE) on standard error says what it shows.
/// </summary>
[Collection(RealInputCollection.Name)]
public sealed class WindowInputTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("voskar-input").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// A running front end in a 1280 × 720 window (shrunk to fit a smaller screen) and the trace lines it has printed
    /// so far.
    /// </summary>
    private sealed class Game : IDisposable
    {
        private readonly Process _process;
        public readonly BlockingCollection<string> Lines = new();
        public readonly List<string> Seen = new();

        public Game(string settings, params string[] args)
        {
            var psi = new ProcessStartInfo("dotnet")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false
            };
            psi.ArgumentList.Add(FrontEnd());
            foreach (var a in new[] { "--windowed", "--size", "1280x720", "--settings",
                settings }.Concat(args)) psi.ArgumentList.Add(a);
            psi.Environment["VOSKAR_UI_TRACE"] = "1";
            _process = Process.Start(psi)!;
            _process.ErrorDataReceived += (_, e) => { if (e.Data is { } line) Lines.Add(line); };
            _process.BeginErrorReadLine();
            _process.OutputDataReceived += (_, _) => { };
            _process.BeginOutputReadLine();
        }

        /// <summary>
        /// Waits up to <paramref name="seconds"/> for a trace line that starts with <paramref name="prefix"/> and holds
        /// <paramref name="part"/>.
        /// </summary>
        public string Await(string prefix, string part, double seconds = 60)
        {
            var until = DateTime.UtcNow.AddSeconds(seconds);
            while (DateTime.UtcNow < until)
            {
                if (Lines.TryTake(out var line, 200))
                {
                    Seen.Add(line);
                    if (line.StartsWith(prefix, StringComparison.Ordinal)
                        && line.Contains(part, StringComparison.Ordinal)) return line;
                }
                if (_process.HasExited && Lines.Count == 0) break;
            }
            Assert.Fail($"no trace line \"{prefix}…{part}…\" within {seconds} s; the game printed:\n{string.Join("\n", Seen.TakeLast(30))}");
            return "";
        }

        /// <summary>The game's window id for xdotool.</summary>
        public string Window()
        {
            for (int i = 0; i < 100; i++)
            {
                var ids =
                    XDo("search", "--pid", _process.Id.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
                if (ids.Length > 0) return ids[^1];
                Thread.Sleep(100);
            }
            Assert.Fail("the game's window did not appear");
            return "";
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill();
            _process.WaitForExit(10_000);
            _process.Dispose();
        }
    }

    private static string FrontEnd()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Voskar.slnx"))) dir = dir.Parent;
        string config =
            AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}")
                ? "Release" : "Debug";
        return Path.Combine(dir!.FullName, "src", "desktop", "bin", config, "net10.0", "voskar.dll");
    }

    private static string XDo(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        return output;
    }

    /// <summary>
    /// A settings file: English, the brightness already calibrated, and the given extra integers and config.
    /// </summary>
    private string Settings(Dictionary<string, int>? ints = null, Dictionary<string, string>? config = null)
    {
        var all = new Dictionary<string, int> { ["English"] = 1, ["brightnesscalibrated"] = 1 };
        foreach (var (k, v) in ints ?? new()) all[k] = v;
        string path = Path.Combine(_dir, $"settings-{Guid.NewGuid():N}.json");
        File.WriteAllText(path,
            JsonSerializer.Serialize(new
            {
                ints = all,
                floats = new Dictionary<string, float>(),
                config = config
                ?? new()
            }));
        return path;
    }

    /// <summary>
    /// Window pixels of a point given in the 1920 × 1080 reference layout, as offsets from the centre, in the game's
    /// window as it is: 1280 × 720 where the screen has room, smaller on a smaller screen (the layout keeps its shape,
    /// scaled to fit and centred).
    /// </summary>
    private static (string X, string Y) At(string window, float x, float y)
    {
        var size = XDo("getwindowgeometry", "--shell", window).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=')).Where(f => f.Length == 2).ToDictionary(f => f[0], f => float.Parse(f[1]));
        float w = size["WIDTH"], h = size["HEIGHT"], scale = Math.Min(w / 1920f, h / 1080f);
        return ((w / 2 + x * scale).ToString("0"), (h / 2 + y * scale).ToString("0"));
    }

    [XInputFact]
    public void A_click_pressed_and_released_between_two_frames_still_opens_the_mode_panel()
    {
        using var game = new Game(Settings());
        game.Await("ui: panels", "Main Panel");
        string window = game.Window();
        var (x, y) = At(window, 0, -35); // the Play button
        XDo("mousemove", "--window", window, x, y);
        Thread.Sleep(300);
        // Both halves of the click in one request: no frame can see the button down.
        XDo("mousedown", "1", "mouseup", "1");
        game.Await("ui: panels", "Mode Select Panel", 15);
    }

    [XInputFact]
    public void A_rebound_key_acts_and_the_hint_names_it()
    {
        // The flashlight on K instead of F.
        using var game = new Game(Settings(new() { ["bind.flashlight"] = 'K' }), "--mode", "Easy");
        string hint = game.Await("ui: hint", "flashlight", 120);
        Assert.Contains("K flashlight", hint);
        game.Await("ui: controls", "flashlight=flashlightoffimg");
        string window = game.Window();
        var (x, y) = At(window, 0, 0);
        XDo("mousemove", "--window", window, x, y);
        XDo("windowfocus", "--sync", window);
        XDo("key", "k");
        game.Await("ui: controls", "flashlight=flashlightonimg", 15);
    }

    [XInputFact]
    public void The_graphics_quality_chosen_on_the_title_is_there_after_a_restart()
    {
        string settings = Settings(config: new() { ["titlepanel"] = "settings" });
        using (var first = new Game(settings))
        {
            first.Await("ui: panels", "Settings Panel");
            string window = first.Window();
            var (x, y) = At(window, 430, -215); // the High button
            XDo("mousemove", "--window", window, x, y);
            Thread.Sleep(300);
            XDo("click", "1");
            first.Await("ui: quality", "2", 15);
        }
        using var second = new Game(settings);
        string line = second.Await("ui: quality", "");
        Assert.Equal("ui: quality 2", line);
    }
}
