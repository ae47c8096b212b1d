using VoskarGame.Desktop.Audio;
using VoskarGame.Platform;

namespace VoskarGame.Tests.Desktop;

public class MixerTests
{
    private const int Block = AudioOutput.BlockFrames;

    /// <summary>A sine of whole cycles over its length, so it loops without a seam of its own.</summary>
    private static AudioClip Tone(float hz, float seconds) => Synth.ToClip($"tone {hz}", Synth.Sine(seconds, hz, 0.5f));

    private static float[] Render(Mixer mixer, int blocks, Action<int>? beforeBlock = null)
    {
        var all = new float[blocks * Block * 2];
        var block = new float[Block * 2];
        for (int b = 0; b < blocks; b++)
        {
            beforeBlock?.Invoke(b);
            mixer.Render(block, Block);
            block.CopyTo(all, b * Block * 2);
        }
        return all;
    }

    /// <summary>The largest step between neighbouring samples of one ear: a click or a cut shows as a big one.</summary>
    private static float LargestStep(float[] stereo, int channel, int from = 0)
    {
        float most = 0;
        for (int i = from + 2 + channel; i < stereo.Length; i += 2)
            most = Math.Max(most, MathF.Abs(stereo[i] - stereo[i - 2]));
        return most;
    }

    private static int LongestSilence(float[] stereo, int from, int to)
    {
        int longest = 0, run = 0;
        for (int f = from; f < to; f++)
        {
            run = MathF.Abs(stereo[f * 2]) + MathF.Abs(stereo[f * 2 + 1]) < 1e-4f ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }
        return longest;
    }

    [Fact]
    public void A_loop_runs_on_over_its_seam_and_every_block_edge_without_a_gap_or_a_click()
    {
        var mixer = new Mixer();
        var tone = Tone(220f, 0.5f); // 110 whole cycles
        mixer.Submit([new Mixer.Order(1, tone, 1, true, true, 1f, 0f, 1f)], newScene: true);
        var out_ = Render(mixer, 40); // 1.7 s: three seams
        // A 220 Hz sine of 0.5 moves at most 2π·220/48000·0.5 a sample; a gap or a jump at the seam moves far more.
        float sine = 2 * MathF.PI * 220f / Mixer.Rate * 0.5f;
        Assert.True(LargestStep(out_, 0) < sine * 1.3f, $"a step of {LargestStep(out_, 0)} against {sine}");
        Assert.Equal(0, LongestSilence(out_, 100, out_.Length / 2) / 48);
    }

    [Fact]
    public void A_restarted_or_stopped_sound_fades_off_in_milliseconds_rather_than_clicking()
    {
        var mixer = new Mixer();
        var tone = Tone(200f, 2f);
        var orders = new Mixer.Order(1, tone, 1, true, false, 1f, 0f, 1f);
        var out_ = Render(mixer, 12, b =>
        {
            // Started, cut off by a fresh start at block 4, stopped at block 8.
            if (b == 0) mixer.Submit([orders], newScene: true);
            if (b == 4) mixer.Submit([orders with { PlayCount = 2 }], newScene: false);
            if (b == 8) mixer.Submit([orders with { PlayCount = 2, Playing = false }], newScene: false);
        });
        float sine = 2 * MathF.PI * 200f / Mixer.Rate * 0.5f;
        // The fade spreads each cut over FadeSeconds: steps stay near a sine's own.
        Assert.True(LargestStep(out_, 0, 4) < sine * 2f, $"a step of {LargestStep(out_, 0, 4)} against {sine}");
        // It did start over (sound right after the restart) and it did stop (silence after the stop's fade).
        Assert.True(MathF.Abs(out_[(5 * Block + 100) * 2]) + MathF.Abs(out_[(5 * Block + 110) * 2]) > 0.01f);
        Assert.Equal(3 * Block, LongestSilence(out_, 9 * Block, 12 * Block));
    }

    [Fact]
    public void A_scenes_sounds_fade_out_under_the_next_scenes_so_the_change_leaves_no_gap()
    {
        var mixer = new Mixer();
        var music = Tone(110f, 1f);
        var title = Tone(330f, 1f);
        var out_ = Render(mixer, 40, b =>
        {
            if (b == 0) mixer.Submit([new Mixer.Order(1, music, 1, true, true, 1f, 0f, 1f)], newScene: true);
            // The new scene's sources start from number 1 again: they are new voices all the same.
            if (b == 10) mixer.Submit([new Mixer.Order(1, title, 1, true, true, 1f, 0f, 1f)], newScene: true);
        });
        Assert.Equal(0, LongestSilence(out_, 100, out_.Length / 2) / 48);
        Assert.True(LargestStep(out_, 0, 2) < 2 * MathF.PI * 330f / Mixer.Rate * 1.3f);
        // Long after the change only the title's voice is left.
        Assert.Equal(1, mixer.Sounding);
    }

    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(0.8f, 0.22f, 1.40f)]
    [InlineData(-1f, 1.41f, 0f)]
    public void Sides_are_panned_at_constant_power_with_the_middle_at_full_gain_in_both_ears(float side, float left,
        float right)
    {
        Mixer.Pans(side, 1f, out float l, out float r);
        Assert.Equal(left, l, 2);
        Assert.Equal(right, r, 2);
    }

    /// <summary>
    /// A door's emitter plays its opening sound, then the same emitter its shutting one, once the first has ended (the
    /// output then orders the stopped source at gain 0) or while it still sounds: the second comes in at its full level
    /// from its first milliseconds (regression: the shut door ramped up from the stopped source's silence over a whole
    /// block, losing its knock) and a sound still playing is faded off first rather than cut.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Door_shut_after_its_opening_on_one_emitter_starts_at_full_level(bool firstStillSounding)
    {
        var opening = Tone(440f, firstStillSounding ? 2f : 0.1f);
        var shutting = Tone(880f, 0.3f);
        var mixer = new Mixer();
        var orders = new Mixer.Order(1, opening, 1, true, false, 1f, 0f, 1f);
        var out_ = Render(mixer, 30, b =>
        {
            // The game counts the opening over a little before the mix has played its last samples.
            if (b == 1 && !firstStillSounding) orders = orders with { Playing = false, Gain = 0f };
            if (b == 10) orders = new Mixer.Order(1, shutting, 2, true, false, 1f, 0f, 1f);
            mixer.Submit([orders], newScene: b == 0);
        });
        float Peak(int from, int to)
        {
            float most = 0;
            for (int i = from * 2; i < to * 2; i++) most = Math.Max(most, MathF.Abs(out_[i]));
            return most;
        }
        int shut = 10 * Block, ms = Mixer.Rate / 1000;
        Assert.True(Peak(0, 2 * Block) > 0.45f, "the first clip was not heard");
        // After the old sound's fade (if any), the next five milliseconds are at the clip's own peak (0.5).
        int from = shut + (firstStillSounding ? (int)(Mixer.FadeSeconds * Mixer.Rate) + ms : 0);
        Assert.True(Peak(from, from + 5 * ms) > 0.45f, $"the shut peaked at {Peak(from, from + 5 * ms):F3} at first");
        Assert.True(Peak(shut + 100 * ms, shut + 280 * ms) > 0.45f, "the shut did not play on");
        // 880 Hz at 0.5 moves at most this much a sample; a cut from one clip to the other moves more.
        float sine = 2 * MathF.PI * 880f / Mixer.Rate * 0.5f;
        Assert.True(LargestStep(out_, 0, 2 * (shut - 10)) < sine * 1.5f, $"a step of {LargestStep(out_, 0, 2 * (shut - 10))}");
    }
}
