using VoskarGame.Flow;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Tests.Flow;

/// <summary>The line that tells a newcomer what to do next, as play begins and as the escape moves on.</summary>
public class GoalLineTests
{
    /// <summary>A Sandbox game (he never chases) in English, the intro skipped, three frames run.</summary>
    private static (HeadlessHost Host, GoalLine Goal, PauseController Pause) Play()
    {
        var engine = new Engine(SettingsStore.InMemory(), new GameRandom(5), new AdvertServices(false));
        GameScenes.Register(engine);
        TitleController.WritePreset(engine.Settings, "Sandbox");
        engine.Settings.SetFloat(SettingKeys.IntroStart, 0f);
        engine.Settings.SetInt(SettingKeys.English, 1);
        engine.LoadScene(GameScenes.InGame);
        var host = new HeadlessHost(engine);
        host.Step(3);
        var scene = engine.ActiveScene!;
        return (host, scene.ComponentsOf<GoalLine>().Single(), scene.ComponentsOf<PauseController>().Single());
    }

    [Fact]
    public void The_line_shows_the_first_step_as_play_begins_and_the_next_one_each_time_the_escape_moves_on()
    {
        var (host, goal, pause) = Play();
        var d = goal.dc;
        var line = goal.text;

        // 0 s: play begins; the first step and where the rest is shown.
        Assert.True(UISystem.IsVisible(line));
        Assert.Equal("Find the four videotapes (look in drawers, cabinets and lockers too) and put them in the case "
            + "in the lobby.\r\n"
            + "The pause menu lists what is left.", line.Text);

        // Paused for 30 s of real play: the line waits, out of the menu's way.
        pause.Pause();
        host.RunSeconds(30);
        Assert.False(UISystem.IsVisible(line));
        pause.Resume();
        host.Step();
        Assert.True(line.Enabled);
        Assert.Equal(1f, line.Color.W);

        // 11.3 s: fading; 12.5 s: gone.
        host.RunSeconds(GoalLine.FirstSeconds - 0.7f);
        Assert.True(line.Enabled);
        Assert.InRange(line.Color.W, 0.05f, 0.95f);
        Assert.InRange(line.PlateColor.W, 0.01f, 0.69f);
        host.RunSeconds(1.2f);
        Assert.False(line.Enabled);

        // A tape goes into the case.
        d.tape1submit = true;
        host.Step();
        Assert.True(line.Enabled);
        Assert.Equal("Videotapes in the case: 1 of 4. Find the rest.", line.Text);
        host.RunSeconds(GoalLine.LaterSeconds + 0.1f);
        Assert.False(line.Enabled);

        // The duct tape picked up, shown out, dropped and picked up again: one line only.
        d.ducttapeget = true;
        host.Step();
        Assert.Equal("Mend the fuse in the management room on the fourth floor.", line.Text);
        host.RunSeconds(GoalLine.LaterSeconds + 0.1f);
        d.ducttapeget = false;
        host.Step(5);
        d.ducttapeget = true;
        host.Step(5);
        Assert.False(line.Enabled);

        // Everything in and mended: the switch.
        d.tape2submit = d.tape3submit = d.tape4submit = true;
        d.ducttapeget = false;
        d.fuseducted = true;
        host.Step();
        Assert.Equal("Throw the switch in the management room on the fourth floor.", line.Text);

        // The switch thrown: the gate's cut-scene hides the controls and the line waits until they are back.
        d.fuseanim.SetBool("on", true);
        d.canvas.Enabled = false;
        host.RunSeconds(20);
        d.canvas.Enabled = true;
        host.Step();
        Assert.True(UISystem.IsVisible(line));
        Assert.Equal("The gate is open: run for it!", line.Text);
        Assert.Equal(1f, line.Color.W);
    }

    public static TheoryData<int, bool, bool, bool, string, string> Steps => new()
    {
        {
            0, false, false, false,
            "Find the four videotapes (look in drawers, cabinets and lockers too) and put them in the case in "
            + "the lobby.",
            "비디오테이프 네 개를"
        },
        { 3, false, true, false, "Videotapes in the case: 3 of 4. Find the rest.", "3 / 4" },
        { 2, true, false, false, "Mend the fuse in the management room on the fourth floor.", "퓨즈를 덕트 테이프로" },
        { 4, false, false, false, "Find the duct tape and mend the fuse in the management room on the fourth floor.",
            "덕트 테이프를 찾아" },
        { 4, false, true, false, "Throw the switch in the management room on the fourth floor.", "스위치를 올려라" },
        { 4, false, true, true, "The gate is open: run for it!", "정문이 열렸다" },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void The_next_step_follows_what_is_done(int tapes, bool carrying, bool mended, bool thrown, string english,
        string korean)
    {
        Assert.Equal(english, GoalLine.Next(tapes, carrying, mended, thrown, english: true));
        Assert.Contains(korean, GoalLine.Next(tapes, carrying, mended, thrown, english: false));
    }
}
