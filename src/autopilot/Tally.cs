namespace VoskarGame.Autopilot;

/// <summary>What the pilot did to keep out of his way, counted for the reports and the tests.</summary>
internal sealed class Tally
{
    /// <summary>Times it fled.</summary>
    public int Flights { get; set; }

    /// <summary>Times it shut itself in a locker.</summary>
    public int Hidings { get; set; }

    /// <summary>Doors it shut behind it.</summary>
    public int DoorsShut { get; set; }
}
