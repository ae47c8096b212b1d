/*
 * Runs the one bench task named by the first argument, or the benchmarks followed by the autopilot
 * table when no case matches. Cases return 0 once their result is on standard output, while
 * progress and traces go to standard error. Outcomes.Table runs each game through the
 * "--autopilot-game" case and reads its printed line back with Probes.Parse, so that case's
 * argument order and key=value output must stay in step with it.
 */
using System.Globalization;
using VoskarGame.Autopilot;
using VoskarGame.Bench;

// Some report text, such as the heading in Outcomes.Rows, is formatted with the current culture,
// so this thread and threads started later must both use the invariant one.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

if (BenchArguments.Problem(args) is { } problem)
{
    Console.Error.WriteLine($"bench: {problem} (--help lists the options)");
    return 2;
}

// With no arguments this is null, which matches no case and falls through to the full run, as
// "--quick" does.
switch (args.FirstOrDefault())
{
    case "--probe-startup":
        Console.WriteLine(Probes.StartupProbe(double.Parse(args.ElementAtOrDefault(1) ?? "0",
            CultureInfo.InvariantCulture)));
        return 0;
    case "--probe-memory":
        Console.WriteLine(Probes.MemoryProbe(args.ElementAtOrDefault(1) ?? "chase",
            double.Parse(args.ElementAtOrDefault(2) ?? "300", CultureInfo.InvariantCulture)).Format());
        return 0;
    case "--help" or "-h":
        Console.Write(BenchArguments.Help());
        return 0;
    case "--voskar-mesh":
        Console.WriteLine(Benchmarks.VoskarMesh());
        return 0;
    case "--physics":
        Console.WriteLine(Benchmarks.Physics());
        return 0;
    case "--autopilot-game":
        Console.WriteLine(Outcomes.PlayOne(args[1], ulong.Parse(args[2], CultureInfo.InvariantCulture),
            Outcomes.ProfileNamed(args.ElementAtOrDefault(3)) ?? PilotProfile.Careful));
        return 0;
    case "--autopilot-trace":
        Console.WriteLine(Outcomes.Trace(args[1], ulong.Parse(args[2], CultureInfo.InvariantCulture),
            double.Parse(args.ElementAtOrDefault(3) ?? "1", CultureInfo.InvariantCulture), Console.Error,
            Outcomes.ProfileNamed(args.ElementAtOrDefault(4)) ?? PilotProfile.Careful));
        return 0;
    case "--autopilot-postmortem":
        Console.WriteLine(Outcomes.PostMortem(args[1], ulong.Parse(args[2], CultureInfo.InvariantCulture),
            Outcomes.ProfileNamed(args.ElementAtOrDefault(3)) ?? PilotProfile.Careful));
        return 0;
    case "--autopilot":
        // Words after the seed count filter the table: "--autopilot 1 10 Hard newcomer" plays Hard
        // with seeds 1 to 10, newcomer only.
        Console.WriteLine(Outcomes.Table(ulong.Parse(args.ElementAtOrDefault(1) ?? "1", CultureInfo.InvariantCulture),
            int.Parse(args.ElementAtOrDefault(2) ?? "10", CultureInfo.InvariantCulture), Console.Error,
            args.Length > 3 ? args[3..] : null));
        return 0;
    case "--encounter":
        Console.WriteLine(Encounters.One(args[1], args[2], int.Parse(args[3], CultureInfo.InvariantCulture),
            args.Contains("--trace") ? Console.Error : null));
        return 0;
    case "--encounters":
        Console.WriteLine(Encounters.Table(args[1], int.Parse(args[2], CultureInfo.InvariantCulture),
            args.Length > 3 ? args[3..] : null, Console.Error));
        return 0;
    case "--startup-breakdown":
        Console.WriteLine(StartupBreakdown.Run());
        return 0;
    case "--allocations":
        // Anything but "idle", even no word, selects the chase.
        Benchmarks.Allocations(chase: args.ElementAtOrDefault(1) != "idle", Console.Out);
        return 0;
}

bool quick = args.Contains("--quick");
var table = Benchmarks.RunAll(quick, Console.Error);
Console.WriteLine(table);
// The benchmark table is already printed, so a failing game cannot lose it.
Console.WriteLine(Outcomes.Table(1, quick ? 3 : 10, Console.Error));
return 0;
