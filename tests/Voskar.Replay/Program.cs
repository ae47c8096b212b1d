// A seeded soak in a process of its own, printing the game's state digest at every minute of game time:
//   VoskarGame.Replay MODE SEED MINUTES
// Each process gets its own hash seeds and memory layout, so two of them agree only if nothing in the simulation
// depends on those.
using System.Globalization;
using VoskarGame;
using VoskarGame.Autopilot.Checks;
using VoskarGame.Platform;

string? mode = args[0] == "all" ? null : args[0];
ulong seed = ulong.Parse(args[1], CultureInfo.InvariantCulture);
float minutes = float.Parse(args[2], CultureInfo.InvariantCulture);

var engine = new Engine(SettingsStore.InMemory(), new GameRandom(seed), new AdvertServices(true));
var host = new HeadlessHost(engine);
GameScenes.Start(engine);
var soak = new Soak(engine, host, seed, mode)
{
    EveryMinute = (minute, digest)
        => Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{minute} {digest:x16}")),
};
string? breach = soak.Run(minutes);
Console.Out.WriteLine(breach is null ? $"games {soak.Games}" : $"breach {breach}");
return breach is null ? 0 : 1;
