using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Sandbox;

/// <summary>Binds the sandbox panel's widgets to a <see cref="SandboxController"/>.</summary>
public static class SandboxPanel
{
    /// <summary>
    /// Sets the panel's ranges and start states, binds each widget to its action (Voskar's slider also calls
    /// <see cref="SandboxController.Adjust"/>), adds the value labels beside the sliders and attaches the
    /// walking-speed hold to <paramref name="holder"/>.
    /// </summary>
    public static void Bind(SandboxController sandbox, GameObject holder)
    {
        var dc = sandbox.dc;
        var store = sandbox.Engine.Settings;

        // The player walks at 6 by default; Voskar's slider starts at the stored roaming speed. Set without
        // notifying, so nothing is written before the player moves them.
        var player = dc.playerspeedslider;
        player.Min = 1f;
        player.Max = 20f;
        player.SetValueWithoutNotify(SandboxWalkSpeedHold.OrdinaryWalkSpeed);
        var voskar = dc.voskarspeedslider;
        voskar.Min = 0.5f;
        voskar.Max = 8f;
        voskar.SetValueWithoutNotify(store.GetFloat(SettingKeys.WalkSpeed, 1f));
        // A sandbox level starts with the player invisible and Voskar calm.
        dc.playerinvisibletoggle.SetIsOnWithoutNotify(true);
        dc.voskarmadtoggle.SetIsOnWithoutNotify(false);

        player.OnValueChanged.Add(_ => sandbox.PlayerSpeedController());
        voskar.OnValueChanged.Add(_ =>
        {
            sandbox.VoskarSpeedController();
            sandbox.Adjust();
        });
        dc.playerinvisibletoggle.OnValueChanged.Add(_ => sandbox.PlayerInvisible());
        dc.voskarmadtoggle.OnValueChanged.Add(_ => sandbox.VoskarMad());

        var hold = holder.AddComponent<SandboxWalkSpeedHold>();
        hold.sandbox = sandbox;
        hold.fpsc = sandbox.psc.fpsc;

        SliderValueText.Attach(player, dc.englishfont);
        SliderValueText.Attach(voskar, dc.englishfont);
    }
}
