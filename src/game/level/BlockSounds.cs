using System.Numerics;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Level;

/// <summary>
/// The block's own sounds, synthesised: the room tone every room of it has (mains hum and the rumble of the
/// ventilation) and the distant sounds of an old building at night (a pipe knocking, a drip, the tick of a cooling
/// radiator, a groan of the structure). They keep low and high like the music, out of the band his steps carry in.
/// Each is made once per run (see <see cref="LevelSounds"/>).
/// </summary>
public static class BlockSounds
{
    /// <summary>Length of one loop of the room tone, seconds.</summary>
    public const float RoomToneSeconds = 20f;

    private static readonly Lazy<AudioClip> MadeTone = new(ComposeRoomTone);

    /// <summary>The room tone, looped.</summary>
    public static AudioClip RoomTone => MadeTone.Value;

    private static float[] Below(float[] x, float hz) => Synth.LowPass(Synth.LowPass(x, hz), hz);

    private static float[] Above(float[] x, float hz) => Synth.HighPass(Synth.HighPass(x, hz), hz);

    private static AudioClip ComposeRoomTone()
    {
        const float fade = 1.5f;
        // Mains hum: 50 Hz and its second harmonic, whole cycles per loop.
        var hum = Synth.Mix(Synth.Sine(RoomToneSeconds, 50f, 0.5f), Synth.Sine(RoomToneSeconds, 100f, 0.25f),
            Synth.Sine(RoomToneSeconds, 150f, 0.08f));
        // The ventilation's rumble, low: its hiss would sit in the music's air.
        var vent = Below(Synth.Noise(NoiseColor.Brown, RoomToneSeconds + fade, 401u), 120f);
        vent = Synth.LoopSeamless(vent, RoomToneSeconds, fade);
        return Synth.ToClip("room tone", Synth.Mix(Synth.Gain(hum, 0.35f), vent), normalizePeak: 0.6f);
    }

    /// <summary>The distant sounds, each a one-shot.</summary>
    public static AudioClip[] Distant() => [.. MadeDistant.Value];

    private static readonly Lazy<AudioClip[]> MadeDistant = new(() => [PipeKnock(), Drip(), RadiatorTicks(), Groan()]);

    /// <summary>A water pipe knocking three times somewhere in the walls: hollow, metallic, ringing low.</summary>
    private static AudioClip PipeKnock()
    {
        const float len = 1.6f;
        var knock = Synth.Multiply(Synth.Mix(Synth.Sine(0.5f, 118f, 1f), Synth.Sine(0.5f, 173f, 0.5f),
            Synth.Sine(0.5f, 4900f, 0.05f)), Synth.ExpDecay(0.5f, 0.06f, 0.002f));
        var all = Synth.Silence(len);
        foreach (var (at, g) in new[] { (0f, 1f), (0.32f, 0.8f), (0.55f, 0.9f) }) all = Synth.Place(all, knock, at, g);
        return Synth.ToClip("pipe knock", Synth.Fade(Synth.Reverb(all, 0.7f, 0.5f, 0.35f, 0f), 0.001f, 0.2f), 0.8f);
    }

    /// <summary>A drip into a sink: a tiny high plop and its ring.</summary>
    private static AudioClip Drip()
    {
        const float len = 0.6f;
        var plop = Synth.Multiply(Synth.Oscillator(Waveform.Sine, len, Synth.Glide(5200f, 7400f, 0.03f)),
            Synth.ExpDecay(len, 0.02f, 0.001f));
        return Synth.ToClip("drip", Synth.Fade(Synth.Reverb(plop, 0.6f, 0.2f, 0.4f, 0f), 0.001f, 0.1f), 0.7f);
    }

    /// <summary>A radiator cooling: a run of dry high ticks.</summary>
    private static AudioClip RadiatorTicks()
    {
        const float len = 1.4f;
        var tick = Above(Synth.Multiply(Synth.Noise(NoiseColor.White, 0.01f, 411u), Synth.ExpDecay(0.01f, 0.0015f)),
            4500f);
        var all = Synth.Silence(len);
        foreach (float at in new[] { 0f, 0.21f, 0.37f, 0.71f, 0.9f, 1.25f }) all = Synth.Place(all, tick, at, 1f);
        return Synth.ToClip("radiator", Synth.Fade(all, 0f, 0.05f), 0.6f);
    }

    /// <summary>The structure settling: a long, very low groan.</summary>
    private static AudioClip Groan()
    {
        const float len = 2.5f;
        var groan = Synth.Oscillator(Waveform.Saw, len, Synth.Vibrato(Synth.Glide(48f, 39f, len), 1.3f, 0.8f), 0.6f);
        groan = Synth.Multiply(Below(groan, 140f), Synth.Adsr(len, 0.6f, 0.8f, 0.6f, 0.9f));
        return Synth.ToClip("groan", groan, 0.8f);
    }
}

/// <summary>
/// Plays the block's room tone under everything and, now and then, one of its distant sounds from somewhere
/// 12 to 25 m off the player, never captioned (nothing there needs hearing to play). Its own random numbers (looks and sounds only), so the
/// game's draws (the tapes, his walks) stay as they were for any seed.
/// </summary>
public sealed class BlockAmbience : Component
{
    /// <summary>Seconds between distant sounds, at least and at most.</summary>
    public const float EveryFrom = 9f, EveryTo = 24f;

    public DataController dc = null!;

    /// <summary>The room tone, heard everywhere alike.</summary>
    public AudioSource tone = null!;

    /// <summary>The one emitter the distant sounds come from, moved for each.</summary>
    public AudioSource distant = null!;

    public AudioClip[] clips = [];

    private readonly CosmeticRandom _random = new();
    private float _next = EveryFrom;

    protected override void Update()
    {
        _next -= Engine.Time.DeltaTime;
        if (_next > 0f || clips.Length == 0) return;
        _next = _random.Range(EveryFrom, EveryTo);
        float angle = _random.Range(0f, MathF.PI * 2);
        float far = _random.Range(12f, 25f);
        float rise = _random.Range(-1, 2) * BuildingPlan.StoreyHeight;
        var at = dc.Player.Transform.Position + new Vector3(MathF.Cos(angle) * far, rise, MathF.Sin(angle) * far);
        distant.Transform.Position = at;
        distant.Clip = clips[_random.Range(0, clips.Length)];
        distant.Play();
    }
}
