/*
 * Checks that command-line arguments become an options object, or that parsing returns null and
 * writes a message to the given writer. It also checks that the help text names the options.
 */
namespace Voskar.Tests.Core;

public class GameOptionsTests
{
    [Fact]
    public void Options_parse_into_their_values()
    {
        // The mode is typed in lower case and comes back as "Medium", so its case does not matter
        // on input.
        var o = GameOptions.Parse(["--windowed", "--mode", "medium", "--seed", "42", "--screenshot", "a.png", "--frames", "12", "--size", "800x600", "--quality", "2", "--lang", "en"], TextWriter.Null)!;
        Assert.True(o.Windowed);
        Assert.Equal("Medium", o.Mode);
        Assert.Equal(42UL, o.Seed);
        Assert.Equal("a.png", o.ScreenshotPath);
        Assert.Equal(12, o.Frames);
        Assert.Equal((800, 600), o.WindowSize);
        Assert.Equal(2, o.Quality);
        Assert.Equal("en", o.Language);
    }

    /// <summary>
    /// Quality 2 parses in the test above and 3 is refused here. The last option may also lack its
    /// value, as "--seed" does.
    /// </summary>
    [Theory]
    [InlineData("--mode", "Nightmare")]
    [InlineData("--frames", "0")]
    [InlineData("--quality", "3")]
    [InlineData("--size", "800")]
    [InlineData("--bogus")]
    [InlineData("--seed")]
    [InlineData("--scene", "Ending")]
    public void Wrong_options_are_refused_with_a_message(params string[] args)
    {
        var err = new StringWriter();
        Assert.Null(GameOptions.Parse(args, err));
        Assert.StartsWith("voskar: ", err.ToString());
    }

    [Fact]
    public void Help_lists_every_option_the_parser_knows()
    {
        // This list is kept by hand: a new option goes unchecked until it is added here.
        foreach (var opt in new[] { "--windowed", "--mode", "--seed", "--settings", "--screenshot", "--frames", "--headless", "--autoplay", "--soak", "--no-ads", "--scene", "--lang", "--quality", "--size", "--uncapped" })
            Assert.Contains(opt, GameOptions.HelpText);
    }
}
