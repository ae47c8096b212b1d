/*
 * Presses book buttons while a named box stands ahead of the player and checks which panel becomes
 * active. The name of the box decides which book it is, and its distance decides whether the press
 * reaches it. The rig presses either one method by name or all fixture methods at once.
 */
using VoskarGame.Fixtures;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Tests.Fixtures;

public class BookTests
{
    [Theory]
    [InlineData("인육교책", "HumanFleshBook", "humanfleshbook", 1.5f, true)]
    [InlineData("요리책", "CookingBook", "cookingbook", 1.5f, true)]
    [InlineData("요리책", "CookingBook", "cookingbook", 2.5f, false)]
    [InlineData("일기장책", "DailyBook", "dailybook", 1.5f, true)]
    [InlineData("개발자책", "AboutDeveloperBook", "developerbook", 1.5f, true)]
    [InlineData("개발자책", "AboutDeveloperBook", "developerbook", 2.5f, false)]
    public void A_book_opens_its_panel_from_within_two_units(string method, string objectName, string panel,
        float distance, bool opens)
    {
        var r = FixtureRig.Create();
        r.BoxAhead(objectName, distance);
        r.Frame();
        var before = FixtureRig.Snapshot(r.Dc);
        FixtureRig.Call(r, nameof(BookControlButton), method);
        var panelObject = (GameObject)typeof(DataController).GetField(panel)!.GetValue(r.Dc)!;
        Assert.Equal(opens, panelObject.ActiveSelf);
        // The snapshot holds bool fields and animator parameters but not whether panels are
        // active, so it must stay equal even when the book opens.
        Assert.Empty(FixtureRig.Changes(before, FixtureRig.Snapshot(r.Dc)));
    }

    [Fact]
    public void Only_the_book_in_view_opens_and_an_open_one_stays_open()
    {
        var r = FixtureRig.Create();
        var book = r.BoxAhead("DailyBook", 1f);
        r.Frame();
        FixtureRig.PressAll(r);
        Assert.True(r.Dc.dailybook.ActiveSelf);
        Assert.False(r.Dc.cookingbook.ActiveSelf || r.Dc.humanfleshbook.ActiveSelf || r.Dc.developerbook.ActiveSelf);

        // Renaming turns the same box into another book, so the next press must open the cookbook
        // without closing the diary.
        book.Name = "CookingBook";
        FixtureRig.PressAll(r);
        Assert.True(r.Dc.cookingbook.ActiveSelf);
        Assert.True(r.Dc.dailybook.ActiveSelf);
        FixtureRig.PressAll(r);
        Assert.True(r.Dc.cookingbook.ActiveSelf);
        // Opening panels must leave game time running at normal speed.
        Assert.Equal(1f, r.Engine.Time.TimeScale);
    }
}
