/*
 * Gives the fairness scan sample reads in compiled IL, so its tests can show that it reports
 * forbidden ones and passes allowed ones. PilotFairnessTests names this namespace as the pilot's,
 * so Senses and Search here get the exemptions those names earn, and Cheat and Exploration get
 * none. The assertions match type, method and member names, so a rename here must be made there
 * too.
 */
using System.Numerics;
using VoskarGame.Platform;
using VoskarGame.State;

#pragma warning disable IDE0051, CA1822 // the planted reads are only ever scanned, never called
namespace VoskarGame.Tests.Tools.Planted;

/// <summary>A pilot's part that cheats, for the scan to find.</summary>
internal sealed class Cheat
{
    private static Vector3 WhereHeTrulyIs(DataController dc) => dc.voskaragent.Transform.Position;

    private static GameObject? FindHimByName(Scene scene) => scene.Find("Voskar");

    private static Vector3 TrueTapePlace(DataController dc) => dc.tapespawn[0].Transform.Position;

    /// <summary>
    /// The read compiles into a closure's method, reported as Cheat.&lt;LambdaRead&gt;… because
    /// nested types take their outermost type's name.
    /// </summary>
    private static Func<DataController, Vector3> LambdaRead() => dc => dc.voskaragent.Transform.Position;

    /// <summary>
    /// The control: introend is not among the sensed fields, so no breach may name this method.
    /// </summary>
    private static bool Fair(DataController dc) => dc.introend;
}

/// <summary>Senses that read his place outside their view test.</summary>
internal sealed class Senses
{
    private static Vector3? VoskarInView(DataController dc) => dc.voskaragent.Transform.Position;

    private static Vector3 PeekOutsideTheViewTest(DataController dc) => dc.voskaragent.Transform.Position;

    private static bool BreathHearing(AudioSource breath) => breath.IsPlaying;

    private static bool StandsByHisBreath(AudioSource breath) => breath.IsPlaying;

    /// <summary>
    /// Starts like the exempt BreathHearing, but exemption needs the whole name, so this is still
    /// reported.
    /// </summary>
    private static bool BreathHearingWhileFar(VoskarGame.Monster.VoskarBreath breathing) => breathing.breath.Volume > 0;
}

/// <summary>A newcomer's finder that knows where to look without looking, for the scan to find.</summary>
internal sealed class Exploration
{
    private static GameObject? PlaceByName(Scene scene) => scene.Find("SpawnPoint3");

    private static GameObject[] TheLevelsPlaces(Level.InGameLevel level) => level.SpawnPoints;

    private static GameObject? WhereTheTapeWasPut(VoskarGame.Player.RandomItemSpawn spawn) => spawn.currentpoint1;

    private static GameObject? LockerByName(Scene scene) => scene.Find("Locker2FL");

    private static float LockerOfThePlan() => Level.LevelPlaces.LockerFrame(1, 0).X;

    private static Vector3 TrueTapePlace(DataController dc) => dc.tapespawn[1].Transform.Position;

    private static bool PeekAtThePrompt(VoskarGame.Player.RaycastingController prompt) => prompt.Offered is not null;
}

/// <summary>The careful pilot's search, which knows the plan's places.</summary>
internal sealed class Search
{
    /// <summary>
    /// The same kind of name lookup as PlaceByName, passed only because the type is Search.
    /// </summary>
    private static GameObject? PlacesOfThePlan(Scene scene) => scene.Find("SpawnPoint1");
}
