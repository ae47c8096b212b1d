using System.Numerics;
using Voskar.Platform;
using Voskar.State;

namespace Voskar.Autopilot;

/// <summary>The order of the escape: tapes into the case, the duct tape onto the fuse, the switch, the gate.</summary>
public sealed partial class Pilot
{
    /// <summary>
    /// A thing to reach: the object to look at and press, a hiding place to look at (<paramref name="Inspect"/>),
    /// or a place to walk into (neither).
    /// </summary>
    private readonly record struct Goal(string Key, GameObject Target, bool PressAtEnd, float Reach,
        bool Inspect = false);

    private Goal? NextGoal(Scene scene, DataController dc, NavMesh mesh, Vector3 feet)
    {
        var case1 = scene.Find("Case1");
        bool[] got = [dc.tape1get, dc.tape2get, dc.tape3get, dc.tape4get];
        bool[] submitted = [dc.tape1submit, dc.tape2submit, dc.tape3submit, dc.tape4submit];
        for (int i = 0; i < 4; i++)
            if (got[i] && case1 is not null) return new Goal($"case{i}", case1, true, 2.0f);
        // Holding the duct tape (picked up on the way, perhaps): use it before anything else.
        if (dc.ducttapeget)
            return dc.fuseopen
                ? new Goal("fuse", scene.FindRequired("BlueFuseBroken"), true, 2.0f)
                : new Goal("fusecover", scene.FindRequired("FuseCover"), true, 2.0f);

        // The closest item seen so far and still to be used.
        Goal? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < 4; i++)
        {
            var tape = dc.tapespawn[i];
            if (submitted[i] || !_knownItems.Contains(tape)) continue;
            float d = Crow(tape.Transform.Position, feet);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = new Goal($"tape{i}", tape, true, 2.0f);
            }
        }
        // The duct tape is fetched once every tape is in, or on the way when it is closer than any tape.
        bool tapesIn = submitted.All(s => s);
        if (!dc.fuseducted && _knownItems.Contains(dc.ducttape)
            && (tapesIn || Crow(dc.ducttape.Transform.Position, feet) < bestDistance))
            best = new Goal("ducttape", dc.ducttape, true, 2.0f);
        if (best is not null) return best;

        if (!tapesIn || !dc.fuseducted)
        {
            var place = NextPlace(mesh, feet);
            return place is null ? null : new Goal("look " + place.Name, place, true, 2.2f, Inspect: true);
        }
        if (!dc.gateopenanim.GetBool("on") || !dc.mad)
            return new Goal("switch", scene.FindRequired("FuseSwitch"), true, 2.0f);
        // The gate's trigger volume: the object that carries the ending's trigger component.
        var gate =
            scene.ComponentsOf<Component>().FirstOrDefault(c => c.GetType().Name == "FirstGateEnding")?.GameObject;
        return gate is null ? null : new Goal("gate", gate, false, 0.5f);
    }
}
