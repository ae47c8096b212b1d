using System.Globalization;
using Voskar.Bench;

CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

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
        Console.WriteLine("""
            Voskar.Bench: headless benchmarks of the play level.
              (no options)   the full set; prints one markdown table
              --quick        a short pass of every measurement (checks the harness, figures are rough)
              --allocations [idle]  where the chase's (or the idle level's) steady garbage comes from, by type
              --startup-breakdown  where a cold mode press spends its time (fresh process)
              --autopilot-trace MODE SEED [EVERY]  one game, with what the pilot does every EVERY game seconds
              --autopilot-postmortem MODE SEED  one game, its result and the pilot's last 15 s of play
              --autopilot [FIRST [COUNT [MODE...]]]  only the autopilot's outcome table, seeds FIRST.. (default 1,
                             10 seeds, every mode)
              --encounters MODE COUNT [PLACE...]  close encounters: the player put in a place with Voskar a few
                             metres off and after it; how many of COUNT it gets away from, per place
                             (management, management-open, library, living, landing, hall, each with
                             -mad for him in his rage; endgame: from below the switch to the gate)
              --voskar-mesh  how long Voskar's body takes to sculpt and mesh (cold and warm) and its size
              --physics      the physics' hot paths in a building-sized world: rays, line tests, resting and walking frames
            """);
        return 0;
    case "--voskar-mesh":
        Console.WriteLine(Benchmarks.VoskarMesh());
        return 0;
    case "--physics":
        Console.WriteLine(Benchmarks.Physics());
        return 0;
    case "--autopilot-game":
        Console.WriteLine(Outcomes.PlayOne(args[1], ulong.Parse(args[2], CultureInfo.InvariantCulture)));
        return 0;
    case "--autopilot-trace":
        Console.WriteLine(Outcomes.Trace(args[1], ulong.Parse(args[2], CultureInfo.InvariantCulture),
            double.Parse(args.ElementAtOrDefault(3) ?? "1", CultureInfo.InvariantCulture), Console.Error));
        return 0;
    case "--autopilot-postmortem":
        Console.WriteLine(Outcomes.PostMortem(args[1], ulong.Parse(args[2], CultureInfo.InvariantCulture)));
        return 0;
    case "--autopilot":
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
        Benchmarks.Allocations(chase: args.ElementAtOrDefault(1) != "idle", Console.Out);
        return 0;
}

bool quick = args.Contains("--quick");
var table = Benchmarks.RunAll(quick, Console.Error);
Console.WriteLine(table);
Console.WriteLine(Outcomes.Table(1, quick ? 3 : 10, Console.Error));
return 0;
