using System.Globalization;
using System.Numerics;
using VoskarGame.Autopilot;
using VoskarGame.Autopilot.Report;
using VoskarGame.Level;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Bench;

/// <summary>
/// Close encounters, one tactic at a time: once play begins the player is put in a place of the building and Voskar
/// a few metres off, in view and after the player, and the autopilot takes it from there. Whether it is caught
/// within <see cref="Seconds"/> game seconds is its score; the endgame's is whether it reaches the gate. The same
/// trial number puts both in the same places, so two builds of the pilot meet the same encounters.
/// </summary>
public static class Encounters
{
    public static readonly string[] Places =
        ["management", "management-open", "library", "living", "landing", "hall", "endgame"];

    /// <summary>Game seconds an encounter lasts; not caught by then counts as got away.</summary>
    public const double Seconds = 40;

    /// <summary>
    /// One encounter in this process: "caught=1 after=…" (game seconds after the placing), "caught=0 escaped=1" (the
    /// endgame won) or "caught=0 after=-"; with <paramref name="trace"/>, both positions every tenth of a second.
    /// </summary>
    public static string One(string mode, string place, int trial, TextWriter? trace = null)
    {
        double nextTrace = 0;
        var rng = new Random(trial * 7919 + place.Length);
        bool placed = false, caught = false;
        double placedAt = double.NaN, caughtAt = double.NaN;
        bool endgame = place == "endgame";
        double seconds = endgame ? EndgameSeconds : Seconds;
        var result = AutopilotGame.Play(mode, (ulong)(1000 + trial), maxSeconds: 900, onFrame: (engine, pilot) =>
        {
            if (engine.ActiveScene?.ComponentsOf<DataController>().FirstOrDefault() is not { } dc) return;
            if (!placed && dc.introend && dc.Player.ActiveInHierarchy)
            {
                placed = true;
                placedAt = engine.Time.Time;
                var mesh = engine.ActiveScene!.Navigation.Mesh!;
                // The endgame starts a flight below the switch's floor, he somewhere in the building, on his way.
                var (me, him) = endgame
                    ? (new Vector3(0f, 8f, -3f), Anywhere(mesh, rng))
                    : Draw(place.Replace("-mad", "", StringComparison.Ordinal), rng);
                if (endgame) Flow.EscapeStaging.ReadyTheSwitch(dc);
                if (place.StartsWith("management-open", StringComparison.Ordinal))
                    OpenDoor(dc, Fixtures.FixtureId.ManagementDoor);
                if (place.EndsWith("-mad", StringComparison.Ordinal))
                {
                    engine.Settings.SetFloat(SettingKeys.Mad, 1f);
                    dc.mad = true;
                }
                mesh.SamplePosition(me, 1f, out me);
                mesh.SamplePosition(him, 1f, out him);
                var cc = dc.Player.GetRequired<CharacterController>();
                dc.Player.Transform.Position += me - cc.FootPosition;
                var fpsc = dc.Player.GetRequired<FirstPersonController>();
                var rel = him - me;
                fpsc.Yaw = endgame ? 0f : MathF.Atan2(rel.X, rel.Z) * 180f / MathF.PI + (float)(rng.NextDouble() * 60 - 30);
                dc.voskaragent.Warp(him);
                if (endgame) dc.voskaragent.Destination = Anywhere(mesh, rng);
            }
            if (placed && !caught && dc.playerdeath)
            {
                caught = true;
                caughtAt = engine.Time.Time;
            }
            if (placed && engine.Time.Time - placedAt > seconds) engine.Quit();
            if (trace is not null && placed && !caught && engine.Time.Time >= nextTrace)
            {
                nextTrace = engine.Time.Time + 0.1;
                var me = dc.Player.GetRequired<CharacterController>().FootPosition;
                var him = dc.voskaragent.Transform.Position;
                trace.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{engine.Time.Time - placedAt,5:0.0} me ({me.X:0.0}, {me.Z:0.0}) him ({him.X:0.0}, {him.Z:0.0}) {Vector3.Distance(me, him):0.0} m  breath {dc.staminaslider.Value:0.0}  {pilot.Status}"));
            }
        });
        return caught
            ? string.Create(CultureInfo.InvariantCulture, $"caught=1 after={caughtAt - placedAt:0.0}")
            : result.Outcome == GameOutcome.Escaped ? "caught=0 escaped=1" : "caught=0 after=-";
    }

