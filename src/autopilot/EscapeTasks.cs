using System.Numerics;
using VoskarGame.Flow;
using VoskarGame.Platform;
using VoskarGame.State;
using static VoskarGame.Autopilot.Geometry;

namespace VoskarGame.Autopilot;

/// <summary>
/// A thing to reach: the object to look at and press, a hiding place to look at (<paramref name="Inspect"/>),
/// or a place to walk into (neither). A thing only to rest the crosshair on, pressing nothing whatever is in front of
/// it, is a <paramref name="Probe"/>, looked at in its middle or at <paramref name="Aim"/>.
/// </summary>
internal readonly record struct Goal(string Key, GameObject Target, bool PressAtEnd, float Reach,
    bool Inspect = false, bool Probe = false, Vector3? Aim = null);

/// <summary>The order of the escape: tapes into the case, the duct tape onto the fuse, the switch, the gate.</summary>
internal sealed class EscapeTasks
{
    private readonly Senses _senses;
    private readonly IFinder _search;

    /// <param name="senses">What it knows of the items.</param>
    /// <param name="search">Where to look next while something is still missing.</param>
    public EscapeTasks(Senses senses, IFinder search)
    {
        _senses = senses;
        _search = search;
    }

    /// <summary>What to go for now; null when there is nothing to do.</summary>
    public Goal? NextGoal(Scene scene, DataController dc, NavMesh mesh, Vector3 feet)
    {
        var case1 = scene.Find("Case1");
        var escape = EscapeProgress.Of(dc);
        for (int i = 0; i < 4; i++)
            if (Senses.TapeInHand(dc, i) && case1 is not null) return new Goal($"case{i}", case1, true, 2.0f);
        // Holding the duct tape (picked up on the way, perhaps): use it before anything else.
        if (Senses.DuctTapeInHand(dc))
            return escape.CoverOpen
                ? new Goal("fuse", scene.FindRequired("BlueFuseBroken"), true, 2.0f)
                : new Goal("fusecover", scene.FindRequired("FuseCover"), true, 2.0f);

        // The closest item seen so far and still to be used.
        Goal? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < 4; i++)
        {
            if (_senses.KnownTape(dc, i) is not { } tape) continue;
            float d = Crow(tape.Transform.Position, feet);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = new Goal($"tape{i}", tape, true, 2.0f);
            }
        }
        // The duct tape is fetched once every tape is in, or on the way when it is closer than any tape.
        bool tapesIn = escape.AllTapesInCase;
        if (_senses.KnownDuctTape(dc) is { } ductTape
            && (tapesIn || Crow(ductTape.Transform.Position, feet) < bestDistance))
            best = new Goal("ducttape", ductTape, true, 2.0f);
        if (best is not null) return best;

        if (!tapesIn || !escape.FuseMended)
        {
            return _search.NextGoal(scene, dc, mesh, feet);
        }
        if (!escape.GateOpen || !dc.mad)
            return new Goal("switch", scene.FindRequired("FuseSwitch"), true, 2.0f);
        // The gate's trigger volume: the object that carries the ending's trigger component.
        var gate =
            scene.ComponentsOf<Component>().FirstOrDefault(c => c.GetType().Name == "FirstGateEnding")?.GameObject;
        return gate is null ? null : new Goal("gate", gate, false, 0.5f);
    }
}
