using System.Globalization;
using Voskar.Bench;

CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

switch (args.FirstOrDefault())
{
    case "--probe-startup":
        Console.WriteLine(Probes.StartupProbe(double.Parse(args.ElementAtOrDefault(1) ?? "0", CultureInfo.InvariantCulture)));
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
              --voskar-mesh  how long Voskar's body takes to sculpt and mesh (cold and warm) and its size
            """);
        return 0;
    case "--voskar-mesh":
        Console.WriteLine(Benchmarks.VoskarMesh());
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
return 0;
