namespace Voskar.Tests.Bench;

public class FramePacingTests
{
    [Fact]
    public void Pacing_leaves_the_levels_first_frame_out_of_the_play_figures_and_counts_frames_over_twice_the_median()
    {
        // The first frame builds the level's meshes; of the rest, one hitch at 40 ms over a 10 ms median.
        var frames = new List<double> { 500 };
        frames.AddRange(Enumerable.Repeat(10.0, 98));
        frames.Add(21);
        frames.Add(40);
        var p = Voskar.Desktop.Bench.DrawBench.Pacing.Of(frames, cpuMs: 2020, emptyMs: 3);
        Assert.Equal((500.0, 10.0, 10.0, 21.0, 40.0), (p.First, p.P50, p.P95, p.P99, p.Longest));
        Assert.Equal(2, p.Spikes);
        Assert.Equal(20.0, p.CpuPerFrame, 3);
    }
}
