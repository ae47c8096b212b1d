using Voskar.Platform;

namespace Voskar.Monster;

/// <summary>
/// Voskar's two speeds, metres per second, computed afresh from the settings store every time one is
/// applied, so a change of the stored speeds or of the rage value takes effect at his next change of speed.
/// </summary>
public static class VoskarSpeeds
{
    /// <summary>Roaming speed: stored "walkspeed" plus the stored rage value "mad".</summary>
    public static float Walking(SettingsStore store) => store.GetFloat("walkspeed") + store.GetFloat("mad");

    /// <summary>Chasing speed: stored "chasespeed" plus the stored rage value "mad".</summary>
    public static float Chasing(SettingsStore store) => store.GetFloat("chasespeed") + store.GetFloat("mad");
}
