using System.Diagnostics;
using Voskar.Platform;

namespace Voskar.Tests.Settings;

public sealed class StoreCrashTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "voskar-crash-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private static string WriterDll()
    {
        // The writer is built beside the tests by the solution build; find it for this configuration.
        var here = AppContext.BaseDirectory; // .../tests/Voskar.Tests/bin/<cfg>/net10.0/
        var cfg = new DirectoryInfo(here).Parent!.Name;
        var root = Path.GetFullPath(Path.Combine(here, "..", "..", "..", ".."));
        return Path.Combine(root, "Voskar.StoreWriter", "bin", cfg, "net10.0", "Voskar.StoreWriter.dll");
    }

    [Fact]
    public void Killing_a_writer_at_random_moments_never_loses_a_completed_write_or_corrupts_the_file()
    {
        var dll = WriterDll();
        Assert.True(File.Exists(dll), $"writer not built at {dll}: build the solution first");
        var path = Path.Combine(_dir, "settings.json");
        var rng = new GameRandom(2026);
        int lastReported = 0;
        for (int round = 0; round < 12; round++)
        {
            var psi = new ProcessStartInfo("dotnet", [dll, path]) { RedirectStandardOutput = true, RedirectStandardError = true };
            using var p = Process.Start(psi)!;
            var firstLine = p.StandardOutput.ReadLine(); // it is writing now
            Assert.NotNull(firstLine);
            Thread.Sleep(rng.Range(1, 60));
            p.Kill(entireProcessTree: true);
            // Everything it reported before it died was a completed write.
            string? line;
            string? last = firstLine;
            while ((line = p.StandardOutput.ReadLine()) is not null) last = line;
            p.WaitForExit();
            lastReported = int.Parse(last!);

            var log = new StringWriter();
            var store = SettingsStore.Open(path, log);
            Assert.Equal("", log.ToString()); // readable, never moved aside
            int n = store.GetInt("n");
            Assert.InRange(n, lastReported, lastReported + 1);
            // The float written after n either made it or not, but never a value from another round.
            Assert.Contains(store.GetFloat("f"), new[] { n * 0.5f, (n - 1) * 0.5f });
        }
        Assert.True(lastReported > 12, "the writer should have completed many writes");
    }
}
