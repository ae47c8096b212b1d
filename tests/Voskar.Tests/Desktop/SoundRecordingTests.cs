using System.Diagnostics;
using System.Globalization;
using Voskar.Desktop.Audio;
using Xunit.Abstractions;

namespace Voskar.Tests.Desktop;

/// <summary>
/// A fact that runs only where a window can be opened and a PulseAudio server can be started and recorded from
/// (Debian: pulseaudio, pulseaudio-utils).
/// </summary>
public sealed class SoundServerFactAttribute : FactAttribute
{
    public SoundServerFactAttribute()
    {
        if (new DisplayFactAttribute().Skip is { } noDisplay) Skip = noDisplay;
        else if (!OperatingSystem.IsLinux()) Skip = "the recording test drives a PulseAudio server, on Linux only";
        else if (SoundRecordingTests.OnPath("pulseaudio") is null || SoundRecordingTests.OnPath("parec") is null)
            Skip = "pulseaudio or parec is missing (apt-get install pulseaudio pulseaudio-utils); the recording test needs them";
    }
}

/// <summary>
/// The game heard as a player hears it: a seeded Medium game in a real window plays through the real device into a
/// PulseAudio null sink, whose monitor is recorded. The scripted scene (VOSKAR_SOUND_CHECK=approach) gives four seconds
/// of music alone, then Voskar walking up on the player's right from twenty metres, a roar, and the scream. Levels are
/// read off the recording; its log of what started when places each footstep in it.
/// </summary>
public class SoundRecordingTests(ITestOutputHelper output)
{
    private const int Rate = 48000;

