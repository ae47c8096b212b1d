/*
 * Checks the arithmetic and the report text of the draw benchmark on made-up frame times, so no
 * window or graphics device is opened. Frame lists go into the pacing summary and the hitch table,
 * and rows of view timings go into the verdict, whose Markdown table lines are then compared. In
 * the pacing and hitch figures the first frame of a list is held apart from the frames of play.
 */
using VoskarGame.Desktop.Bench;
using Row = VoskarGame.Desktop.Bench.DrawBench.Row;

namespace VoskarGame.Tests.Bench;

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
        // After the first frame, 100 remain: 98 of 10 ms, one of 21 and one of 40. In order, the
        // 95th is 10 and the 99th is 21. Twice the median is 20, so 21 and 40 both count as
        // spikes.
        var p = DrawBench.Pacing.Of(frames, cpuMs: 2020, emptyMs: 3);
        Assert.Equal((500.0, 10.0, 10.0, 21.0, 40.0), (p.First, p.P50, p.P95, p.P99, p.Longest));
        Assert.Equal(2, p.Spikes);
        // Processor time is shared over all 101 frames, the first included: 2020 / 101 = 20.
        Assert.Equal(20.0, p.CpuPerFrame, 3);
    }

    [Fact]
    public void Verdict_judges_each_target_on_the_rows_of_its_own_quality_and_window_size()
    {
        // Each size's rows would pass the other size's target: a verdict that mixed them up would say yes wrongly.
        Row R(string view, int q, double fps, double empty, int w, int h) => new(view, q, fps, empty, 10, w, h);
        var rows = new[]
        {
            R("flat", 1, 200, 1000, 1280, 720), R("stairs", 1, 400, 1000, 1280, 720), // worst ratio 5
            R("flat", 1, 130, 300, 1920, 1080), R("stairs", 1, 500, 600, 1920, 1080), // worst 130 fps
            R("flat", 2, 150, 1000, 1280, 720), R("stairs", 2, 125, 1000, 1280, 720), // worst 125 fps
        };
        // The frame of 100 ms comes first, so it must not fail the target on frames of play.
        var lines = DrawBench.Verdict(rows, 1, DrawBench.Pacing.Of([100, 5, 5, 5], 0, 1)).Split('\n');
        // Exactly one table line may start with the given text; a missing or doubled target fails
        // here.
        string Line(string start) => Assert.Single(lines, l => l.StartsWith("| " + start, StringComparison.Ordinal));
        // The ratio is the empty frame rate over the view's: 1000 / 200 = 5, which is 5 / 4 = 1.25
        // times the limit.
        Assert.EndsWith("| 5.00 (flat) | no, 1.25 x over |", Line("quality 1, 1280x720: worst view at most 4"));
        // The shortfall is given in frame time: 1000 / 130 - 1000 / 135 = 7.69 - 7.41, about 0.28
        // ms.
        Assert.EndsWith("| 130.0 (flat) | no, 0.28 ms over |", Line("quality 1, 1920x1080: worst view at least 135"));
        Assert.EndsWith("| 125.0 (stairs) | yes |", Line("quality 2, 1280x720: worst view at least 120"));
        Assert.EndsWith("| yes |", Line("no frame of play"));

        // With the 1920x1080 rows taken out, that target stays in the table and counts as failed.
        var small = DrawBench.Verdict(rows.Where(r => r.Width == 1280), 1, DrawBench.Pacing.Of([100, 5], 0, 1));
        Assert.Contains("| quality 1, 1920x1080: worst view at least 135 fps | not timed | no |", small);
    }

    [Fact]
    public void Hitch_table_lists_the_frames_over_twice_the_median_after_the_first_slowest_first()
    {
        DrawBench.FrameWork F(int i, double ms, int gc = 0) => new(i, ms, ms, 0.5, ms - 0.5, 0, gc, 0, 1024, 0, 0);
        var frames = new List<DrawBench.FrameWork> { F(0, 400) };
        frames.AddRange(Enumerable.Range(1, 20).Select(i => F(i, 10)));
        // The median is 10 ms, so the limit is 20: the frames of 25 and 40 are listed, the one of
        // 19 is not, and the 400 of frame 0 is left out.
        frames.Add(F(21, 25, gc: 1));
        frames.Add(F(22, 40));
        frames.Add(F(23, 19));
        // Only data rows have a digit after the first bar, which drops the heading and the rule
        // beneath it.
        var rows = DrawBench.HitchTable(frames).Split('\n').Where(l => l.StartsWith("| ", StringComparison.Ordinal)
            && char.IsDigit(l[2])).ToList();
        // Each row is cut just after its first ".0 |", leaving the frame number and its time to
        // compare.
        Assert.Equal(["| 22 | 40.0 |", "| 21 | 25.0 |"], rows.Select(r => r[..(r.IndexOf(".0 |", StringComparison.Ordinal) + 4)]));
        Assert.Contains("| 1 (0) |", rows[1]);
    }
}
