/*
 * Checks the game's set-up, which starts on a worker with Begin and is collected with Finish.
 * Options come from the real command-line parser, and the finished engine is stepped without a
 * window. Stored settings, command-line overrides and worker failures must all come through
 * Finish.
 */
using VoskarGame.Desktop;
using VoskarGame.Desktop.Host;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Tests.Desktop;

public class GameStartTests
{
    // The set-up runs on a worker while the window opens: what it read and applied there is what the first frame has.
    [Theory]
    [InlineData(null, 1, "Play")]
    [InlineData("ko", 0, "플레이")]
    public void The_set_up_beside_the_window_opens_the_title_with_the_stored_choices(string? lang, int english,
        string play)
    {
        string dir = Directory.CreateTempSubdirectory("voskar-start").FullName;
        try
        {
            string file = Path.Combine(dir, "settings.json");
            // English is stored as 1, so the "ko" row passes only if --lang overrides the file.
            File.WriteAllText(file, """{"ints": {"English": 1, "quality": 0}}""");
            string[] args = lang is null ? ["--settings", file] : ["--settings", file, "--lang", lang];
            var options = CommandLine.Parse(args, TextWriter.Null);
            Assert.NotNull(options);

            var (engine, selfPlay) = GameStart.Begin(options).Finish();
            try
            {
                Assert.Null(selfPlay);
                Assert.Equal(GameScenes.Title, engine.ActiveScene?.Name);
                Assert.Equal(0, engine.Display.QualityLevel);
                Assert.Equal(english, engine.Settings.GetInt(SettingKeys.English));
                // One frame is run before the labels are read.
                new HeadlessHost(engine, TestEngine.Frame).Step();
                Assert.Contains(engine.ActiveScene!.ComponentsOf<Label>(), l => l.Text == play);
            }
            finally { engine.Settings.Dispose(); }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_set_up_that_fails_on_its_worker_throws_where_it_is_waited_for()
    {
        // The bad name is put in after parsing, so it reaches the set-up without passing the
        // parser.
        var options = CommandLine.Parse(["--scene", "Title"], TextWriter.Null)! with { Scene = "No Such Scene" };
        // Begin stands outside the assertion: it must return normally, leaving the exception to
        // Finish, unwrapped as ArgumentException.
        var start = GameStart.Begin(options);
        Assert.Contains("No Such Scene", Assert.Throws<ArgumentException>(() => start.Finish()).Message);
    }
}
