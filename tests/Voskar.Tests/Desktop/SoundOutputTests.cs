/*
 * Checks the desktop's sound from the choice to open a device down to the samples and the moments
 * that call for them. The device, limiter and clip tests work on plain text and sample arrays. The
 * mix test builds a small scene with a listener and two sources and compares SpatialMix with what
 * scene.Audio.Hear reports, so the two must agree on loudness. The last test runs a built level
 * and reads PlayCount to see how often a sound was started.
 */
using System.Numerics;
using CsCheck;
using VoskarGame.Desktop.Audio;
using VoskarGame.Fixtures;
using VoskarGame.Monster;
using VoskarGame.Platform;
using VoskarGame.Player;
using VoskarGame.Tests.Building;

namespace VoskarGame.Tests.Desktop;

public class SoundOutputTests
{
    /// <summary>
    /// One card in the layout of Linux's /proc/asound/cards; a system without any has the line "---
    /// no soundcards ---" instead.
    /// </summary>
    private const string Card =
        " 0 [PCH            ]: HDA-Intel - HDA Intel PCH\n                      HDA Intel PCH at 0xf7f10000 irq 32\n";

    /// <summary>
    /// One sign is enough, and a list without cards does not outweigh a named server. A server name
    /// of blanks counts as none, and a missing or empty card list as no card.
    /// </summary>
    [Theory]
    // Pulse server named, Pulse socket, PipeWire socket, ALSA's card list → worth opening the device
    [InlineData(null, false, false, null, false)]
    [InlineData(null, false, false, "--- no soundcards ---\n", false)]
    [InlineData("  ", false, false, "", false)]
    [InlineData(null, false, false, Card, true)]
    [InlineData("unix:/mnt/wslg/PulseServer", false, false, null, true)] // WSLg, remote desktops: a server and no card
    [InlineData("tcp:studio-pc", false, false, "--- no soundcards ---\n", true)]
    [InlineData(null, true, false, null, true)]                        // a container sharing the user's Pulse socket
    [InlineData(null, false, true, null, true)]                        // PipeWire alone
    public void The_device_is_tried_whenever_a_sound_server_or_a_card_may_be_there(string? server, bool pulse,
        bool pipewire, string? cards, bool tried) =>
        Assert.Equal(tried, SoundDevice.MayHaveSound(new SoundDevice.Signs(server, pulse, pipewire, cards)));

    /// <summary>
    /// The name follows either separator, | or /. A failed start gives null even though its log
    /// mentions ALSA, which is not the same as the backend called Null.
    /// </summary>
    [Theory]
    [InlineData("INFO: AUDIO: Device initialized successfully\nINFO:     > Backend:       miniaudio | PulseAudio\nINFO:     > Format: ...\n", "PulseAudio")]
    [InlineData("INFO:     > Backend:       miniaudio / ALSA\n", "ALSA")]
    [InlineData("INFO:     > Backend:       miniaudio | Null\n", "Null")]
    [InlineData("ALSA lib pcm.c:2666:(snd_pcm_open_noupdate) Unknown PCM default\nWARNING: AUDIO: Failed to initialize playback device\n", null)]
    public void The_backend_is_read_from_the_sound_librarys_start_up_log(string log, string? backend) =>
        Assert.Equal(backend, SoundDevice.BackendOf(log));

    [Fact]
    public void The_limiter_keeps_every_sample_under_its_ceiling_and_lets_quiet_sound_through_untouched()
    {
        // Blocks of any loudness, one after another, as the device asks for them.
        Gen.Float[0f, 4f].SelectMany(level => Gen.Float[-1f, 1f].Array[2, 1024].Select(a => (level, a))).Array[1,
            12].Sample(blocks =>
        {
            // One limiter takes up to twelve blocks in a row, so whatever state one block leaves
            // meets the next, which may be far louder: samples reach 4, four times full scale.
            var limiter = new MasterLimiter();
            foreach (var (level, raw) in blocks)
            {
                var block = raw.Select(s => s * level).ToArray();
                // Two channels are interleaved, so the length must be even. Generated blocks hold
                // at least 2 samples, so the cut never empties one.
                if (block.Length % 2 == 1) block = block[..^1];
                limiter.Process(block, 2, 48000);
                Assert.All(block, s => Assert.InRange(s, -MasterLimiter.Ceiling, MasterLimiter.Ceiling));
            }
        });

        var l = new MasterLimiter();
        var loud = Enumerable.Repeat(1.6f, 960).ToArray();
        l.Process(loud, 2, 48000);
        Assert.Equal(MasterLimiter.Ceiling, loud.Max(), 3);
        // It lets go again within two seconds: a quiet signal then passes unchanged.
        var quiet = new float[960];
        // 960 samples in two channels at 48,000 a second are 10 ms, so 200 blocks make two
        // seconds. Process works in place, so the block is filled anew each time.
        for (int i = 0; i < 200; i++) { Array.Fill(quiet, 0.3f); l.Process(quiet, 2, 48000); }
        Assert.All(quiet, s => Assert.Equal(0.3f, s, 4));
        // NaN fails every ordering comparison, so a limiter that only compared samples with its
        // ceiling would pass it on.
        var nan = new[] { float.NaN, 0.5f };
        l.Process(nan, 2, 48000);
        Assert.False(float.IsNaN(nan[0]));
    }

