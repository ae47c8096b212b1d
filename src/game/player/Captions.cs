using VoskarGame.Level;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Player;

/// <summary>
/// Captions for the sounds that matter, on the play level's interface: each sound whose source carries a <see
/// cref="AudioSource.Caption"/> and that <see cref="AudioSystem.IsAudible(AudioSource)"/> finds heard at this moment gets one line
/// (the two feet share one), saying what it is and, for a sound with a place, how near it is, from which side and
/// whether it is above or below the listener. The lines are worked out at the end of each frame's audio step, from the same figures the mix plays, so
/// a caption is up exactly while its sound is heard. The stored "captions" turns them on (1) or off (0); absent, they
/// are on exactly when the game runs silent. The language follows the stored "English" (1 English, 0 Korean; other
/// values keep the last).
/// </summary>
public sealed class Captions : Component
{
    /// <summary>The caption line widget; enabled only while something is captioned.</summary>
    public Label label = null!;

    /// <summary>The fonts of the two languages.</summary>
    public FontAsset? englishfont, koreanfont;

    private readonly List<AudioSource> _shown = new();
    private readonly long[] _keys = new long[CaptionKinds.InOrder.Length];
    private readonly long[] _lastKeys = new long[CaptionKinds.InOrder.Length];
    private readonly Hearing[] _best = new Hearing[CaptionKinds.InOrder.Length];
    private readonly AudioSource?[] _bestSource = new AudioSource?[CaptionKinds.InOrder.Length];
    private readonly Dictionary<long, string> _lines = new();
    private bool _english = true;
    private bool _subscribed;

    /// <summary>The sources captioned at the last refresh (both feet count when both are heard).</summary>
    public IReadOnlyList<AudioSource> Shown => _shown;

    /// <summary>
    /// Whether captions show: stored 1 on, 0 off; absent (or any other value), on exactly when there is no sound.
    /// </summary>
    public static bool On(SettingsStore settings, bool soundPresent)
    {
        if (settings.HasInt(SettingKeys.Captions))
        {
            switch (settings.GetInt(SettingKeys.Captions))
            {
                case 1: return true;
                case 0: return false;
            }
        }
        return !soundPresent;
    }

    /// <summary>
    /// How much higher (metres) the ground under a sound must be than the ground under the listener for the captions
    /// to say it is above (and as much lower for below): more than a step or two on the same flight, less than the half
    /// storey up to the next half landing, so a player on the stairs hears "above" for him on the flight overhead and
    /// nothing for him beside them.
    /// </summary>
    public const float AboveBelowMetres = 1.5f;

    /// <summary>
    /// How a heard sound is placed in words: nearness by distance, side by quarter, and above or below by the height of
    /// the ground under it against the ground under the listener (<paramref name="listenerGround"/> and
    /// <paramref name="sourceGround"/>, metres), so the flights and half landings read as a player would put them.
    /// </summary>
    public static (CaptionNearness Near, CaptionSide Side, CaptionFloor Floor) Place(Hearing h, float listenerGround,
        float sourceGround)
    {
        var near = h.Distance <= CaptionTexts.VeryCloseMetres ? CaptionNearness.VeryClose
            : h.Distance <= CaptionTexts.NearMetres ? CaptionNearness.Near : CaptionNearness.Far;
        // Quarters around the listener: ahead and behind within 45° of the line of sight, else the side it is on.
        var side = h.Front >= 0.7071f ? CaptionSide.Ahead
            : h.Front <= -0.7071f ? CaptionSide.Behind
            : h.Pan >= 0 ? CaptionSide.Right : CaptionSide.Left;
        float rise = sourceGround - listenerGround;
        var floor = rise >= AboveBelowMetres ? CaptionFloor.Above
            : rise <= -AboveBelowMetres ? CaptionFloor.Below : CaptionFloor.Same;
        return (near, side, floor);
    }

    /// <summary>How far a point at height <paramref name="y"/> sits over the floor of its storey, metres.</summary>
    public static float OverItsFloor(float y) => y - BuildingPlan.FloorY(StoreyOf(y) + 1);

    /// <summary>The height of the ground under the ears (metres): a player's eyes stand this high over their soles.</summary>
    public static float GroundUnderEars(float earsY) => earsY - LevelPlaces.EyeHeight;

