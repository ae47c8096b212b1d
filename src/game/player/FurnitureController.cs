using VoskarGame.Fixtures;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Player;

/// <summary>
/// The living-room cabinet prompt: a 3-unit look ray on the engine's default layers. While one of the six
/// living-room cabinets is the first thing in reach it shows the cabinet control <c>interact</c>; anything
/// else in reach, or nothing at all, hides it.
/// </summary>
public sealed class FurnitureController : Component
{
    /// <summary>The level's shared record.</summary>
    public DataController dc = null!;

    public static readonly IReadOnlySet<string> CabinetNames =
        new HashSet<string>(Fixtures.Fixtures.NamesOf(FixtureKind.LivingRoomCabinet), StringComparer.Ordinal);

    protected override void Update()
    {
        var name = LookRay.HitName(dc, LookRay.CabinetPromptReach, Layers.DefaultRaycastMask);
        if (name is not null && CabinetNames.Contains(name))
        {
            dc.interact.SetActive(true);
            dc.Interactbut.Picture = dc.interactimg;
        }
        else
        {
            dc.interact.SetActive(false);
        }
    }
}
