/*
 * Checks how the scene's audio turns positions into gain and pan, which object does the hearing,
 * when a source stops, and how a buffer is made to loop smoothly. The spatial tests ask the audio
 * system directly for a result after moving a source or its listener, so they need no frames to
 * run. Only the deactivation test steps the host, because playback state changes with time. The
 * loop test works on raw sample arrays alone.
 */
using System.Numerics;
using VoskarGame.Platform;

namespace VoskarGame.Tests.Audio;

public class AudioSystemTests
{
    /// <summary>
    /// A listener at the origin facing +z and a spatial source of volume 0.5, with its near limit
    /// at 2 and far limit at 20. The expected numbers in the tests depend on these settings.
    /// </summary>
    private static (HeadlessHost Host, Scene Scene, AudioSource Source, Transform Ears) Fixture()
    {
        var engine = new Engine(SettingsStore.InMemory());
        engine.RegisterScene("T", _ => { });
        engine.LoadScene("T");
        var scene = engine.ActiveScene!;
        var ears = scene.CreateObject("FPScam");
        ears.AddComponent<AudioListener>();
        var go = scene.CreateObject("Voskar");
        var s = go.AddComponent<AudioSource>();
        s.Clip = Synth.ToClip("hum", Synth.Sine(1f, 110));
        s.Spatial = true;
        s.MinDistance = 2;
        s.MaxDistance = 20;
        s.Volume = 0.5f;
        return (new HeadlessHost(engine), scene, s, ears.Transform);
    }

    [Theory]
    // source position (listener at the origin facing +z, right is +x) → gain, pan
    [InlineData(0f, 0f, 1f, 0.5f, 0f)]     // within the near limit: full volume, ahead
    [InlineData(2f, 0f, 0f, 0.5f, 1f)]     // at the near limit, hard right
    [InlineData(-10f, 0f, 0f, 0.5f * 0.2f * 10f / 18f, -1f)] // half-way out, on the left
    [InlineData(0f, 0f, -20f, 0f, 0f)]     // at the far limit: silent
    [InlineData(0f, 30f, 0f, 0f, 0f)]      // beyond it
    public void Spatial_sources_fade_with_distance_and_pan_by_side(float x, float y, float z, float gain, float pan)
    {
        var f = Fixture();
        f.Source.Transform.Position = new Vector3(x, y, z);
        var (g, p) = f.Scene.Audio.Audibility(f.Source);
        Assert.Equal(gain, g, 4);
        Assert.Equal(pan, p, 4);
    }

    [Fact]
    public void Loudness_never_rises_with_distance_and_a_turned_listener_swaps_sides()
    {
        var f = Fixture();
        // Starts at the largest float so the first sample always passes. The sweep runs to 25,
        // past the far limit of 20, and so covers both limits.
        float last = float.MaxValue;
        for (float d = 0; d <= 25; d += 0.25f)
        {
            f.Source.Transform.Position = new Vector3(0, 0, d);
            float g = f.Scene.Audio.Audibility(f.Source).Gain;
            Assert.True(g <= last + 1e-6f, $"louder at {d} m");
            last = g;
        }
        f.Source.Transform.Position = new Vector3(5, 0, 0);
        // The source stays at +x while the listener turns half round, which puts it hard left.
        f.Ears.Rotation = Euler.YawPitch(180, 0);
        Assert.Equal(-1f, f.Scene.Audio.Audibility(f.Source).Pan, 4);

        // A source that is not spatial plays at its plain volume, centred, wherever it stands.
        f.Source.Spatial = false;
        Assert.Equal((0.5f, 0f), f.Scene.Audio.Audibility(f.Source));
        f.Source.Spatial = true;
        // With the listener's object inactive and no camera in the scene nothing can hear, so the
        // gain is zero.
        f.Ears.GameObject.SetActive(false);
        Assert.Equal(0f, f.Scene.Audio.Audibility(f.Source).Gain);
    }

    [Fact]
    public void Without_an_enabled_listener_the_camera_that_draws_hears_and_reports_where_the_sound_is()
    {
        var f = Fixture();
        f.Ears.GameObject.GetComponent<AudioListener>()!.Enabled = false;
        var cam = f.Scene.CreateObject("gatecamera");
        cam.AddComponent<Camera>().Depth = 20;
        cam.Transform.Position = new Vector3(0, 0, 10);
        cam.Transform.Rotation = Euler.YawPitch(180, 0); // looking back along −z
        f.Source.Transform.Position = new Vector3(0, 4, 5);
        var h = f.Scene.Audio.Hear(f.Source);
        Assert.Same(cam.Transform, f.Scene.Audio.Ears);
        // The offset from the camera is 4 up and 5 ahead, and the square root of 16 + 25 is about
        // 6.4.
        Assert.Equal(MathF.Sqrt(41), h.Distance, 3);
        Assert.Equal(4f, h.Rise, 3);
        Assert.Equal(1f, h.Front, 3);   // ahead of the camera, whatever the height
        Assert.Equal(0f, h.Pan, 3);

        f.Source.Play();
        Assert.True(f.Scene.Audio.IsAudible(f.Source));
        // At 19.9 the gain is 0.5 * 2/19.9 * 0.1/18, roughly 0.0003: above zero, yet too faint to
        // count as audible. The source is still playing, so distance alone changes the answer.
        f.Source.Transform.Position = new Vector3(0, 0, 10 + 19.9f); // behind it, where the fall-off is under the floor
        Assert.True(f.Scene.Audio.Hear(f.Source).Gain > 0);
        Assert.False(f.Scene.Audio.IsAudible(f.Source));
    }

    [Fact]
    public void A_source_falls_silent_when_its_object_is_deactivated()
    {
        var f = Fixture();
        f.Source.Play();
        f.Host.Step(5);
        Assert.True(f.Source.IsPlaying);
        Assert.True(f.Source.Time > 0);
        f.Source.GameObject.SetActive(false);
        // The stop is checked after one more frame, not straight after deactivation.
        f.Host.Step();
        Assert.False(f.Source.IsPlaying);
    }

    [Fact]
    public void Loopable_buffers_wrap_around_without_a_jump()
    {
        // 3.25 cycles: played in a loop the raw buffer jumps from its peak back to zero.
        var raw = Synth.Sine(3.25f / 100f, 100);
        // The jump heard when playback wraps from the last sample to the first; MaxStep is the
        // largest jump between neighbours inside the buffer, the yardstick for a smooth wave.
        // MaxStep needs at least two samples, as Max throws on an empty range.
        static float Seam(float[] x) => MathF.Abs(x[0] - x[^1]);
        static float MaxStep(float[] x) => Enumerable.Range(1, x.Length - 1).Max(i => MathF.Abs(x[i] - x[i - 1]));
        var loop = Synth.Loopable(raw, 0.01f);
        // The loop is shorter than the raw buffer by exactly the length of the blend.
        Assert.Equal(raw.Length - Synth.Samples(0.01f), loop.Length);
        Assert.True(Seam(raw) > 0.5f);
        Assert.True(Seam(loop) <= MaxStep(raw) * 1.5f, $"seam {Seam(loop)} against a step of {MaxStep(raw)}");
        // The blend must not move the jump from the seam to somewhere inside the buffer.
        Assert.True(MaxStep(loop) <= MaxStep(raw) * 1.5f);
    }
}
