using System.Diagnostics;

namespace VoskarGame.Tests.Tools;

/// <summary>
/// A seeded game replays exactly: separate processes (each with its own hash seeds and memory layout) playing the
/// same seed agree on the state digest at every minute, in every mode, and another seed plays another game.
/// </summary>
public sealed class ReplayTests
{
    private const string Minutes = "10";

    private static string ReplayDll()
    {
        // Built beside the tests by the solution build; found for this configuration.
        var here = AppContext.BaseDirectory; // .../tests/Voskar.Tests/bin/<cfg>/net10.0/
        var cfg = new DirectoryInfo(here).Parent!.Name;
        var root = Path.GetFullPath(Path.Combine(here, "..", "..", "..", ".."));
        return Path.Combine(root, "Voskar.Replay", "bin", cfg, "net10.0", "Voskar.Replay.dll");
    }

    private static async Task<string[]> Play(string mode, ulong seed)
    {
        var dll = ReplayDll();
        Assert.True(File.Exists(dll), $"replay runner not built at {dll}: build the solution first");
        var psi = new ProcessStartInfo("dotnet", [dll, mode, seed.ToString(), Minutes])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync();
        Assert.True(p.ExitCode == 0, $"{mode} seed {seed}: exit {p.ExitCode}\n{await output}\n{await errors}");
        return (await output).Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    // A body resting against two others (a dropped tape between a wall and the player) was solved in an order that
    // followed the process's hash seed: Hard with seed 1 parted between runs in its fifth minute.
    [Theory]
    [InlineData("Easy", 1UL)]
    [InlineData("Medium", 1UL)]
    [InlineData("Hard", 1UL)]
    [InlineData("Sandbox", 1UL)]
    public async Task Regression_contact_order_followed_the_hash_seed_so_a_seed_did_not_replay(string mode, ulong seed)
    {
        var runs = await Task.WhenAll(Play(mode, seed), Play(mode, seed), Play(mode, seed));
        Assert.True(runs[0].Length >= 6,
            $"expected a digest for most minutes (a pause stands the clock still), got:\n{string.Join('\n', runs[0])}");
        for (int r = 1; r < runs.Length; r++)
            for (int i = 0; i < runs[0].Length; i++)
                Assert.True(i < runs[r].Length && runs[r][i] == runs[0][i],
                    $"{mode} seed {seed}: run {r + 1} parted from run 1 at line {i + 1}: '{(i < runs[r].Length ? runs[r][i] : "(none)")}' against '{runs[0][i]}'");
    }

    [Fact]
    public async Task Another_seed_plays_another_game()
    {
        var runs = await Task.WhenAll(Play("Medium", 1), Play("Medium", 2));
        Assert.NotEqual(runs[0][0], runs[1][0]);
        Assert.NotEqual(runs[0][^2], runs[1][^2]);
    }
}
