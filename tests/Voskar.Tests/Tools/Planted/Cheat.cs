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

    private static Func<DataController, Vector3> LambdaRead() => dc => dc.voskaragent.Transform.Position;

    private static bool Fair(DataController dc) => dc.introend;
}

/// <summary>Senses that read his place outside their view test.</summary>
internal sealed class Senses
{
    private static Vector3? VoskarInView(DataController dc) => dc.voskaragent.Transform.Position;

    private static Vector3 PeekOutsideTheViewTest(DataController dc) => dc.voskaragent.Transform.Position;
}
