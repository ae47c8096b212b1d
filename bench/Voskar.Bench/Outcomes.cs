using System.Diagnostics;
using System.Globalization;
using System.Text;
using VoskarGame.Autopilot;
using VoskarGame.Autopilot.Report;

namespace VoskarGame.Bench;

/// <summary>
/// The autopilot's record: whole games from the title, headless, per mode over consecutive seeds, each in its own
/// process (several at once), summed up as escapes, deaths, stalls and the median game time.
/// </summary>
public static class Outcomes
{
    public static readonly string[] Modes = ["Sandbox", "Easy", "Medium", "Hard"];

    /// <summary>Game seconds after which an undecided game is cut short.</summary>
    public const double MaxGameSeconds = 3600;

    /// <summary>
    /// The pilot's numbers for the outcome table's games: its defaults, with any changed in VOSKAR_PILOT_TUNING
    /// ("NAME=VALUE,...", see <see cref="PilotTuning.Parse"/>), which each game's process inherits.
    /// </summary>
    public static PilotTuning Tuning => TuningFor(PilotProfile.Careful);

    /// <summary>The numbers of <paramref name="profile"/>, with any changed in VOSKAR_PILOT_TUNING.</summary>
    public static PilotTuning TuningFor(PilotProfile profile) =>
        PilotTuning.Parse(Environment.GetEnvironmentVariable("VOSKAR_PILOT_TUNING") ?? "", PilotTuning.For(profile));

    /// <summary>The profile named by a word of the command line ("careful" or "newcomer", any case), or null.</summary>
    public static PilotProfile? ProfileNamed(string? word) =>
        Enum.GetValues<PilotProfile>().Select(p => (PilotProfile?)p)
            .FirstOrDefault(p => string.Equals(p.ToString(), word, StringComparison.OrdinalIgnoreCase));

    /// <summary>One game in this process: prints its result as the last line.</summary>
    public static string PlayOne(string mode, ulong seed, PilotProfile profile = PilotProfile.Careful)
    {
        var r = AutopilotGame.Play(mode, seed, MaxGameSeconds, tuning: TuningFor(profile), profile: profile);
        return string.Create(CultureInfo.InvariantCulture, $"outcome={r.Outcome.Word()} seconds={r.GameSeconds:0.0} fled={r.Flights} hid={r.Hidings} shut={r.DoorsShut} stall={(r.Stall?.ToString() ?? "-").Replace(' ', '_')} last={r.LastDeed.Replace(' ', '_')}");
    }

    /// <summary>
    /// One game with a line of what the pilot is doing every <paramref name="every"/> game seconds, on <paramref
    /// name="log"/>.
    /// </summary>
    public static string Trace(string mode, ulong seed, double every, TextWriter log,
        PilotProfile profile = PilotProfile.Careful)
    {
        double next = 0;
        var r = AutopilotGame.Play(mode, seed, MaxGameSeconds, profile: profile, onFrame: (engine, pilot) =>
        {
            pilot.Trace = true;
            if (engine.Time.Time < next) return;
            next = engine.Time.Time + every;
            var player = engine.ActiveScene?.Find("Player");
            var voskar = engine.ActiveScene?.Find("Voskar");
            log.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{engine.Time.Time,7:0.0} {engine.ActiveScene?.Name} at {player?.Transform.Position:0.0} (Voskar {voskar?.Transform.Position:0.0}): {pilot.Status} | {pilot.Debug}"));
        });
        return r.ToString() + Environment.NewLine + "last seconds:" + Environment.NewLine + r.PostMortem;
    }

    /// <summary>
    /// One game, with its result and the pilot's last seconds (what it did, saw and heard, and where Voskar truly was).
    /// </summary>
    public static string PostMortem(string mode, ulong seed, PilotProfile profile = PilotProfile.Careful)
    {
        var r = AutopilotGame.Play(mode, seed, MaxGameSeconds, profile: profile);
        return r + Environment.NewLine + r.PostMortem;
    }

