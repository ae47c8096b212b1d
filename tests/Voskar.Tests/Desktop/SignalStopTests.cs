using System.Diagnostics;

namespace VoskarGame.Tests.Desktop;

/// <summary>
/// A game stopped by SIGTERM or SIGHUP left the runtime's debugger pipes and diagnostics socket in the temporary folder
/// (clr-debug-pipe-PID-…, dotnet-diagnostic-PID-…): about 1,100 of them after a day of runs. It must end as a quit does.
/// </summary>
public class SignalStopTests
{
    [Theory]
    [InlineData("TERM", 143)]
    [InlineData("HUP", 129)]
    public async Task Litter_a_signal_stop_leaves_nothing_in_the_temporary_folder(string signal, int status)
    {
        if (!OperatingSystem.IsLinux()) return; // the files and the signals are those of Unix
        string tmp = Directory.CreateTempSubdirectory("voskar-signal").FullName;
        try
        {
            string dll = Path.Combine(CommandLineTests.RepoRoot(), "src", "desktop", "bin",
                AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}")
                    ? "Release" : "Debug", "net10.0", "voskar.dll");
            var psi = new ProcessStartInfo("dotnet")
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true
            };
            // Without --settings it keeps them in memory, and says so once its own start has begun.
            foreach (var a in new[] { dll, "--headless", "--seconds", "1000000" }) psi.ArgumentList.Add(a);
            string run = Path.Combine(tmp, "run");
            Directory.CreateDirectory(run);
            psi.Environment["TMPDIR"] = run;
            using var game = Process.Start(psi)!;
            var output = game.StandardOutput.ReadToEndAsync();
            try
            {
                // The game's first line: past the runtime's start, so the stop meets the game itself.
                var first = game.StandardError.ReadLineAsync();
                Assert.True(await Task.WhenAny(first, Task.Delay(TimeSpan.FromSeconds(60))) == first, "the game said nothing");
                Assert.Contains("in memory", await first);
                // The runtime's files, which the stop must take away again.
                Assert.NotEmpty(Directory.EnumerateFiles(run, $"dotnet-diagnostic-{game.Id}-*"));
                using (var kill = Process.Start("kill", ["-" + signal, game.Id.ToString()])) kill.WaitForExit();
                Assert.True(game.WaitForExit(60_000), "the game did not end on the signal");
            }
            finally
            {
                if (!game.HasExited) game.Kill();
            }
            await Task.WhenAll(output, game.StandardError.ReadToEndAsync());
            Assert.Equal(status, game.ExitCode);
            Assert.Empty(Directory.EnumerateFileSystemEntries(run).Select(Path.GetFileName));
        }
        finally
        {
            Directory.Delete(tmp, recursive: true);
        }
    }
}