    internal static string? OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);

    private sealed record Event(string What, double At, float Distance, float Pan);

    [SoundServerFact]
    public void Music_plays_footsteps_grow_louder_on_his_side_as_he_closes_in_and_nothing_clips()
    {
        string dir = Directory.CreateTempSubdirectory("voskar-sound").FullName;
        var started = new List<Process>();
        try
        {
            string socket = Path.Combine(dir, "native");
            var server = Start(started, "pulseaudio", dir, null,
                "-n", "--daemonize=no", "--exit-idle-time=-1", "--disable-shm=yes", "--use-pid-file=no",
                "--load=module-null-sink sink_name=voskarrec rate=48000",
                $"--load=module-native-protocol-unix socket={socket} auth-anonymous=1");
            var deadline = DateTime.UtcNow.AddSeconds(15);
            while (!File.Exists(socket) && DateTime.UtcNow < deadline && !server.HasExited) Thread.Sleep(50);
            Assert.True(File.Exists(socket), "the PulseAudio server did not come up");

            var recorder = Start(started, "parec", dir, $"unix:{socket}",
                "-d", "voskarrec.monitor", "--raw", "--format=s16le", $"--rate={Rate}", "--channels=2", "--latency-msec=20");
            var pcm = new MemoryStream();
            var copying = recorder.StandardOutput.BaseStream.CopyToAsync(pcm);
            Thread.Sleep(300);

            string log = Path.Combine(dir, "sounds.log");
            var game = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true,
                UseShellExecute = false };
            foreach (var a in new[] { WindowSmokeTests.FrontEnd(), "--windowed", "--mode", "Medium", "--seed", "7",
                "--no-ads", "--settings", Path.Combine(dir, "settings.json") })
                game.ArgumentList.Add(a);
            Isolate(game, dir, $"unix:{socket}");
            game.Environment["VOSKAR_SOUND_CHECK"] = "approach";
            game.Environment["VOSKAR_SOUND_CHECK_LOG"] = log;
            using (var p = Process.Start(game)!)
            {
                var err = p.StandardError.ReadToEndAsync();
                var outText = p.StandardOutput.ReadToEndAsync();
                if (!p.WaitForExit(150_000))
                {
                    p.Kill(entireProcessTree: true);
                    Assert.Fail("the sound check did not finish within 150 s");
                }
                Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {err.Result}");
                // The device opened without the sound library's chatter on the console. The game's own notes may be
                // there (a window shrunk to a small screen, say), but none about the sound.
                var notes = err.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                Assert.All(notes, n => Assert.StartsWith("voskar: ", n));
                Assert.DoesNotContain(notes, n => n.Contains("sound", StringComparison.OrdinalIgnoreCase)
                    || n.Contains("silent", StringComparison.OrdinalIgnoreCase));
                Assert.DoesNotContain("AUDIO", outText.Result);
            }
            Thread.Sleep(300);
            recorder.Kill();
            recorder.WaitForExit(5000);
            copying.Wait(5000);

            var events = File.ReadAllLines(log).Select(l => l.Split(' ')).Select(f =>
                new Event(f[0], double.Parse(f[1], CultureInfo.InvariantCulture),
                    float.Parse(f[2], CultureInfo.InvariantCulture), float.Parse(f[3],
                        CultureInfo.InvariantCulture))).ToList();
            Analyse(Samples(pcm.ToArray()), events);
        }
        finally
        {
            foreach (var p in started)
            {
                try { if (!p.HasExited) { p.Kill(); p.WaitForExit(5000); } }
                catch (InvalidOperationException) { }
                p.Dispose();
            }
            Directory.Delete(dir, recursive: true);
        }
    }

    private void Analyse((float[] L, float[] R) rec, List<Event> events)
    {
        var (left, right) = rec;
        Assert.True(left.Length > Rate * 10, $"only {left.Length / (float)Rate:F1} s were recorded");
        Assert.Equal("music", events[0].What);
        output.WriteLine("heard: " + string.Join(", ", events.Select(e => $"{e.What} {e.At:F2}s {e.Distance:F1}m")));
        // The music starts the mix: its first sample out of the silence is the log's time zero.
        int zero = Array.FindIndex(left, s => MathF.Abs(s) > 0.003f);
        Assert.True(zero >= 0, "the recording is silent");
        int At(double seconds) => Math.Clamp(zero + (int)(seconds * Rate), 0, left.Length);

        // Music alone: heard, and in the middle (the same in both ears), so the side signal carries only placed sounds.
        float musicMid = Rms(left, right, At(0.5), At(SoundCheck.MusicAloneSeconds - 0.5), mid: true);
        float musicSide = Rms(left, right, At(0.5), At(SoundCheck.MusicAloneSeconds - 0.5), mid: false);
        output.WriteLine($"music: {Db(musicMid):F1} dBFS RMS, side {Db(musicSide):F1} dBFS");
        Assert.True(Db(musicMid) > -35, $"the music is too quiet or missing: {Db(musicMid):F1} dBFS");
        Assert.True(Db(musicSide) < Db(musicMid) - 30, "the music is not centred");

        // Steps clear of the roar and any door (placed sounds, in the side signal too) and before the scream, after which the
        // ears are the jump-scare camera's. The device's latency drifts by some tenths of a second over a
        // run, so each step is found in the side signal (where the centred music is absent) within 0.6 s of its start: the
        // loudest 50 ms there is the footfall, and its level, peak and balance are read from that stretch.
        var busy = events.Where(e => e.What is "shout" or "door").Select(e => (From: e.At - 0.7,
            To: e.At + (e.What == "door" ? 1.6 : 3.0))).ToList();
        double scream = events.FirstOrDefault(e => e.What == "scream")?.At ?? double.MaxValue;
        var steps = events.Where(e => e.What == "footsteps" && e.At + 0.6 < scream
            && !busy.Any(b => e.At + 0.6 > b.From && e.At < b.To))
            .Select(e =>
            {
                int hop = Rate / 100, width = Rate / 20, best = At(e.At - 0.05);
                float loudest = -1;
                for (int i = At(e.At - 0.05); i + width <= At(e.At + 0.6); i += hop)
                {
                    float side = Rms(left, right, i, i + width, mid: false);
                    if (side > loudest) { loudest = side; best = i; }
                }
                return (e.Distance, e.Pan, Side: loudest, Peak: Peak(left, right, best, best + width),
                    RightOverLeft: Energy(right, best, best + width) / Math.Max(1e-12,
                        Energy(left, best, best + width)));
            })
            .ToList();
        foreach (var s in steps)
            output.WriteLine($"step at {s.Distance,5:F1} m, side {s.Pan:F2}: placed part {Db(s.Side):F1} dBFS RMS (50 ms), peak {Db(s.Peak):F1} dBFS, right/left {10 * Math.Log10(s.RightOverLeft):F1} dB");
        var far = steps.Where(s => s.Distance >= 14).ToList();
        var near = steps.Where(s => s.Distance <= 8).ToList();
        Assert.True(far.Count >= 3 && near.Count >= 3,
            $"{far.Count} far and {near.Count} near steps were heard clear of other sounds");
        double farDb = Median(far.Select(s => Db(s.Side))), nearDb = Median(near.Select(s => Db(s.Side)));
        double sideDb = Median(near.Select(s => 10 * Math.Log10(s.RightOverLeft)));
        output.WriteLine($"far steps {farDb:F1} dBFS, near steps {nearDb:F1} dBFS (placed part, median); near steps right over left {sideDb:F1} dB; "
            + $"peaks far {Median(far.Select(s => Db(s.Peak))):F1}, near {Median(near.Select(s => Db(s.Peak))):F1} dBFS");
        Assert.True(nearDb >= farDb + 12,
            $"near steps ({nearDb:F1} dBFS) are not clearly louder than far ones ({farDb:F1} dBFS)");
        Assert.True(sideDb >= 3, $"steps on his right are only {sideDb:F1} dB louder in the right ear");

        // The scream is heard, and nothing anywhere reaches full scale.
        Assert.True(scream < double.MaxValue, "he never caught the player");
        float screamPeak = Peak(left, right, At(scream), At(scream + 1.8));
        float peak = Peak(left, right, 0, left.Length);
        int atFull = left.Concat(right).Count(s => MathF.Abs(s) >= 32700f / 32768f);
        output.WriteLine($"scream peak {Db(screamPeak):F1} dBFS; whole recording peak {Db(peak):F2} dBFS, {atFull} samples at full scale");
        Assert.True(Db(screamPeak) > -12, $"the scream peaks at only {Db(screamPeak):F1} dBFS");
        Assert.True(peak < 0.95f, $"the mix peaks at {Db(peak):F2} dBFS");
        Assert.Equal(0, atFull);
    }

    private static Process Start(List<Process> started, string tool, string home, string? server, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true,
            UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        Isolate(psi, home, server);
        var p = Process.Start(psi)!;
        started.Add(p);
        if (tool != "parec") _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        return p;
    }

    /// <summary>
    /// A private home and runtime folder, so the server and its clients never meet the machine's own sound set-up.
    /// </summary>
    private static void Isolate(ProcessStartInfo psi, string home, string? server)
    {
        psi.Environment["HOME"] = home;
        psi.Environment["XDG_RUNTIME_DIR"] = home;
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        psi.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        if (server is not null) psi.Environment["PULSE_SERVER"] = server;
    }

    private static (float[] L, float[] R) Samples(byte[] raw)
    {
        int frames = raw.Length / 4;
        var l = new float[frames];
        var r = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            l[i] = BitConverter.ToInt16(raw, i * 4) / 32768f;
            r[i] = BitConverter.ToInt16(raw, i * 4 + 2) / 32768f;
        }
        return (l, r);
    }

    /// <summary>RMS of the mid (L+R)/2 or the side (L−R)/2 signal over [from, to).</summary>
    private static float Rms(float[] l, float[] r, int from, int to, bool mid)
    {
        double sum = 0;
        for (int i = from; i < to; i++)
        {
            double v = mid ? (l[i] + r[i]) * 0.5 : (l[i] - r[i]) * 0.5;
            sum += v * v;
        }
        return (float)Math.Sqrt(sum / Math.Max(1, to - from));
    }

    private static double Energy(float[] x, int from, int to)
    {
        double sum = 0;
        for (int i = from; i < to; i++) sum += x[i] * (double)x[i];
        return sum;
    }

    private static float Peak(float[] l, float[] r, int from, int to)
    {
        float p = 0;
        for (int i = from; i < to; i++) p = Math.Max(p, Math.Max(MathF.Abs(l[i]), MathF.Abs(r[i])));
        return p;
    }

    private static double Db(double linear) => 20 * Math.Log10(Math.Max(linear, 1e-9));

    private static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        return v.Length == 0 ? double.NaN : v.Length % 2 == 1 ? v[v.Length / 2]
            : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }
}
