/*
 * Checks the line structure of the book texts in both languages: creed, two recipes, two diaries
 * and the developer page. Each page goes through Lines, which verifies the line breaks before
 * splitting, and the tests then look at fixed line positions. Recipes and diaries share a layout
 * each, held in AssertRecipe and AssertDiary. Adding or removing a line in a page therefore fails
 * here even if the wording is fine.
 */
using System.Text.RegularExpressions;
using VoskarGame.Fixtures;

namespace VoskarGame.Tests.Fixtures;

/// <summary>The pages are content, but their structure is what the book panels are laid out for.</summary>
public class BookPagesTests
{
    /// <summary>
    /// A break at the very end of a page would add an empty last element, so the exact line counts
    /// below also rule out a trailing break.
    /// </summary>
    private static string[] Lines(string page)
    {
        // Every break is CR LF: no lone CR or LF anywhere.
        Assert.DoesNotMatch(new Regex("\r(?!\n)|(?<!\r)\n"), page);
        return page.Split("\r\n");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pages_follow_the_book_layout(bool english)
    {
        var creed = Lines(english ? BookPages.CreedEnglish : BookPages.CreedKorean);
        Assert.Equal(4, creed.Length);
        Assert.Equal(english ? "God told us to eat human flesh." : "신은 우리에게 인육을 먹으라고 말해주었다.", creed[0]);

        AssertRecipe(english ? BookPages.Recipe1English : BookPages.Recipe1Korean, english ? "Egg Bibimbap"
            : "간장계란비빔밥 만드는 법", 4, english);
        AssertRecipe(english ? BookPages.Recipe2English : BookPages.Recipe2Korean, english ? "Tuna Mayonnaised Rice"
            : "간장마요덮밥", 2, english);

        AssertDiary(english ? BookPages.Diary1English : BookPages.Diary1Korean,
            ["2007-04-12", "2007-04-13", "2007-04-15"]);
        AssertDiary(english ? BookPages.Diary2English : BookPages.Diary2Korean,
            ["2007-04-18", "2007-04-25", "2007-04-26"]);
        var diary1 = Lines(english ? BookPages.Diary1English : BookPages.Diary1Korean);
        Assert.Contains(english ? "Voskar" : "보스카", diary1[^1]);

        var dev = Lines(english ? BookPages.DeveloperEnglish : BookPages.DeveloperKorean);
        Assert.Equal(7, dev.Length);
        Assert.Equal(english ? "Developer: Quellmar Studio" : "제작자: Quellmar Studio", dev[0]);
        Assert.Equal(["", "",], new[] { dev[1], dev[4] });
        Assert.All(new[] { dev[2], dev[3] }, l => Assert.NotEmpty(l));
        Assert.Matches(@"^(Email|이메일): \S+@\S+\.\S+$", dev[5]);
        Assert.Equal(english ? "Youtube: Quellmar Studio" : "유튜브: Quellmar Studio", dev[6]);
    }

    private static void AssertRecipe(string page, string title, int steps, bool english)
    {
        var l = Lines(page);
        // Title, blank, ingredients, blank, then one line per step: a recipe with 4 steps has 8
        // lines.
        Assert.Equal(4 + steps, l.Length);
        Assert.Equal(title, l[0]);
        Assert.Equal("", l[1]);
        Assert.StartsWith(english ? "Prepare:" : "준비물:", l[2]);
        Assert.Equal("", l[3]);
        // Steps are numbered from 1 with no space after the dot, so "1.Boil" matches and "1. Boil"
        // does not.
        for (int i = 0; i < steps; i++) Assert.Matches($"^{i + 1}\\.\\S", l[4 + i]);
    }

    private static void AssertDiary(string page, string[] dates)
    {
        var l = Lines(page);
        // Three entries of date, text and blank, without the blank after the last: 3 * 3 - 1 = 8.
        // The last date is at index 6 and its text at 7.
        Assert.Equal(8, l.Length);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(dates[i], l[i * 3]);
            Assert.NotEmpty(l[i * 3 + 1]);
            if (i < 2) Assert.Equal("", l[i * 3 + 2]);
        }
    }
}
