using System.Numerics;
using VoskarGame.Platform;

namespace VoskarGame.Autopilot.Checks;

/// <summary>
/// One number for the state of a running game: the clock, the scene, the simulation's random generator and the
/// pose of every active object, bit for bit. Two runs that agree on it have played the same game so far; the
/// smallest difference (a position in the seventh decimal) changes it.
/// </summary>
public static class StateDigest
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Of(Engine engine)
    {
        ulong h = Offset;
        Mix(ref h, (ulong)engine.Time.FrameCount);
        Mix(ref h, (ulong)BitConverter.DoubleToInt64Bits(engine.Time.Time));
        Mix(ref h, engine.Random.StateFingerprint);
        var scene = engine.ActiveScene;
        if (scene is null) return h;
        Mix(ref h, scene.Name);
        foreach (var o in scene.Objects)
        {
            if (!o.ActiveInHierarchy) continue;
            Mix(ref h, o.Name);
            Mix(ref h, o.Transform.Position);
            var r = o.Transform.Rotation;
            Mix(ref h, new Vector3(r.X, r.Y, r.Z));
            Mix(ref h, BitConverter.SingleToUInt32Bits(r.W));
        }
        return h;
    }

    private static void Mix(ref ulong h, ulong v)
    {
        for (int i = 0; i < 8; i++, v >>= 8) h = (h ^ (v & 0xFF)) * Prime;
    }

    private static void Mix(ref ulong h, Vector3 v)
    {
        Mix(ref h, BitConverter.SingleToUInt32Bits(v.X));
        Mix(ref h, BitConverter.SingleToUInt32Bits(v.Y));
        Mix(ref h, BitConverter.SingleToUInt32Bits(v.Z));
    }

    private static void Mix(ref ulong h, string s)
    {
        foreach (char c in s) h = (h ^ c) * Prime;
        h = (h ^ 0xFF) * Prime;
    }
}
