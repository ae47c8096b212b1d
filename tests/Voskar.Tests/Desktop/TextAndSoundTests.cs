/*
 * Checks which characters a GlyphSet holds, before and after it reads a scene's labels, and how
 * UiRenderer.SplitLines cuts label text into lines. A set's Version shows whether a call really
 * added something.
 */
using Voskar.Desktop.Ui;
using Voskar.Platform;

namespace Voskar.Tests.Desktop;

public class TextAndSoundTests
{
    [Fact]
    public void Glyphs_are_collected_from_every_label_of_a_scene_without_line_breaks()
    {
        var (_, _, scene) = TestEngine.WithScene(s =>
        {
            s.CreateObject("A").AddComponent<Label>().Text = "섀도우\r\n꿻";
            var hidden = s.CreateObject("B");
            hidden.AddComponent<Label>().Text = "Ωmega";
            // Labels on inactive objects count too: the loop below expects Ω, which only this
            // label holds.
            hidden.SetActive(false);
        });
        var set = new GlyphSet();
        Assert.False(set.Contains('꿻'));
        int before = set.Version;

        Assert.True(set.AddScene(scene));
        foreach (char c in "섀도우꿻Ω") Assert.True(set.Contains(c), $"missing {c}");
        Assert.False(set.Contains('\r'));
        Assert.False(set.Contains('\n'));
        // Many new characters in one AddScene raise the version by one, not once per character.
        Assert.Equal(before + 1, set.Version);

        // Nothing new: no rebuild.
        Assert.False(set.Add("섀도우 Ωmega"));
        Assert.Equal(before + 1, set.Version);
        Assert.Equal(set.ToArray().Order(), set.ToArray());
    }

    [Fact]
    public void The_game_texts_and_the_key_hint_are_known_before_any_scene()
    {
        // A fresh set, given no scene, must already hold these, so Add returns false.
        var set = new GlyphSet();
        Assert.False(set.Add("보스카 플레이 설정 나가기 샌드박스 모드 해상도"));
        Assert.False(set.Add(HintLine.Korean));
        Assert.False(set.Add("The quick brown fox: 0123456789!?"));
    }

    [Theory]
    [InlineData("a\r\nb\r\nc", 3)]
    [InlineData("one line", 1)]
    [InlineData("a\nb", 2)]
    [InlineData("", 1)]
    public void Label_text_splits_at_crlf_or_lf(string text, int lines) =>
        Assert.Equal(lines, UiRenderer.SplitLines(text).Length);
}
