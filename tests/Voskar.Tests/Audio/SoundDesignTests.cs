using System.Numerics;
using VoskarGame.Flow;
using VoskarGame.Level;
using VoskarGame.Monster;
using VoskarGame.Platform;
using VoskarGame.Tests.Building;
using Xunit.Abstractions;

namespace VoskarGame.Tests.Audio;

/// <summary>
/// The sounds judged as a listener would, from their samples: his steps against the music in the band they carry in,
/// the loops' seams, and the voice in his shouts.
/// </summary>
public class SoundDesignTests(ITestOutputHelper output)
{
    private static float[] Band(float[] x, float low, float high) =>
        Synth.LowPass(Synth.LowPass(Synth.HighPass(Synth.HighPass(x, low), low), high), high);

    private static double Rms(float[] x, int from, int to)
    {
        double sum = 0;
        for (int i = Math.Max(0, from); i < Math.Min(x.Length, to); i++) sum += x[i] * (double)x[i];
        return Math.Sqrt(sum / Math.Max(1, to - from));
    }

    private static double Db(double v) => 20 * Math.Log10(Math.Max(v, 1e-12));

    /// <summary>The loudest RMS over windows of <paramref name="seconds"/> hopping by a quarter of one.</summary>
    private static double LoudestWindow(float[] x, float seconds)
    {
        int w = Synth.Samples(seconds);
        double most = 0;
        for (int i = 0; i + w <= x.Length; i += w / 4) most = Math.Max(most, Rms(x, i, i + w));
        return most;
    }

    [Fact]
    public void His_steps_stand_6_dB_over_the_music_in_the_band_they_carry_in_from_15_m_and_the_music_keeps_out_of_it()
    {
        var built = BuiltLevel.Load();
        built.Host.Step();
        var dc = built.Dc;
        // The player's ears and his feet 15 m apart on the lobby floor, as the level's sources are set up.
        dc.voskaragent.Warp(new Vector3(0, 0, -8f));
        dc.Player.Transform.Position = new Vector3(0, LevelPlaces.BodyHalfHeight, 7f);
        built.Host.Step();
        var foot = built.Level.FootLeft;
        float gain = built.Scene.Audio.Hear(foot).Gain;
        float distance = built.Scene.Audio.Hear(foot).Distance;
        Assert.InRange(distance, 14.5f, 16f);

        var music = dc.bgm.Clip!.Samples;
        const float low = LevelMusic.BandLowHz, high = LevelMusic.BandHighHz;
        double musicBand = LoudestWindow(Band(music, low, high), 1f) * dc.bgm.Volume;
        foreach (bool left in new[] { true, false })
        {
            double stepBand = LoudestWindow(Band(VoskarSounds.Footstep(left).Samples, low, high), 0.05f) * gain;
            output.WriteLine($"step at {distance:F1} m: {Db(stepBand):F1} dB in the band; the music's loudest second "
                + $"{Db(musicBand):F1} dB");
            Assert.True(Db(stepBand) >= Db(musicBand) + 6,
                $"a step at {distance:F1} m stands only {Db(stepBand) - Db(musicBand):F1} dB over the music in its band");
        }
        // Most of the music's energy lies outside the band.
        double all = Rms(music, 0, music.Length), inBand = Rms(Band(music, low, high), 0, music.Length);
        output.WriteLine($"music in the band: {100 * inBand * inBand / (all * all):F1} % of its energy");
        Assert.True(inBand * inBand < 0.1 * all * all, $"{100 * inBand * inBand / (all * all):F0} % of the music is in the band");
    }

    public static TheoryData<string> Loops => ["music", "chase", "night air", "room tone"];

    private static AudioClip Loop(string name) => name switch
    {
        "music" => LevelMusic.Clip,
        "chase" => LevelMusic.Chase,
        "night air" => NightAir.Clip,
        _ => BlockSounds.RoomTone,
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_loop_joins_at_its_seam_without_a_dip_or_a_click(string name)
    {
        var x = Loop(name).Samples;
        var twice = Synth.Concat(x, x);
        int seam = x.Length, w = Synth.Samples(0.5f);
        // The level of every half second across the seam against the level of the two seconds either side of it
        // (half a second: a beat of the chase, longer than any gap between the music's own swells).
        double before = Rms(twice, seam - Synth.Samples(2.5f), seam - Synth.Samples(0.5f));
        double after = Rms(twice, seam + Synth.Samples(0.5f), seam + Synth.Samples(2.5f));
        double lowest = double.MaxValue;
        for (int i = seam - w; i <= seam; i += w / 10) lowest = Math.Min(lowest, Rms(twice, i, i + w));
        double dip = Db(Math.Min(before, after)) - Db(lowest);
        output.WriteLine($"{name}: {dip:F1} dB dip at the seam");
        Assert.True(dip <= 3, $"the {name} dips {dip:F1} dB at its seam");

        // No click: the step across the seam is no bigger than the biggest step between samples inside the loop.
        float largest = 0;
        for (int i = 1; i < x.Length; i++) largest = Math.Max(largest, MathF.Abs(x[i] - x[i - 1]));
        Assert.True(MathF.Abs(x[0] - x[^1]) <= largest, $"the {name} jumps {MathF.Abs(x[0] - x[^1])} at its seam");
    }

    [Fact]
    public void His_shouts_and_the_scream_are_voiced_through_a_throat_without_whistles()
    {
        var shouts = VoskarSounds.Shouts();
        Assert.True(shouts.Length >= 4);
        foreach (var clip in shouts.Append(VoskarSounds.JumpScare()))
        {
            var x = clip.Samples;
            // Voiced: the middle of the sound repeats itself at the throat's period (a pitch between 40 and 800 Hz).
            int mid = x.Length / 2, w = Synth.Samples(0.08f);
            double best = 0;
            for (int lag = Synth.SampleRate / 800; lag <= Synth.SampleRate / 40; lag++)
            {
                double xy = 0, xx = 0, yy = 0;
                for (int i = mid; i < mid + w; i++)
                {
                    xy += x[i] * (double)x[i + lag];
                    xx += x[i] * (double)x[i];
                    yy += x[i + lag] * (double)x[i + lag];
                }
                best = Math.Max(best, xy / Math.Sqrt(xx * yy + 1e-20));
            }
            // No whistling tones up high: next to nothing above 8 kHz.
            double top = Rms(Synth.HighPass(Synth.HighPass(x, 8000f), 8000f), 0, x.Length);
            double whole = Rms(x, 0, x.Length);
            output.WriteLine($"{clip.Name}: periodicity {best:F2}, above 8 kHz {Db(top / whole):F1} dB");
            Assert.True(best > 0.5, $"{clip.Name} has no voice in it (periodicity {best:F2})");
            Assert.True(Db(top / whole) < -30, $"{clip.Name} has {Db(top / whole):F1} dB above 8 kHz");
        }
    }
}