    /// <summary>
    /// Plays seeds <paramref name="firstSeed"/> .. + <paramref name="seeds"/> − 1 of every mode and returns the
    /// markdown table; only the modes named in <paramref name="only"/>, when given.
    /// </summary>
    /// <param name="firstSeed">The first seed played.</param>
    /// <param name="seeds">How many seeds of each mode.</param>
    /// <param name="log">Where each game's line goes as it ends.</param>
    /// <param name="only">Modes and pilots ("careful", "newcomer") to play; every mode of both when null, every mode
    /// when only pilots are named, both pilots when only modes are.</param>
    public static string Table(ulong firstSeed, int seeds, TextWriter log, IReadOnlyList<string>? only = null)
    {
        var modes = only is null || !only.Any(Modes.Contains) ? Modes : Modes.Where(only.Contains).ToArray();
        var named = (only ?? []).Select(ProfileNamed).OfType<PilotProfile>().ToList();
        var profiles = named.Count == 0 ? Enum.GetValues<PilotProfile>().ToList() : named.Distinct().Order().ToList();
        // Read once here so that a mistyped tunable stops the table before a game is played.
        string tuned = Tuning == PilotTuning.Default ? "" : $"; pilot tuned: {Environment.GetEnvironmentVariable("VOSKAR_PILOT_TUNING")}";
        var jobs = profiles.SelectMany(p => modes.SelectMany(m => Enumerable.Range(0,
            seeds).Select(i => (Profile: p, Mode: m, Seed: firstSeed + (ulong)i)))).ToList();
        var results = new Dictionary<(PilotProfile, string, ulong), Dictionary<string, string>>();
        var clock = Stopwatch.StartNew();
        Parallel.ForEach(jobs,
            new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) }, job =>
        {
            var line = Benchmarks.Child("--autopilot-game", job.Mode, job.Seed.ToString(CultureInfo.InvariantCulture),
                job.Profile.ToString().ToLowerInvariant());
            var parsed = Probes.Parse(line);
            lock (results) results[(job.Profile, job.Mode, job.Seed)] = parsed;
            lock (log) log.WriteLine($"bench: autopilot {job.Profile} {job.Mode} seed {job.Seed}: {line}");
        });
        var sb = new StringBuilder();
        foreach (var profile in profiles)
        {
            if (sb.Length > 0) sb.AppendLine();
            Rows(sb, profile, modes, firstSeed, seeds, results, clock.Elapsed, tuned);
        }
        return sb.ToString();
    }

    /// <summary>The table of one pilot's games.</summary>
    private static void Rows(StringBuilder sb, PilotProfile profile, string[] modes, ulong firstSeed, int seeds,
        Dictionary<(PilotProfile, string, ulong), Dictionary<string, string>> all, TimeSpan took, string tuned)
    {
        var results = all.Where(p => p.Key.Item1 == profile)
            .ToDictionary(p => (p.Key.Item2, p.Key.Item3), p => p.Value);
        string who = profile == PilotProfile.Careful
            ? "the careful pilot (knows the plan and its hiding places)"
            : "the newcomer (knows the plan only, finds what opens by the prompt, reacts 0.25 s late, turns by hand)";
        sb.AppendLine($"Autopilot, {who}: whole games from the title, headless, seeds {firstSeed}–{firstSeed + (ulong)seeds - 1} ({took.TotalSeconds:0} s of real time for every table{tuned})");
        sb.AppendLine();
        sb.AppendLine("| mode | escapes | deaths | stalls | unfinished | median game time (s) | median of escapes (s) | fled / hid / doors shut (total) | target |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|---|");
        foreach (var mode in modes)
        {
            var rs = Enumerable.Range(0, seeds).Select(i => results[(mode, firstSeed + (ulong)i)]).ToList();
            int Count(string o) => rs.Count(r => r["outcome"] == o);
            double Seconds(Dictionary<string, string> r) => double.Parse(r["seconds"], CultureInfo.InvariantCulture);
            string Med(IEnumerable<double> xs)
                => xs.Any() ? Median(xs.ToList()).ToString("0", CultureInfo.InvariantCulture) : "—";
            int Sum(string key) => rs.Sum(r => int.Parse(r[key], CultureInfo.InvariantCulture));
            string target = (profile, mode) switch
            {
                (PilotProfile.Careful, "Sandbox") => "10 of 10",
                (PilotProfile.Careful, "Easy") => "≥ 9 of 10",
                (PilotProfile.Careful, "Medium") => "≥ 7 of 10",
                (PilotProfile.Careful, _) => "≥ 5 of 10",
                (_, "Sandbox") => "—",
                (_, "Easy") => "≥ 8 of 10",
                (_, "Medium") => "≥ 6 of 10",
                _ => "≥ 4 of 10",
            };
            sb.AppendLine($"| {mode} | {Count("escaped")} | {Count("caught")} | {Count("stalled")} | {Count("unfinished")} | {Med(rs.Select(Seconds))} | {Med(rs.Where(r => r["outcome"] == "escaped").Select(Seconds))} | {Sum("fled")} / {Sum("hid")} / {Sum("shut")} | {target} (over ten) |");
        }
        var stalls = results.Where(p => p.Value["outcome"] is "stalled" or "unfinished").OrderBy(p => p.Key).ToList();
        if (stalls.Count > 0)
        {
            sb.AppendLine();
            foreach (var ((mode, seed), r) in stalls) sb.AppendLine($"- {mode} seed {seed}: {r["outcome"]}, {r["stall"].Replace('_', ' ')}");
        }
    }

    private static double Median(List<double> xs)
    {
        var s = xs.Order().ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }
}