    [Fact]
    public void The_mix_follows_the_audio_models_figures_the_effects_volume_spares_the_music_and_sides_are_the_listeners()
    {
        AudioSource music = null!, step = null!;
        var (_, host, scene) = TestEngine.WithScene(s =>
        {
            var ears = s.CreateObject("ears");
            ears.AddComponent<AudioListener>();
            ears.Transform.Rotation = Euler.YawPitch(90, 0); // looking along +x: his right is world −z
            music = s.CreateObject("bgm").AddComponent<AudioSource>();
            music.Clip = Synth.ToClip("m", Synth.Sine(2f, 100));
            music.Music = true;
            music.Volume = 0.6f;
            step = s.CreateObject("step").AddComponent<AudioSource>();
            step.Clip = Synth.ToClip("s", Synth.Sine(2f, 60));
            step.Spatial = true;
            step.MinDistance = 2;
            step.MaxDistance = 28;
            step.Transform.Position = new Vector3(0, 0, -5);
        });
        var audio = scene.Audio;
        Assert.Equal(0f, SpatialMix.Volume(audio, step, 1f)); // not playing
        music.Play();
        step.Play();
        host.Step();
        float near = SpatialMix.Volume(audio, step, 1f);
        Assert.Equal(audio.Hear(step).Gain, near, 5);
        Assert.Equal(near * 0.25f, SpatialMix.Volume(audio, step, 0.25f), 5);
        Assert.Equal(0.6f, SpatialMix.Volume(audio, music, 0f), 5);
        // The listener faces +x and the step is straight out along −z, fully on his right, so the
        // side is at its limit.
        Assert.Equal(SpatialMix.MaxSide, SpatialMix.Side(audio, step), 4);
        Mixer.Pans(SpatialMix.Side(audio, step), 1f, out float leftEar, out float rightEar);
        Assert.True(rightEar > 4 * leftEar, $"a step on his right plays {rightEar} right, {leftEar} left");
        Assert.Equal(0f, SpatialMix.Side(audio, music));

        // Out where the fall-off drops under the floor, the mix leaves it out altogether.
        step.Transform.Position = new Vector3(0, 0, -27.5f);
        Assert.True(audio.Hear(step).Gain > 0f);
        Assert.Equal(0f, SpatialMix.Volume(audio, step, 1f));
    }

    [Fact]
    public void Scream_no_longer_peaks_at_full_scale_with_clipped_runs_of_samples()
    {
        // Counts equal neighbours louder than 0.3, so silence does not count. Three samples of 0.9
        // give a run of 2 and fail below, two give 1 and pass; the message adds 1 to turn pairs
        // into samples.
        static int LongestFlatRun(float[] x)
        {
            int longest = 0, run = 0;
            for (int i = 1; i < x.Length; i++)
            {
                run = x[i] == x[i - 1] && MathF.Abs(x[i]) > 0.3f ? run + 1 : 0;
                longest = Math.Max(longest, run);
            }
            return longest;
        }
        var scream = VoskarSounds.JumpScare();
        Assert.True(scream.Samples.Max(MathF.Abs) <= VoskarSounds.ScreamPeak + 1e-4f);
        foreach (var clip in new[] { scream, VoskarSounds.DoorCreak(), FixtureSounds.Gate(),
            FixtureSounds.Switch() }.Concat(VoskarSounds.Shouts()))
        {
            Assert.True(clip.Samples.Max(MathF.Abs) < 0.96f, $"{clip.Name} peaks at {clip.Samples.Max(MathF.Abs)}");
            Assert.True(LongestFlatRun(clip.Samples) < 2,
                $"{clip.Name} has a clipped run of {LongestFlatRun(clip.Samples) + 1} samples");
        }
    }

    [Fact]
    public void A_door_creaks_when_he_shoves_it_open_and_the_switch_and_gate_sound_once_when_thrown()
    {
        var built = BuiltLevel.Load();
        built.Host.Step();
        var dc = built.Dc;
        var door = built.Scene.FindRequired("Room2Door2FR").GetComponent<AudioSource>()!;
        Assert.Equal(CaptionKinds.Door, door.Caption);
        Assert.True(VoskarDoors.Open(dc, "Room2Door2FR"));
        // Opening an open door still reports true but must not creak again.
        Assert.True(VoskarDoors.Open(dc, "Room2Door2FR"));
        Assert.Equal(1, door.PlayCount);

        var sounds = built.Scene.ComponentsOf<FourthFloorSounds>().Single();
        built.Host.Step(3);
        // Nothing has been thrown yet: this catches sounds that play merely because the level
        // started.
        Assert.Equal(0, sounds.gatesound.PlayCount + sounds.switchsound.PlayCount);
        dc.fuseanim.SetBool("on", true);
        dc.gateopenanim.SetBool("on", true);
        // The flags stay true for all five steps, so a sound tied to the flag and not to its
        // change would play more than once.
        built.Host.Step(5);
        Assert.Equal((1, 1), (sounds.switchsound.PlayCount, sounds.gatesound.PlayCount));
        Assert.Equal((CaptionKinds.Switch, CaptionKinds.Gate), (sounds.switchsound.Caption, sounds.gatesound.Caption));
    }
}
