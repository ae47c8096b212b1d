using System.Diagnostics;

namespace VoskarGame.Tests.Desktop;

/// <summary>
/// The command line's promises that need the real front end: in a window, its exit status and what it prints.
/// </summary>
public class CommandLineWindowTests
{
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        string dll = Path.Combine(CommandLineTests.RepoRoot(), "src", "desktop", "bin",
            AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}")
                ? "Release" : "Debug", "net10.0", "voskar.dll");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"voskar {string.Join(" ", args)} did not exit within 2 minutes");
        }
        return (p.ExitCode, output.Result, err.Result);
    }

    [DisplayFact]
    public void A_screenshot_below_a_regular_file_says_why_and_exits_non_zero()
    {
        string dir = Directory.CreateTempSubdirectory("voskar-cli-shot").FullName;
        try
        {
            string file = Path.Combine(dir, "not-a-folder");
            File.WriteAllText(file, "x");
            var (code, _, err) = Run("--windowed", "--frames", "3", "--settings", Path.Combine(dir, "s.json"),
                "--screenshot", Path.Combine(file, "x.png"));
            Assert.Equal(1, code);
            Assert.Contains("is a file, not a folder", err);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [DisplayFact]
    public void Autoplay_in_a_window_taps_through_the_title_by_itself_and_exits_with_its_outcome()
    {
        string dir = Directory.CreateTempSubdirectory("voskar-cli-auto").FullName;
        try
        {
            // A stored mode and language must not matter: the pilot starts from the title and taps its own way in.
            string settings = Path.Combine(dir, "s.json");
            File.WriteAllText(settings, """{"ints": {"English": 0}, "floats": {"walkspeed": 1, "sandbox": 1}}""");
            var (code, output, err) = Run("--windowed", "--autoplay", "--seconds", "12", "--settings", settings);
            // Twelve seconds are too few to win: "unfinished", status 1, and the pilot past the title and the intro.
            Assert.True(code == 1, $"exit {code}: {output} {err}");
            Assert.Contains("voskar: autopilot (Medium) unfinished", output);
            Assert.DoesNotContain("last: title", output);
            Assert.DoesNotContain("last: intro", output);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
