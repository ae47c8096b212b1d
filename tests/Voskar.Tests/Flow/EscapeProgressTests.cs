using System.Numerics;
using VoskarGame.Fixtures;
using VoskarGame.Flow;
using VoskarGame.Player;
using VoskarGame.Tests.Fixtures;

namespace VoskarGame.Tests.Flow;

/// <summary>The escape's one owner of its steps, and the readers that must agree with it.</summary>
public class EscapeProgressTests
{
    public static TheoryData<EscapeProgress, EscapeStep> Steps => new()
    {
        { new(0, false, false, false, false, false), EscapeStep.Tapes },
        { new(3, false, true, true, false, false), EscapeStep.Tapes },
        // The duct tape in hand goes to the fuse before the missing tapes, by way of the cover when it is shut.
        { new(1, true, false, false, false, false), EscapeStep.FuseCover },
        { new(1, true, true, false, false, false), EscapeStep.Mend },
        { new(4, false, false, false, false, false), EscapeStep.DuctTape },
        // Found and dropped again: the cover is the next thing to do only with the tape back in hand.
        { new(4, false, true, false, false, false), EscapeStep.DuctTape },
        { new(4, false, true, true, false, false), EscapeStep.Throw },
        // Mended behind a cover that was never opened: the cover is behind the player too.
        { new(4, false, false, true, false, false), EscapeStep.Throw },
        { new(4, false, true, true, true, false), EscapeStep.Gate },
        { new(4, false, true, true, true, true), EscapeStep.Street },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void The_next_step_is_the_first_not_done_with_the_tape_in_hand_wanted_at_the_fuse(EscapeProgress p,
        EscapeStep next)
    {
        Assert.Equal(next, p.Next);
        Assert.False(p.IsDone(p.Next));
    }

    public static TheoryData<int> TapeSets => new(Enumerable.Range(0, 16));

    /// <summary>
    /// Every set of tapes in the case (the bits of <paramref name="mask"/>: tape 1 to 4), with the fuse mended behind
    /// the open cover: the owner counts them, and the switch, the prompt at the case, the pause card and the goal line
    /// answer exactly as it does. A reader that counted for itself (only the last tape, or any two) fails here.
    /// </summary>
    [Theory]
    [MemberData(nameof(TapeSets))]
    public void Every_reader_agrees_with_the_owner_on_the_tapes_in_the_case(int mask)
    {
        var r = FixtureRig.Create(english: 1);
        r.BoxAhead("FuseSwitch", 1f);
        r.Frame();
        var dc = r.Dc;
        dc.fuseopen = dc.fuseducted = true;
        (dc.tape1submit, dc.tape2submit, dc.tape3submit, dc.tape4submit) =
            ((mask & 1) != 0, (mask & 2) != 0, (mask & 4) != 0, (mask & 8) != 0);

        var p = EscapeProgress.Of(dc);
        int count = BitOperations.PopCount((uint)mask);
        Assert.Equal(count, p.TapesInCase);
        Assert.Equal(count == 4, p.AllTapesInCase);
        Assert.Equal(count > 0, p.AnyTapeInCase);

        Assert.Equal(p.AllTapesInCase ? PromptEffect.Show : PromptEffect.Hide,
            RaycastingController.Decide("Case2", dc).Effect);
        Assert.Equal(p.AnyTapeInCase ? PromptEffect.Hide : PromptEffect.Gather,
            RaycastingController.Decide("Case1", dc).Effect);
        var card = PauseChecklist.For(dc, english: true).Split("\r\n");
        Assert.Contains($"{(p.AllTapesInCase ? PauseChecklist.Done : PauseChecklist.ToDo)} Tapes in the case: {count} of 4",
            card);
        Assert.Contains(p.AllTapesInCase ? "Throw the switch" : count == 0 ? "Find the four videotapes" : $"{count} of 4",
            GoalLine.Next(dc, english: true));

        r.Manager.GetComponent<ManagementRoom4FR>()!.FuseOn();
        Assert.Equal(p.AllTapesInCase, dc.fuseanim.GetBool("on"));
        Assert.Equal(p.AllTapesInCase, EscapeProgress.Of(dc).SwitchThrown);
        Assert.Equal(!p.AnyTapeInCase, dc.talk.Enabled && dc.talk.Text == ManagementRoom4FR.GatherEnglish);
    }
}
