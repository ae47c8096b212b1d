using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Player;

/// <summary>
/// The player's own sounds, synthesised: soft-soled steps (a walk, a heavier run, a crouched creep), the breath of a
/// player out of stamina and the torch's switch. They are heard in the middle (they are the listener's own) and carry
/// no captions: nothing in them is news to the player.
/// </summary>
public static class PlayerSoundClips
{
    /// <summary>A soft-soled step: a dull thump and a whisper of grit. <paramref name="variant"/> 0 to 3.</summary>
    public static AudioClip Step(int variant, bool creep)
    {
        uint seed = 500u + (uint)variant * 7u;
        float len = creep ? 0.3f : 0.25f;
        var thump = Synth.Multiply(Synth.Oscillator(Waveform.Sine, len, Synth.Glide(130f + variant * 9f, 70f, 0.04f)),
            Synth.ExpDecay(len, 0.035f, 0.003f));
        var grit = Synth.Multiply(Synth.BandPass(Synth.Noise(NoiseColor.Pink, len, seed), creep ? 900f : 1500f, 1.2f),
            creep ? Synth.Adsr(len, 0.06f, 0.1f, 0.3f, 0.12f) : Synth.ExpDecay(len, 0.02f, 0.002f));
        var step = Synth.Mix(Synth.Gain(thump, creep ? 0.3f : 0.8f), Synth.Gain(Synth.Normalize(grit, 1f),
            creep ? 0.5f : 0.35f));
        return Synth.ToClip(creep ? $"creep{variant}" : $"step{variant}", Synth.Fade(step, 0.002f, 0.04f), 0.8f);
    }

    /// <summary>Length of one breath of <see cref="Panting"/>, seconds.</summary>
    public const float PantSeconds = 1.2f;

    /// <summary>Hard breathing after a run: a quick in-breath and a longer out-breath, looped.</summary>
    public static AudioClip Panting()
    {
        var inhale = Synth.Multiply(Synth.Formants(Synth.Noise(NoiseColor.Pink, 0.4f, 531u), (900f, 400f, 1f),
            (1800f, 500f, 0.5f)), Synth.Adsr(0.4f, 0.15f, 0.1f, 0.7f, 0.15f));
        var exhale = Synth.Multiply(Synth.Formants(Synth.Noise(NoiseColor.Pink, 0.6f, 537u), (600f, 300f, 1f),
            (1300f, 400f, 0.6f)), Synth.Adsr(0.6f, 0.05f, 0.2f, 0.6f, 0.35f));
        var breath = Synth.Place(Synth.Place(Synth.Silence(PantSeconds), Synth.Normalize(inhale, 1f), 0.02f, 0.7f),
            Synth.Normalize(exhale, 1f), 0.5f, 1f);
        return Synth.ToClip("panting", Synth.Fit(breath, PantSeconds), 0.7f);
    }

    /// <summary>The torch's slide switch: a small plastic click.</summary>
    public static AudioClip TorchClick()
    {
        var click = Synth.Multiply(Synth.Mix(Synth.BandPass(Synth.Noise(NoiseColor.White, 0.05f, 541u), 3200f, 3f),
            Synth.Sine(0.05f, 1900f, 0.3f)), Synth.ExpDecay(0.05f, 0.004f));
        return Synth.ToClip("torch click", Synth.Fade(click, 0f, 0.01f), 0.6f);
    }
}

/// <summary>
/// Plays the player's steps in time with the walk (each stride a step, walking, running or crouched), the panting once
/// stamina runs low, and the torch's click when it is switched.
/// </summary>
public sealed class PlayerSounds : Component
{
    /// <summary>Seconds between steps walking, running and crouched.</summary>
    public const float WalkStride = 0.55f, RunStride = 0.36f, CreepStride = 0.8f;

    /// <summary>Below this share of full stamina the player pants.</summary>
    public const float PantBelow = 0.3f;

    public DataController dc = null!;
    public CharacterController charc = null!;

    /// <summary>The steps, the panting and the torch, all heard in the middle.</summary>
    public AudioSource steps = null!, panting = null!, torch = null!;

    public AudioClip[] walkClips = [], creepClips = [];

    private float _stride;
    private int _next;
    private bool _torchWas;

    protected override void Start() => _torchWas = dc.flashlighton;

    protected override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        if (dt <= 0f) return;
        var v = charc.Velocity;
        float speed = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        bool moving = speed > 0.4f && charc.IsGrounded && dc.Player.ActiveInHierarchy;
        bool running = dc.isrunning && !dc.iscrouching && speed > 2.2f;
        float stride = dc.iscrouching ? CreepStride : running ? RunStride : WalkStride;
        if (moving)
        {
            _stride += dt;
            if (_stride >= stride)
            {
                _stride = 0f;
                var set = dc.iscrouching ? creepClips : walkClips;
                if (set.Length > 0)
                {
                    steps.Clip = set[_next++ % set.Length];
                    steps.Volume = dc.iscrouching ? 0.12f : running ? 0.5f : 0.28f;
                    steps.Play();
                }
            }
        }
        else _stride = stride * 0.6f; // the first step comes soon after setting off

        float max = Math.Max(1f, dc.maxstamina);
        bool pant = dc.staminaslider.Value < max * PantBelow && dc.Player.ActiveInHierarchy;
        panting.Duck = pant ? Math.Min(1f, panting.Duck + dt * 2f) : Math.Max(0f, panting.Duck - dt * 0.7f);
        if (panting.Duck > 0f && !panting.IsPlaying) panting.Play();
        else if (panting.Duck <= 0f && panting.IsPlaying) panting.Stop();

        if (dc.flashlighton != _torchWas) torch.Play();
        _torchWas = dc.flashlighton;
    }
}
