using System.Numerics;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Autopilot;

/// <summary>A locker the pilot knows of: the box it stands in (its transform the inside's middle) and its door.</summary>
internal readonly record struct Hideout(GameObject Frame, GameObject Door);

/// <summary>
/// What the pilot knows of where the items may lie and where to hide, and how it looks for them: the careful pilot
/// knows the hiding places of the plan (<see cref="Search"/>), a newcomer only what it has found (<see
/// cref="Exploration"/>).
/// </summary>
internal interface IFinder
{
    /// <summary>How many places have been looked at (or things tried) since the last round began.</summary>
    int LookedCount { get; }

    /// <summary>Takes in what is in view this frame: the items, the places looked at.</summary>
    void LookAround(Scene scene, DataController dc);

    /// <summary>Where to look next while something is still missing; null when there is nowhere.</summary>
    Goal? NextGoal(Scene scene, DataController dc, NavMesh mesh, Vector3 feet);

    /// <summary>A place that would not come into view from where the pilot stood: give it up after a few tries.</summary>
    void InspectFailed(GameObject place);

    /// <summary>The lockers it knows of.</summary>
    IEnumerable<Hideout> Hideouts(Scene scene);
}