    /// <summary>Game seconds the endgame is given: from the switch's room to the gate, whatever he does.</summary>
    public const double EndgameSeconds = 300;

    /// <summary>Opens a door as he leaves it when he has come through: open, without a press.</summary>
    private static void OpenDoor(DataController dc, Fixtures.FixtureId id)
    {
        var f = Fixtures.Fixtures.Spec(id);
        f.Flag(dc) = true;
        f.Controller(dc).SetBool(f.Parameter, true);
    }

    /// <summary>A point on the walkable floor of the building, drawn at random.</summary>
    private static Vector3 Anywhere(NavMesh mesh, Random rng)
    {
        while (true)
        {
            var p = new Vector3(rng.Next(-16, 17), BuildingPlan.FloorY(1 + rng.Next(6)), rng.Next(-10, 11));
            if (mesh.SamplePosition(p, 0.6f, out var on) && MathF.Abs(on.Y - p.Y) < 0.3f) return on;
        }
    }

    /// <summary>Where the player and Voskar are put for a trial of <paramref name="place"/>.</summary>
    private static (Vector3 Me, Vector3 Him) Draw(string place, Random rng)
    {
        float U(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        float side = rng.Next(2) == 0 ? -1 : 1;
        int floor = 1 + rng.Next(3);
        float y = BuildingPlan.FloorY(floor);
        return place switch
        {
            // In the management room, he just inside its door: shut behind the pilot (he walks through a shut
            // leaf), or left open.
            "management" or "management-open" => (new Vector3(U(7f, 11f), 12f, U(-2.5f, 2.5f)),
                new Vector3(U(4.6f, 5.4f), 12f, U(-0.6f, 0.6f))),
            // In the library across the landing, he just inside its door.
            "library" => (new Vector3(U(-11f, -7f), 12f, U(-2.5f, 2.5f)),
                new Vector3(U(-5.4f, -4.6f), 12f, U(-0.6f, 0.6f))),
            // In a flat's living room, he coming from the hall.
            "living" => (new Vector3(side * U(11.5f, 15f), y, U(1f, 8f)), new Vector3(side * U(8f, 9.5f), y, U(-1f, 1f))),
            // On a landing, he a few metres off on it.
            "landing" => (new Vector3(U(-3f, 3f), y, U(-8f, -2f)), new Vector3(U(-3f, 3f), y, U(-1f, 2.5f))),
            // In a flat's hall, he at its entrance door.
            _ => (new Vector3(side * U(6.5f, 9f), y, U(-1.2f, 1.2f)), new Vector3(side * U(3f, 3.6f), y, U(-1f, 1f))),
        };
    }

    /// <summary>Runs <paramref name="count"/> trials of each place and returns the share got away from.</summary>
    public static string Table(string mode, int count, IReadOnlyList<string>? only, TextWriter log)
    {
        var places = only is { Count: > 0 } ? only.ToArray() : Places;
        var jobs = places.SelectMany(p => Enumerable.Range(1, count).Select(t => (Place: p, Trial: t))).ToList();
        var caught = new Dictionary<string, int>();
        var escaped = new Dictionary<string, int>();
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) },
            job =>
            {
                var line = Benchmarks.Child("--encounter", mode, job.Place, job.Trial.ToString(CultureInfo.InvariantCulture));
                bool c = line.Contains("caught=1", StringComparison.Ordinal);
                lock (caught)
                {
                    caught[job.Place] = caught.GetValueOrDefault(job.Place) + (c ? 1 : 0);
                    if (line.Contains("escaped=1", StringComparison.Ordinal))
                        escaped[job.Place] = escaped.GetValueOrDefault(job.Place) + 1;
                }
                lock (log) log.WriteLine($"encounter {mode} {job.Place} {job.Trial}: {line}");
            });
        return string.Join(Environment.NewLine,
            places.Select(p => p == "endgame"
                ? $"{mode} {p}: escaped {escaped.GetValueOrDefault(p)}, caught {caught.GetValueOrDefault(p)} of {count}"
                : $"{mode} {p}: got away {count - caught.GetValueOrDefault(p)} of {count}"));
    }
}
