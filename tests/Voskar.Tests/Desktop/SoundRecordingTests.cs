using System.Diagnostics;
using System.Globalization;
using VoskarGame.Desktop.Audio;
using Xunit.Abstractions;

namespace VoskarGame.Tests.Desktop;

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
/// The long recording under load (<see cref="SoundRecordingTests.Under_full_load_a_long_game_plays_without_a_gap_of_5_ms"/>):
/// too long for every run of the suite, it runs where a sound server can be recorded and VOSKAR_SOUND_LOAD_MINUTES
/// names its length (10 for the full check).
/// </summary>
public sealed class SoundUnderLoadFactAttribute : FactAttribute
{
    public static int Minutes =>
        int.TryParse(Environment.GetEnvironmentVariable("VOSKAR_SOUND_LOAD_MINUTES"), out int m) ? m : 0;

    public SoundUnderLoadFactAttribute()
    {
        if (new SoundServerFactAttribute().Skip is { } noServer) Skip = noServer;
        else if (Minutes <= 0) Skip = "a long run: set VOSKAR_SOUND_LOAD_MINUTES (10 for the full check) to run it";
    }
}

/// <summary>
/// The game heard as a player hears it: a seeded Medium game in a real window plays through the real device into a
/// PulseAudio null sink, whose monitor is recorded. The scripted scene (VOSKAR_SOUND_CHECK=approach) gives the player's
/// own steps, torch and a door, six seconds of music alone across its loop's seam, then Voskar walking up on the
/// player's right from twenty metres, a roar, his standing breath with the music ducked, the chase layer once he sees
/// the player, and the scream. Levels are read off the recording; its log of what started when places each sound in it.
/// </summary>
public class SoundRecordingTests(ITestOutputHelper output)
{
    private const int Rate = 48000;