    /// <summary>The height of the ground under a sound: its emitter's height less how far over its floor it sits.</summary>
    public static float GroundUnder(AudioSource s) => s.Transform.Position.Y - s.AboveGround;

    /// <summary>
    /// The storey a height belongs to (0 the ground floor); half a metre of slack keeps a source on the floor's slab on
    /// its floor.
    /// </summary>
    public static int StoreyOf(float y) => (int)MathF.Floor((y + 0.5f) / BuildingPlan.StoreyHeight);

    protected override void Start()
    {
        label.Enabled = false;
        label.Text = "";
        if (_subscribed) return;
        Scene.Audio.Stepped += Refresh;
        _subscribed = true;
    }

    /// <summary>Works the captions out afresh from what is heard now.</summary>
    public void Refresh()
    {
        _shown.Clear();
        if (!IsActiveAndEnabled || !On(Engine.Settings, Engine.Sound.Present))
        {
            Hide();
            return;
        }
        switch (Engine.Settings.GetInt(SettingKeys.English))
        {
            case 1: _english = true; break;
            case 0: _english = false; break;
        }

        var audio = Scene.Audio;
        Array.Clear(_bestSource);
        var sources = audio.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.Caption is null || !s.IsPlaying) continue;
            // Heard once: the same hearing decides whether it is audible and how it is placed.
            var h = audio.Hear(s);
            if (!AudioSystem.IsAudible(s, h)) continue;
            int k = Array.IndexOf(CaptionKinds.InOrder, s.Caption);
            if (k < 0) continue;
            _shown.Add(s);
            // Of several sources of one kind (the two feet) the loudest speaks for them.
            if (_bestSource[k] is null || h.Gain > _best[k].Gain) { _best[k] = h; _bestSource[k] = s; }
        }

        float ground = GroundUnderEars(audio.Ears?.Position.Y ?? LevelPlaces.EyeHeight);
        bool any = false;
        for (int k = 0; k < _keys.Length; k++)
        {
            if (_bestSource[k] is not { } s) { _keys[k] = 0; continue; }
            any = true;
            _keys[k] = s.Spatial ? 1 + Key(Place(_best[k], ground, GroundUnder(s))) : 1;
        }
        if (!any) { Hide(); return; }
        // Only a changed line makes a new text, so a steady caption costs nothing per frame.
        long lang = _english ? 1L << 40 : 0;
        bool changed = !label.Enabled;
        for (int k = 0; k < _keys.Length; k++)
        {
            long key = _keys[k] == 0 ? 0 : _keys[k] | lang;
            if (key != _lastKeys[k]) changed = true;
            _lastKeys[k] = key;
        }
        if (changed) label.Text = Compose();
        label.Font = _english ? englishfont : koreanfont;
        label.Enabled = true;
    }

    private static long Key((CaptionNearness Near, CaptionSide Side, CaptionFloor Floor) p) =>
        1 + (long)p.Near * 16 + (long)p.Side * 256 + (long)p.Floor * 4096;

    private string Compose()
    {
        // Each line is made once per wording and kept: a single caption, the common case, then costs no garbage.
        string? only = null;
        System.Text.StringBuilder? many = null;
        float ground = GroundUnderEars(Scene.Audio.Ears?.Position.Y ?? LevelPlaces.EyeHeight);
        for (int k = 0; k < _keys.Length; k++)
        {
            if (_bestSource[k] is not { } s) continue;
            long id = (long)k << 48 | _lastKeys[k];
            if (!_lines.TryGetValue(id, out var line))
            {
                var where = s.Spatial ? Place(_best[k], ground, GroundUnder(s))
                    : ((CaptionNearness, CaptionSide, CaptionFloor)?)null;
                line = CaptionTexts.Line(CaptionKinds.InOrder[k], _english, where);
                _lines[id] = line;
            }
            if (only is null) { only = line; continue; }
            many ??= new System.Text.StringBuilder(only);
            many.Append("\r\n").Append(line);
        }
        return many?.ToString() ?? only ?? "";
    }

    private void Hide()
    {
        label.Enabled = false;
        Array.Clear(_lastKeys);
    }
}
