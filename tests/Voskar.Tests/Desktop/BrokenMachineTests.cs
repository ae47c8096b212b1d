using System.Diagnostics;
using System.Net.Sockets;
using VoskarGame.Desktop.Window;

namespace VoskarGame.Tests.Desktop;

/// <summary>A theory that opens a window; skipped with the reason where no display is set.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (new DisplayFactAttribute().Skip is { } why) Skip = why;
    }
}

/// <summary>The machine around the game broken: no display, a sound server that never answers, no temporary folder.</summary>
public sealed class BrokenMachineTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("voskar-broken").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static (int Code, string Err) Run(IDictionary<string, string?> env, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false
        };
        psi.ArgumentList.Add(WindowSmokeTests.FrontEnd());
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env)
            if (v is null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"voskar {string.Join(" ", args)} did not exit within 2 minutes");
        }
        return (p.ExitCode, err.Result);
    }

    /// <summary>An X display number no server listens on here.</summary>
    private static string DeadDisplay() =>
        ":" + Enumerable.Range(1900, 100).First(n => !File.Exists($"/tmp/.X11-unix/X{n}"));

    // The window library crashed inside its start (exit 139) when no X display opened, instead of saying so.
    [Theory]
    [InlineData("dead", null)]
    [InlineData("garbage::", null)]
    [InlineData(null, "wayland-dead")]
    public void A_display_that_does_not_open_is_said_and_exits_3(string? display, string? wayland)
    {
        if (!OperatingSystem.IsLinux()) return;
        var env = new Dictionary<string, string?>
        {
            ["DISPLAY"] = display == "dead" ? DeadDisplay() : display,
            ["WAYLAND_DISPLAY"] = wayland,
            ["XDG_RUNTIME_DIR"] = _dir,
        };

        var (code, err) = Run(env, "--windowed", "--settings", Path.Combine(_dir, "s.json"));

        Assert.True(code == 3, $"exit {code}: {err}");
        Assert.Contains("voskar: the window could not be opened", err);
    }

    [Theory]
    [InlineData(null, "no display (neither")]
    [InlineData(":5", "could not be opened")]
    [InlineData(":0", null)]
    public void The_display_check_asks_the_x_server_before_the_window_library(string? display, string? said)
    {
        if (!OperatingSystem.IsLinux()) return;
        string? problem = DisplayCheck.Problem(k => k == "DISPLAY" ? display : null, d => d == ":0");
        if (said is null) Assert.Null(problem);
        else Assert.Contains(said, problem);
    }

    // A sound server that accepts and never answers held the title back for 61 s (a black, frozen window), with the
    // console pointed at a file in TMPDIR meanwhile; a missing TMPDIR took the game down with a stack trace.
    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sound_server_that_never_answers_leaves_the_title_drawing_and_the_game_silent(bool noTempFolder)
    {
        string socketPath = Path.Combine(_dir, "pulse");
        using var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        server.Bind(new UnixDomainSocketEndPoint(socketPath));
        server.Listen(16);
        var held = new List<Socket>();
        var accepting = new Thread(() =>
        {
            try { while (true) held.Add(server.Accept()); } // accepted, and never a byte back
            catch (SocketException) { }
            catch (ObjectDisposedException) { }
        })
        { IsBackground = true };
        accepting.Start();
        string temp = Path.Combine(_dir, noTempFolder ? "missing" : "tmp");
        if (!noTempFolder) Directory.CreateDirectory(temp);
        string png = Path.Combine(_dir, "title.png");

        // About seven seconds of frames: past the device's deadline, so the silent start is said.
        var (code, err) = Run(new Dictionary<string, string?> { ["PULSE_SERVER"] = "unix:" + socketPath, ["TMPDIR"] = temp },
            "--windowed", "--lang", "en", "--screenshot", png, "--frames", "300", "--settings",
            Path.Combine(_dir, "s.json"));
        server.Close();
        foreach (var s in held) s.Dispose();

        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.True(File.Exists(png));
        Assert.DoesNotContain("Unhandled exception", err);
        Assert.Equal(1, err.Split('\n').Count(l => l.Contains("running silent")));
        Assert.Contains("did not answer", err);
        if (!noTempFolder) Assert.Empty(Directory.GetFileSystemEntries(temp, "voskar-*"));
    }

    /// <summary>
    /// tests/broken-machine.sh: all seventeen cases against the built game, as a player's machine would break. Its
    /// cases that need root or a private mount namespace, a display or xdotool skip themselves with the reason.
    /// </summary>
    [Fact]
    public async Task The_scripted_run_of_every_broken_machine_case_ends_with_no_crash_hang_loss_harm_or_litter()
    {
        if (!OperatingSystem.IsLinux()) return;
        string script = Path.Combine(CommandLineTests.RepoRoot(), "tests", "broken-machine.sh");
        var psi = new ProcessStartInfo("bash")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false
        };
        psi.ArgumentList.Add(script);
        psi.ArgumentList.Add(WindowSmokeTests.FrontEnd());
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var err = p.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(15));
        try { await p.WaitForExitAsync(limit.Token); }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the broken-machine run did not end within 15 minutes:\n{await output}");
        }
        string printed = await output;
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}:\n{printed}\n{await err}");
        Assert.Contains("every check passed", printed);
    }
}