    internal static string? OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);

    private sealed record Event(string What, double At, float Distance, float Pan);

    [SoundServerFact]
    public void The_mix_as_heard_steps_over_the_music_duck_chase_seam_own_sounds_no_clipping_no_gaps()
    {
        string dir = Directory.CreateTempSubdirectory("voskar-sound").FullName;
        var started = new List<Process>();
        try
        {
            string log = Path.Combine(dir, "sounds.log");
            var rec = Record(dir, started, ["--mode", "Medium", "--seed", "7"],
                new() { ["VOSKAR_SOUND_CHECK"] = "approach", ["VOSKAR_SOUND_CHECK_LOG"] = log }, 180_000, out _, out _);
            var events = File.ReadAllLines(log).Select(l => l.Split(' ')).Select(f =>
                new Event(f[0], double.Parse(f[1], CultureInfo.InvariantCulture),
                    float.Parse(f[2], CultureInfo.InvariantCulture), float.Parse(f[3],
                        CultureInfo.InvariantCulture))).ToList();
            Analyse(rec, events);
        }
        finally { Clean(started, dir); }
    }

    /// <summary>
    /// No dropouts on a machine with every core busy: a soak of VOSKAR_SOUND_LOAD_MINUTES minutes of play (random
    /// inputs through deaths, titles and pauses) in a window, recorded while twice as many busy loops as cores run (the
    /// `stress` tool's if it is there).
    /// </summary>
    [SoundUnderLoadFact]
    public void Under_full_load_a_long_game_plays_without_a_gap_of_5_ms()
    {
        int minutes = SoundUnderLoadFactAttribute.Minutes;
        string dir = Directory.CreateTempSubdirectory("voskar-load").FullName;
        var started = new List<Process>();
        var load = new List<Process>();
        try
        {
            int busy = int.TryParse(Environment.GetEnvironmentVariable("VOSKAR_SOUND_LOAD_BUSY"), out int b) && b > 0
                ? b : 2 * Environment.ProcessorCount;
            if (OnPath("stress") is not null)
                load.Add(Process.Start(new ProcessStartInfo("stress", $"--cpu {busy} --timeout {minutes * 60 + 600}")
                { RedirectStandardOutput = true, RedirectStandardError = true })!);
            else
                for (int i = 0; i < busy; i++)
                    load.Add(Process.Start(new ProcessStartInfo("sh", "-c \"while :; do :; done\"")
                    { RedirectStandardOutput = true })!);
            Thread.Sleep(2000);
            var (left, right) = Record(dir, started, ["--soak", minutes.ToString(CultureInfo.InvariantCulture),
                "--seed", "3"], new() { ["VOSKAR_SOUND_STATS"] = "1" }, (minutes * 60 + 600) * 1000, out string err,
                out int underruns);
            int from = Array.FindIndex(left, s => MathF.Abs(s) > 0.003f);
            int to = Array.FindLastIndex(left, s => MathF.Abs(s) > 0.003f);
            Assert.True(from >= 0 && to - from > minutes * 50 * Rate, "the recording is too short or silent");
            var runs = Gaps(left, right, from, to);
            // A scene without a sound of its own (the loading screen) is silence by design, seconds of it.
            var gaps = runs.Where(g => g.Length < Rate).ToList();
            output.WriteLine($"{(to - from) / (double)Rate / 60:F1} min recorded at {busy} busy loops on "
                + $"{Environment.ProcessorCount} cores; gaps of 5 ms or more: {gaps.Count}"
                + (gaps.Count > 0 ? $" (longest {gaps.Max(g => g.Length) * 1000.0 / Rate:F1} ms)" : "")
                + $"; silent scenes: {runs.Count - gaps.Count}; the server found the game's stream empty "
                + $"{underruns} times; {err.Trim()}");
            foreach (var g in gaps.Take(20))
                output.WriteLine($"  at {(g.At - from) / (double)Rate:F2} s: {g.Length * 1000.0 / Rate:F1} ms");
            Assert.Empty(gaps);
        }
        finally
        {
            foreach (var p in load)
            {
                try { p.Kill(entireProcessTree: true); p.WaitForExit(5000); }
                catch (InvalidOperationException) { }
                p.Dispose();
            }
            Clean(started, dir);
        }
    }

    /// <summary>
    /// Starts a private PulseAudio server on a null sink, records its monitor while the game runs in a window with
    /// <paramref name="args"/> and <paramref name="env"/>, and returns the recording (left, right) and how often the
    /// server found the game's stream run dry once it was going (<paramref name="underruns"/>: the device's thread or
    /// the server itself late, where a gap with none is the game's own mix falling behind).
    /// </summary>
    private static (float[] L, float[] R) Record(string dir, List<Process> started, string[] args,
        Dictionary<string, string> env, int timeoutMs, out string stderr, out int underruns)
    {
        string socket = Path.Combine(dir, "native");
        // Run as a desktop runs its sound server: at a high priority, real-time where the system allows it, so a busy
        // machine starves the game's sound rather than the rig that records it. Its debug log names each underrun.
        var server = Start(started, "pulseaudio", dir, null,
            "-n", "--daemonize=no", "--exit-idle-time=-1", "--disable-shm=yes", "--use-pid-file=no",
            "--high-priority=yes", "--realtime=yes", "--log-level=debug", "--log-target=stderr",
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

        var game = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false
        };
        foreach (var a in new[] { WindowSmokeTests.FrontEnd(), "--windowed", "--no-ads", "--settings",
            Path.Combine(dir, "settings.json") }.Concat(args))
            game.ArgumentList.Add(a);
        Isolate(game, dir, $"unix:{socket}");
        foreach (var (k, v) in env) game.Environment[k] = v;
        using (var p = Process.Start(game)!)
        {
            var err = p.StandardError.ReadToEndAsync();
            var outText = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(timeoutMs))
            {
                p.Kill(entireProcessTree: true);
                Assert.Fail($"the game did not finish within {timeoutMs / 1000} s");
            }
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {err.Result}");
            stderr = err.Result;
            // The device opened without the sound library's chatter on the console. The game's own notes may be
            // there (a window shrunk to a small screen, say), but none about the sound.
            if (env.ContainsKey("VOSKAR_SOUND_CHECK"))
            {
                var notes = err.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                Assert.All(notes, n => Assert.StartsWith("voskar: ", n));
                Assert.DoesNotContain(notes, n => n.Contains("sound", StringComparison.OrdinalIgnoreCase)
                    || n.Contains("silent", StringComparison.OrdinalIgnoreCase));
            }
            Assert.DoesNotContain("AUDIO", outText.Result);
        }
        Thread.Sleep(300);
        recorder.Kill();
        recorder.WaitForExit(5000);
        copying.Wait(5000);
        server.Kill();
        server.WaitForExit(5000);
        // The first underrun is the stream's start, before anything was written to it.
        underruns = Math.Max(0, ServerLog(server).Split('\n').Count(l => l.Contains("underrun of", StringComparison.Ordinal)) - 1);
        return Samples(pcm.ToArray());
    }

    private static void Clean(List<Process> started, string dir)
    {
        foreach (var p in started)
        {
            try { if (!p.HasExited) { p.Kill(); p.WaitForExit(5000); } }
            catch (InvalidOperationException) { }
            lock (Logs) Logs.Remove(p);
            p.Dispose();
        }
        Directory.Delete(dir, recursive: true);
    }

    private void Analyse((float[] L, float[] R) rec, List<Event> events)
    {
        var (left, right) = rec;
        Assert.True(left.Length > Rate * 10, $"only {left.Length / (float)Rate:F1} s were recorded");
        Assert.Equal("music", events[0].What);
        output.WriteLine("heard: " + string.Join(", ", events.Select(e => $"{e.What} {e.At:F2}s {e.Distance:F1}m")));
        // The music starts the mix: its first sample out of the silence is near the log's time zero. Near only: the
        // music comes in under that threshold for a while and the device's latency is not known, so the timeline is
        // lined up on the music itself at its loop's seam (the clip's loudness against the recording's) before any
        // sound is looked for in it: a window off by half a second misses a door's knock altogether.
        int zero = Array.FindIndex(left, s => MathF.Abs(s) > 0.003f);
        Assert.True(zero >= 0, "the recording is silent");
        double When(string what) => events.FirstOrDefault(e => e.What == what)?.At
            ?? throw new Xunit.Sdk.XunitException($"the log has no '{what}'");
        double alone = When("alone"), seam = When("seam"), stand = When("stand"), seen = When("seen");
        double scream = When("scream");
        double aloneTo = alone + SoundCheck.MusicAloneSeconds;
        double lag = 0;
        int At(double seconds) => Math.Clamp(zero + (int)((seconds + lag) * Rate), 0, left.Length);

        // The loop's seam, against the music itself: the recording's level around the seam, half a second at a time,
        // follows the clip's own (played on over its end into its start) within 3 dB.
        LineUp(left, right, At(seam), out lag, out double likeness);
        double dip = SeamDip(left, right, At(seam));
        output.WriteLine($"music seam: {dip:F1} dB under the clip's own level (lined up {lag * 1000:F0} ms late, "
            + $"likeness {likeness:F2})");
        Assert.True(likeness > 0.5, $"the music was not found about its seam (likeness {likeness:F2})");
        Assert.True(dip <= 3, $"the music dips {dip:F1} dB at its seam");

        // The player's own doings, before the music alone: each of them heard over the music in the steps' band. The
        // loudest 20 ms about each is held against the loudest 20 ms of the music alone, so a swell or a struck note of
        // the music cannot pass for a sound that was lost (the music's own peaks stand some 6 dB over its mean there).
        var band = (L: Band(left, 200, 4000), R: Band(right, 200, 4000));
        double musicBand = Power(band.L, band.R, At(alone + 0.5), At(aloneTo - 0.5));
        double musicPeak = Loudest(band.L, band.R, At(alone + 0.5), At(aloneTo - 0.5), Rate / 50);
        foreach (var what in new[] { "clip:step", "clip:torch_click", "clip:door_open", "clip:door_shut" })
        {
            var hits = events.Where(e => e.What.StartsWith(what, StringComparison.Ordinal) && e.At < alone).ToList();
            Assert.True(hits.Count > 0, $"no {what} was played");
            // Each up to the next of the player's sounds, so one sound cannot stand in for another that was lost.
            double Until(Event e) => Math.Min(e.At + 0.8, events.Where(o => o.At > e.At + 0.02
                && o.What.StartsWith("clip:", StringComparison.Ordinal)).Select(o => o.At - 0.02).DefaultIfEmpty(alone).Min());
            // From a block before its start: the mix takes what the game says a block at a time, so a sound may come
            // up to one block (85 ms) earlier or later against the music it was lined up by.
            double over = hits.Max(e => 10 * Math.Log10(Loudest(band.L, band.R, At(e.At - 0.1), At(Until(e)),
                Rate / 50) / musicPeak));
            output.WriteLine($"{what} ({hits.Count}): {over:F1} dB over the music's loudest in 200 Hz-4 kHz");
            Assert.True(over >= 6, $"{what} stands only {over:F1} dB over the music");
        }

        // Music alone: heard, and in the middle (the same in both ears), so the side signal carries only placed sounds.
        float musicMid = Rms(left, right, At(alone + 0.5), At(aloneTo - 0.5), mid: true);
        float musicSide = Rms(left, right, At(alone + 0.5), At(aloneTo - 0.5), mid: false);
        output.WriteLine($"music: {Db(musicMid):F1} dBFS RMS, side {Db(musicSide):F1} dBFS");
        Assert.True(Db(musicMid) > -35, $"the music is too quiet or missing: {Db(musicMid):F1} dBFS");
        Assert.True(Db(musicSide) < Db(musicMid) - 30, "the music is not centred");

        // His steps clear of the roar, of his standing and of the scream. The device's latency drifts by some tenths of a
        // second over a run, so each step is found in the side signal (where the centred music is absent) within 0.6 s of
        // its start: the loudest 50 ms there is the footfall, and its level, peak, balance and band are read from it.
        var busy = events.Where(e => e.What is "shout" or "door").Select(e => (From: e.At - 0.7,
            To: e.At + (e.What == "door" ? 1.6 : 3.0))).ToList();
        var steps = events.Where(e => e.What == "footsteps" && e.At > aloneTo && e.At + 0.6 < scream
            && !(e.At + 0.6 > stand && e.At < seen) && !busy.Any(b => e.At + 0.6 > b.From && e.At < b.To))
            .Select(e =>
            {
                int hop = Rate / 100, width = Rate / 20, best = At(e.At - 0.05);
                float loudest = -1;
                for (int i = At(e.At - 0.05); i + width <= At(e.At + 0.6); i += hop)
                {
                    float side = Rms(left, right, i, i + width, mid: false);
                    if (side > loudest) { loudest = side; best = i; }
                }
                double inBand = Loudest(band.L, band.R, At(e.At - 0.05), At(e.At + 0.6), width);
                return (e.Distance, e.Pan, Side: loudest, Peak: Peak(left, right, best, best + width),
                    RightOverLeft: Energy(right, best, best + width) / Math.Max(1e-12,
                        Energy(left, best, best + width)),
                    // The step's own power in the band: what the footfall adds to the music there.
                    OverMusic: 10 * Math.Log10(Math.Max(1e-12, inBand - musicBand) / musicBand));
            })
            .ToList();
        foreach (var s in steps)
            output.WriteLine($"step at {s.Distance,5:F1} m, side {s.Pan:F2}: placed part {Db(s.Side):F1} dBFS RMS (50 ms), peak {Db(s.Peak):F1} dBFS, right/left {10 * Math.Log10(s.RightOverLeft):F1} dB, {s.OverMusic:F1} dB over the music in 200 Hz-4 kHz");
        var far = steps.Where(s => s.Distance >= 14).ToList();
        var near = steps.Where(s => s.Distance <= 8).ToList();
        var from15 = steps.Where(s => s.Distance is >= 15f and <= 17f).ToList();
        Assert.True(far.Count >= 3 && near.Count >= 3 && from15.Count >= 2,
            $"{far.Count} far, {from15.Count} at 15-17 m and {near.Count} near steps were heard clear of other sounds");
        double farDb = Median(far.Select(s => Db(s.Side))), nearDb = Median(near.Select(s => Db(s.Side)));
        double sideDb = Median(near.Select(s => 10 * Math.Log10(s.RightOverLeft)));
        double overAt15 = Median(from15.Select(s => s.OverMusic));
        output.WriteLine($"far steps {farDb:F1} dBFS, near steps {nearDb:F1} dBFS (placed part, median); near steps right over left {sideDb:F1} dB; "
            + $"at 15-17 m {overAt15:F1} dB over the music in its band (median); peaks far {Median(far.Select(s => Db(s.Peak))):F1}, near {Median(near.Select(s => Db(s.Peak))):F1} dBFS");
        Assert.True(nearDb >= farDb + 12,
            $"near steps ({nearDb:F1} dBFS) are not clearly louder than far ones ({farDb:F1} dBFS)");
        Assert.True(sideDb >= 6, $"steps on his right are only {sideDb:F1} dB louder in the right ear");
        Assert.True(overAt15 >= 6, $"steps from 15 m stand only {overAt15:F1} dB over the music in 200 Hz-4 kHz");

        // Standing some 6 m off, unseen: the music ducks and his breath is heard. Seen: the chase layer's high cluster
        // (9.2-10.6 kHz) comes in over the ducked music's air.
        // The music's own swells over the loop are larger than the duck, and his breath and the room's tone are there
        // too: the duck is read as the gain the music itself was heard at (by its waveform), alone and with him near.
        Assert.Contains(events, e => e.What == "breathing" && e.At >= stand && e.Distance is > 0 and < 9);
        double duck = 20 * Math.Log10(MusicGain(left, right, At(seam), At(alone + 0.5), At(aloneTo - 0.5))
            / MusicGain(left, right, At(seam), At(stand + 1.0), At(seen - 0.2)));
        double breath = 10 * Math.Log10(Power(band.L, band.R, At(stand + 1.0), At(seen - 0.2)) / musicBand);
        var top = (L: Band(left, 9200, 10600, 4), R: Band(right, 9200, 10600, 4));
        double chase = 10 * Math.Log10(Power(top.L, top.R, At(seen + 0.8), At(scream - 0.1))
            / Power(top.L, top.R, At(stand + 1.0), At(seen - 0.2)));
        output.WriteLine($"music ducked {duck:F1} dB with him near; his breath {breath:F1} dB over the music in 200 Hz-4 kHz; chase layer {chase:F1} dB up in 9.2-10.6 kHz once seen");
        Assert.True(duck >= 6, $"the music ducks only {duck:F1} dB with him near");
        Assert.True(breath >= 6, $"his breath stands only {breath:F1} dB over the music");
        Assert.True(chase >= 10, $"the chase layer adds only {chase:F1} dB");

        // The scream is heard, and nothing anywhere reaches full scale.
        float screamPeak = Peak(left, right, At(scream), At(scream + 1.8));
        float peak = Peak(left, right, 0, left.Length);
        int atFull = left.Concat(right).Count(s => MathF.Abs(s) >= 32700f / 32768f);
        output.WriteLine($"scream peak {Db(screamPeak):F1} dBFS; whole recording peak {Db(peak):F2} dBFS, {atFull} samples at full scale");
        Assert.True(Db(screamPeak) > -12, $"the scream peaks at only {Db(screamPeak):F1} dBFS");
        Assert.True(peak < 0.95f, $"the mix peaks at {Db(peak):F2} dBFS");
        Assert.Equal(0, atFull);

        // Nothing drops out: no run of 5 ms or more of silence from the music's start to the title's night air.
        var gaps = Gaps(left, right, zero, Array.FindLastIndex(left, s => MathF.Abs(s) > 0.003f));
        output.WriteLine($"gaps of 5 ms or more: {gaps.Count}");
        Assert.Empty(gaps);
    }

    /// <summary>
    /// Where the music really is in the recording: the seconds (<paramref name="lag"/>) by which its loop's seam comes
    /// after sample <paramref name="seam"/>, found by the recording's waveform against the clip's own (both below 800 Hz,
    /// at 4 kHz, within 2 s either way: a loaded machine holds the game back that far), and how alike the two are there
    /// (<paramref name="likeness"/>, the normalised correlation: near 1 when the music is found, near 0 when the
    /// recording holds something else).
    /// </summary>
    private static void LineUp(float[] l, float[] r, int seam, out double lag, out double likeness)
    {
        var clip = Level.LevelMusic.Clip;
        int cr = clip.SampleRate, n = clip.Samples.Length;
        const int down = 12;
        int span = 2 * Rate, reach = 2 * Rate;
        // The clip as the mix plays it (linearly interpolated to the output rate), from 2 s before its end into its start.
        var expected = new float[2 * span];
        for (int k = 0; k < expected.Length; k++)
        {
            double pos = n + (k - span) * (double)cr / Rate;
            int i = (int)Math.Floor(pos);
            float frac = (float)(pos - i), a = clip.Samples[i % n], b = clip.Samples[(i + 1) % n];
            expected[k] = a + (b - a) * frac;
        }
        var heard = new float[2 * span + 2 * reach];
        for (int k = 0; k < heard.Length; k++)
        {
            int i = Math.Clamp(seam - span - reach + k, 0, l.Length - 1);
            heard[k] = (l[i] + r[i]) * 0.5f;
        }
        float[] Low(float[] x)
        {
            for (int s = 0; s < 2; s++) x = Biquad(x, 800, false, Rate);
            var o = new float[x.Length / down];
            for (int i = 0; i < o.Length; i++) o[i] = x[i * down];
            return o;
        }
        var e = Low(expected);
        var h = Low(heard);
        double ee = e.Sum(v => v * (double)v);
        int reachDown = reach / down;
        lag = 0;
        likeness = -1;
        for (int d = 0; d <= 2 * reachDown; d++)
        {
            double eh = 0, hh = 0;
            for (int k = 0; k < e.Length; k++)
            {
                double v = h[k + d];
                eh += e[k] * v;
                hh += v * v;
            }
            double c = eh / Math.Sqrt(Math.Max(1e-30, ee * hh));
            if (c > likeness) { likeness = c; lag = (d - reachDown) * down / (double)Rate; }
        }
        // Then to the sample, at the full rate about the coarse answer.
        int coarse = (int)Math.Round(lag * Rate), bestShift = coarse;
        var eFull = Biquad(Biquad(expected, 800, false, Rate), 800, false, Rate);
        var hFull = Biquad(Biquad(heard, 800, false, Rate), 800, false, Rate);
        double bestFine = double.MinValue;
        for (int shift = coarse - down; shift <= coarse + down; shift++)
        {
            double eh = 0;
            for (int k = span / 2; k < span * 3 / 2; k++) eh += eFull[k] * (double)hFull[k + reach + shift];
            if (eh > bestFine) { bestFine = eh; bestShift = shift; }
        }
        lag = bestShift / (double)Rate;
    }

    /// <summary>
    /// The gain the music was heard at over [from, to) of the recording, found by its own waveform: the recording below
    /// 800 Hz projected on the clip's (played on from its seam, heard at sample <paramref name="seam"/>), so other sounds,
    /// which do not follow the music's waveform, add next to nothing, and the loop's own swells are no part of it.
    /// </summary>
    private static double MusicGain(float[] l, float[] r, int seam, int from, int to)
    {
        var clip = Level.LevelMusic.Clip;
        int cr = clip.SampleRate, n = clip.Samples.Length;
        // Half a second either side lets the filters settle before the window.
        int pad = Rate / 2, count = to - from + 2 * pad;
        var expected = new float[count];
        var heard = new float[count];
        for (int k = 0; k < count; k++)
        {
            double pos = (from - pad + k - seam) * (double)cr / Rate;
            pos = ((pos % n) + n) % n;
            int i = (int)Math.Floor(pos);
            float frac = (float)(pos - i), a = clip.Samples[i % n], b = clip.Samples[(i + 1) % n];
            expected[k] = a + (b - a) * frac;
            int at = Math.Clamp(from - pad + k, 0, l.Length - 1);
            heard[k] = (l[at] + r[at]) * 0.5f;
        }
        expected = Biquad(Biquad(expected, 800, false, Rate), 800, false, Rate);
        heard = Biquad(Biquad(heard, 800, false, Rate), 800, false, Rate);
        double eh = 0, ee = 0;
        for (int k = pad; k < count - pad; k++)
        {
            eh += expected[k] * (double)heard[k];
            ee += expected[k] * (double)expected[k];
        }
        return eh / Math.Max(1e-30, ee);
    }

    /// <summary>
    /// How far (dB) the recorded music falls under the clip's own level at worst, over half-second windows within half
    /// a second of the seam, which is heard at sample <paramref name="seam"/>.
    /// </summary>
    private static double SeamDip(float[] l, float[] r, int seam)
    {
        var clip = Level.LevelMusic.Clip;
        int cr = clip.SampleRate, n = clip.Samples.Length;
        const double span = 3.0, hop = 0.01, width = 0.05;
        // The clip's loudness from 3 s before its end on into 3 s of its start, and the recording's about the seam.
        double ClipDb(double t)
        {
            int from = (int)((t - width / 2) * cr), count = (int)(width * cr);
            double sum = 0;
            for (int i = 0; i < count; i++)
            {
                float v = clip.Samples[(((from + i) % n) + n) % n];
                sum += v * (double)v;
            }
            return 10 * Math.Log10(sum / count + 1e-20);
        }
        double RecDb(double t)
        {
            int from = seam + (int)((t - width / 2) * Rate), count = (int)(width * Rate);
            return 10 * Math.Log10(Math.Max(1e-20, Power(l, r, from, from + count)));
        }
        int steps = (int)(span / hop);
        var best = new double[2 * steps + 1];
        for (int k = -steps; k <= steps; k++) best[k + steps] = RecDb(k * hop) - ClipDb(n / (double)cr + k * hop);
        // Half-second means of the difference, within half a second of the seam, against its median over the span.
        double median = Median(best);
        int half = (int)(0.25 / hop), near = (int)(0.5 / hop);
        double dip = 0;
        for (int c = steps - near; c <= steps + near; c++)
        {
            double m = 0;
            for (int k = c - half; k <= c + half; k++) m += Math.Pow(10, best[k] / 10);
            dip = Math.Max(dip, median - 10 * Math.Log10(m / (2 * half + 1)));
        }
        return dip;
    }

    /// <summary>
    /// Runs of 5 ms or more of digital silence (both ears within one step of zero) between two samples: what a starved
    /// device leaves. Each as its start and length in samples.
    /// </summary>
    internal static List<(int At, int Length)> Gaps(float[] l, float[] r, int from, int to)
    {
        var gaps = new List<(int, int)>();
        int run = 0;
        for (int i = Math.Max(0, from); i <= Math.Min(to, l.Length - 1); i++)
        {
            if (MathF.Abs(l[i]) <= 1.5f / 32768 && MathF.Abs(r[i]) <= 1.5f / 32768) { run++; continue; }
            if (run >= Rate / 200) gaps.Add((i - run, run));
            run = 0;
        }
        return gaps;
    }

    /// <summary>
    /// The band between <paramref name="low"/> and <paramref name="high"/> hertz: 12 dB an octave each side per stage
    /// (two stages, 24 dB, by default; the narrow meters up high take four, so nothing loud below leaks into them).
    /// </summary>
    internal static float[] Band(float[] x, float low, float high, int stages = 2, int rate = Rate)
    {
        for (int i = 0; i < stages; i++) x = Biquad(Biquad(x, low, true, rate), high, false, rate);
        return x;
    }

    private static float[] Biquad(float[] x, float hz, bool highPass, int rate)
    {
        double w = 2 * Math.PI * hz / rate, cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * 0.7071), a0 = 1 + alpha;
        double b0 = (highPass ? (1 + cos) / 2 : (1 - cos) / 2) / a0, b1 = (highPass ? -(1 + cos) : 1 - cos) / a0,
            b2 = b0, a1 = -2 * cos / a0, a2 = (1 - alpha) / a0;
        var o = new float[x.Length];
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double y = b0 * x[i] + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x[i]; y2 = y1; y1 = y;
            o[i] = (float)y;
        }
        return o;
    }

    /// <summary>Mean power of both ears over [from, to).</summary>
    private static double Power(float[] l, float[] r, int from, int to) =>
        (Energy(l, from, to) + Energy(r, from, to)) / (2.0 * Math.Max(1, to - from));

    /// <summary>The loudest mean power over windows of <paramref name="width"/> samples within [from, to).</summary>
    private static double Loudest(float[] l, float[] r, int from, int to, int width)
    {
        double most = 0;
        for (int i = from; i + width <= to; i += Math.Max(1, width / 5)) most = Math.Max(most, Power(l, r, i, i + width));
        return most;
    }

    private static Process Start(List<Process> started, string tool, string home, string? server, params string[] args)
    {
        var psi = new ProcessStartInfo(tool)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        Isolate(psi, home, server);
        var p = Process.Start(psi)!;
        started.Add(p);
        if (tool != "parec") _ = p.StandardOutput.ReadToEndAsync();
        var log = p.StandardError.ReadToEndAsync();
        lock (Logs) Logs[p] = log;
        return p;
    }

    private static readonly Dictionary<Process, Task<string>> Logs = new(ReferenceEqualityComparer.Instance);

    /// <summary>What a process started by <see cref="Start"/> wrote to its error stream, once it has ended.</summary>
    private static string ServerLog(Process p)
    {
        Task<string>? log;
        lock (Logs) Logs.Remove(p, out log);
        return log is not null && log.Wait(5000) ? log.Result : "";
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
