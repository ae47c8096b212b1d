using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Level;

/// <summary>
/// Copies the stored light angle ("x", degrees) into the shared record when the level begins, before the
/// record's own start-up turns the level's directional light by it.
/// </summary>
public sealed class LightController : Component
{
    /// <summary>The level's shared record.</summary>
    public DataController dc = null!;

    /// <summary>
    /// Runs ahead of <see cref="DataController"/>, whose start-up reads <see cref="DataController.x"/>.
    /// </summary>
    public override int StartOrder => DataController.StartupOrder - 1;

    protected override void Start() => dc.x = Engine.Settings.GetFloat(SettingKeys.LightAngle);
}
