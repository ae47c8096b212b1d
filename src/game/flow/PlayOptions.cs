using VoskarGame.Platform;
using VoskarGame.Player;
using VoskarGame.State;

namespace VoskarGame.Flow;

/// <summary>
/// Applies the stored options to the play level every frame, so a change on the options panel shows at once: the
/// player camera's field of view, inverted look, the carried item's walking bob, and the music volume (through the
/// pause menu's own slider, which the music follows).
/// </summary>
public sealed class PlayOptions : Component
{
    public DataController dc = null!;
    /// <summary>
    /// The player's input, whose vertical look the inversion turns round; none in a level without a player.
    /// </summary>
    public FirstPersonInput? input;

    private HeldItemSway? _sway;
    private float _side = float.NaN, _bob;

    protected override void Start()
    {
        _sway = dc.playerequipingitem?.GetComponent<HeldItemSway>();
        if (_sway is not null)
        {
            _side = _sway.sideamplitude;
            _bob = _sway.bobamplitude;
        }
    }

    protected override void Update()
    {
        var s = Engine.Settings;
        float fov = Math.Clamp(s.GetFloat(SettingKeys.FieldOfView, OptionsMenu.DefaultFieldOfView),
            OptionsMenu.MinFieldOfView, OptionsMenu.MaxFieldOfView);
        if (dc.FPScam is { } cam && cam.FieldOfView != fov) cam.FieldOfView = fov;
        if (input is not null) input.InvertY = s.GetInt(SettingKeys.InvertLook) == 1;
        if (_sway is not null)
        {
            bool bob = !s.HasInt(SettingKeys.HeadBob) || s.GetInt(SettingKeys.HeadBob) != 0;
            _sway.sideamplitude = bob ? _side : 0f;
            _sway.bobamplitude = bob ? _bob : 0f;
        }
        if (s.HasFloat(SettingKeys.Music)
            && dc.soundslider.Value != s.GetFloat(SettingKeys.Music)) dc.soundslider.Value = s.GetFloat(SettingKeys.Music);
    }
}
