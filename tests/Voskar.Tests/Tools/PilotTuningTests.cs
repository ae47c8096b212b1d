using VoskarGame.Autopilot;

namespace VoskarGame.Tests.Tools;

/// <summary>The benchmark's way of trying other numbers for the pilot.</summary>
public class PilotTuningTests
{
    [Fact]
    public void Named_numbers_change_only_themselves_in_any_case_and_an_empty_text_gives_the_defaults()
    {
        var tuned = PilotTuning.Parse("StairWaitSeconds=6, slipmargin=0.5");

        Assert.Equal(PilotTuning.Default with { StairWaitSeconds = 6, SlipMargin = 0.5f }, tuned);
        Assert.Equal(PilotTuning.Default, PilotTuning.Parse(""));
        // On a newcomer's numbers, the rest stay the newcomer's, and its own are left as they were.
        Assert.Equal(PilotTuning.Newcomer with { SlipMargin = 0.5f }, PilotTuning.Parse("slipmargin=0.5", PilotTuning.Newcomer));
        Assert.Equal(16f, PilotTuning.Newcomer.StairStepsMetres);
    }

    [Theory]
    [InlineData("NoSuchThing=1", "no tunable")]
    [InlineData("StairWaitSeconds", "NAME=VALUE")]
    [InlineData("StairWaitSeconds=six", "not a number")]
    public void A_mistyped_tunable_is_refused_with_what_is_wrong(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => PilotTuning.Parse(text));

        Assert.Contains(message, e.Message);
    }
}
