/*
 * Starts the separate writer program on a settings file, kills it after a random pause and checks
 * that the store still holds what the writer had reported. Writer wraps the process: its
 * constructor returns once a first number has been read from standard output, and Kill gives back
 * the last one. Each round then opens the store in the test process, compares its counters with
 * those numbers and looks for leftover temporary files. The rounds of a test share one folder, so
 * each new writer meets the file the previous one left.
 */
using System.Diagnostics;
using VoskarGame.Platform;
using Xunit.Abstractions;

namespace VoskarGame.Tests.Settings;

/// <summary>
/// Writers killed at random moments. The suite kills a few dozen times; set VOSKAR_STORE_KILLS (say 1000) for the
/// long run by hand.
/// </summary>
public sealed class StoreCrashTests(ITestOutputHelper output) : IDisposable
{
    private readonly SettingsFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static string WriterDll()
    {
        // The writer is built beside the tests by the solution build; find it for this configuration.
        var here = AppContext.BaseDirectory; // .../tests/Voskar.Tests/bin/<cfg>/net10.0/
        // The base directory ends in the framework folder, so its parent is the configuration, for
        // example Debug.
        var cfg = new DirectoryInfo(here).Parent!.Name;
        // Four steps up from net10.0 pass the configuration, bin and Voskar.Tests and end at
        // tests, where the writer's project lies.
        var root = Path.GetFullPath(Path.Combine(here, "..", "..", "..", ".."));
        var dll = Path.Combine(root, "Voskar.StoreWriter", "bin", cfg, "net10.0", "Voskar.StoreWriter.dll");
        Assert.True(File.Exists(dll), $"writer not built at {dll}: build the solution first");
        return dll;
    }

    /// <summary>
    /// An unset, unreadable, zero or negative VOSKAR_STORE_KILLS falls back to the quick count.
    /// </summary>
    private static int Kills(int quick) =>
        int.TryParse(Environment.GetEnvironmentVariable("VOSKAR_STORE_KILLS"), out int n) && n > 0 ? n : quick;

    /// <summary>A running writer and the last write it reported.</summary>
    private sealed class Writer : IDisposable
    {
        private readonly Process _p;
        /// <summary>
        /// Completes when the writer's standard output closes, with the last number read, or 0 if
        /// there was none.
        /// </summary>
        private readonly Task<int> _last;

        public Writer(string dll, string path, string? key)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(dll);
            psi.ArgumentList.Add(path);
            if (key is not null) psi.ArgumentList.Add(key);
            _p = Process.Start(psi)!;
            // Standard error is redirected, so it has to be drained: a child blocks once the
            // pipe's buffer is full.
            _ = _p.StandardError.ReadToEndAsync();
            var first = new TaskCompletionSource();
            _last = Task.Run(() =>
            {
                int last = 0;
                string? line;
                while ((line = _p.StandardOutput.ReadLine()) is not null)
                {
                    last = int.Parse(line);
                    // Runs for every line, but only the first call has an effect; TrySetResult
                    // ignores the later ones, where SetResult would throw.
                    first.TrySetResult();
                }
                first.TrySetResult();
                return last;
            });
            // Waiting for a first write makes the kill land among writes and not during the
            // runtime's start-up.
            Assert.True(first.Task.Wait(TimeSpan.FromSeconds(60)), "the writer never reported a write");
        }

        /// <summary>Kills it and returns the last write it reported before it died.</summary>
        public int Kill()
        {
            // Killing closes the pipe, so the reader takes the lines still buffered, meets the end
            // and finishes; only then is the result final.
            _p.Kill(entireProcessTree: true);
            _p.WaitForExit();
            return _last.Result;
        }

        public void Dispose() => _p.Dispose();
    }

    [Fact]
    public void Killing_a_writer_at_random_moments_never_loses_a_reported_write_nor_leaves_temporary_files()
    {
        var dll = WriterDll();
        // The seed fixes the pauses, not the moment within a write at which the kill lands, so
        // runs still differ.
        var rng = new GameRandom(2026);
        int kills = Kills(25), leftTemps = 0, lastReported = 0;
        for (int round = 0; round < kills; round++)
        {
            using (var w = new Writer(dll, _folder.File, null))
            {
                Thread.Sleep(rng.Range(0, 40));
                lastReported = w.Kill();
            }
            // Has to be counted before the store is opened below, because opening removes these
            // files.
            leftTemps += _folder.Temps().Length;

            var log = new StringWriter();
            var store = _folder.Open(log);
            Assert.Equal("", log.ToString()); // readable, never moved aside
            int n = store.GetInt("n");
            // A write reaches the file before its number is printed, so a kill between the two
            // leaves the file one ahead: after a reported 41 it may hold 41 or 42, but never 40.
            Assert.InRange(n, lastReported, lastReported + 1);
            // The float written after n either made it or not, but never a value from another round.
            Assert.Contains(store.GetFloat("nhalf"), new[] { n * 0.5f, (n - 1) * 0.5f });
            Assert.Empty(_folder.Temps()); // the start removed what the dead writer left
        }
        Assert.Empty(_folder.Asides());
        output.WriteLine($"{kills} kills, {lastReported} writes reported in all, {leftTemps} kills left a temporary file (removed at the next start)");
        Assert.True(lastReported > kills, "the writer should have completed many writes");
    }

    [Fact]
    public void Two_writers_on_one_file_both_keep_every_write_they_reported()
    {
        var dll = WriterDll();
        var rng = new GameRandom(7);
        // Integer division gives 3 rounds for the quick 25 kills and 125 for 1000.
        int rounds = Math.Max(3, Kills(25) / 8);
        int lastA = 0, lastB = 0;
        for (int round = 0; round < rounds; round++)
        {
            using var a = new Writer(dll, _folder.File, "a");
            using var b = new Writer(dll, _folder.File, "b");
            Thread.Sleep(rng.Range(20, 120));
            // The second writer goes on alone for a moment after the first is dead, so it also
            // writes over what a killed neighbour left.
            lastA = a.Kill();
            lastB = b.Kill();

            var log = new StringWriter();
            var store = _folder.Open(log);
            Assert.Equal("", log.ToString());
            // If either writer saved a stale copy of the other's key, that counter would fall
            // below its last reported number.
            Assert.InRange(store.GetInt("a"), lastA, lastA + 1);
            Assert.InRange(store.GetInt("b"), lastB, lastB + 1);
            Assert.Empty(_folder.Temps());
        }
        output.WriteLine($"{rounds} rounds, {lastA} and {lastB} writes reported");
    }
}
