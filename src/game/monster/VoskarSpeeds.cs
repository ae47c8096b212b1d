using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Monster;

/// <summary>
/// Voskar's two speeds, metres per second, computed afresh from the settings store every time one is
/// applied, so a change of the stored speeds or of the rage value takes effect at his next change of speed.
/// </summary>
public static class VoskarSpeeds
{
    /// <summary>Roaming speed: stored "walkspeed" plus the stored rage value "mad".</summary>
    public static float Walking(SettingsStore store)
        => store.GetFloat(SettingKeys.WalkSpeed) + store.GetFloat(SettingKeys.Mad);

    /// <summary>Chasing speed: stored "chasespeed" plus the stored rage value "mad".</summary>
    public static float Chasing(SettingsStore store)
        => store.GetFloat(SettingKeys.ChaseSpeed) + store.GetFloat(SettingKeys.Mad);
}
