using VoskarGame.Platform;

namespace VoskarGame.Autopilot;

/// <summary>
/// What every behaviour of the evader works with, handed to each in one piece: the engine whose input they write and
/// whose clock they read, the status line they speak on, the senses (what they know of him), the navigator (their legs
/// and the turn of their head), where he probably is and how fast he runs, how long caution has held them up, the tally
/// of their deeds, the rings to circle him on, the lockers it knows of, and the numbers they judge by.
/// </summary>
internal sealed record Crew(Engine Engine, StatusLine Line, Senses Senses, Navigator Nav, Whereabouts Him,
    Headway Headway, Tally Tally, Rings Rings, IFinder Finder, PilotTuning Tuning);
