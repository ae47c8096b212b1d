/*
 * Checks the characters a GlyphSet knows from the start, those it gathers from labels, and the
 * small text and colour helpers of UiRenderer. Add and AddScene return true only when something
 * new came in, and Version then rises by one, so the tests read both to tell whether fonts would
 * need rebuilding. The scene test runs the real game headless and holds its labels against a fresh
 * set.
 */
using VoskarGame.Desktop.Ui;
using VoskarGame.Platform;

namespace VoskarGame.Tests.Desktop;

public class TextTests
{
    [Fact]
    public void Glyphs_are_collected_from_every_label_of_a_scene_without_line_breaks()
    {
        var (_, _, scene) = TestEngine.WithScene(s =>
        {
            s.CreateObject("A").AddComponent<Label>().Text = "섀도우\r\n꿻";
            var hidden = s.CreateObject("B");
            hidden.AddComponent<Label>().Text = "Ωmega";
            // Switched off before the set reads the scene, so finding Ω later proves that inactive
            // labels are read as well.
            hidden.SetActive(false);
        });
        var set = new GlyphSet();
        Assert.False(set.Contains('꿻'));
        // Read as a baseline because only the rise matters, not the number a new set starts from.
        int before = set.Version;

        Assert.True(set.AddScene(scene));
        foreach (char c in "섀도우꿻Ω") Assert.True(set.Contains(c), $"missing {c}");
        Assert.False(set.Contains('\r'));
        Assert.False(set.Contains('\n'));
        Assert.Equal(before + 1, set.Version);

        // Nothing new: no rebuild.
        Assert.False(set.Add("섀도우 Ωmega"));
        Assert.Equal(before + 1, set.Version);
        // ToArray must come out in ascending character order, whatever order the labels supplied.
        Assert.Equal(set.ToArray().Order(), set.ToArray());
    }

    [Fact]
    public void The_game_texts_and_the_key_hint_are_known_before_any_scene()
    {
        var set = new GlyphSet();
        Assert.False(set.Add("보스카 플레이 설정 나가기 샌드박스 모드 해상도"));
        Assert.False(set.Add(HintLine.Korean));
        Assert.False(set.Add("The quick brown fox: 0123456789!?"));
    }

    // Regression: the title's "한국어" and the books' pages were missing from the known texts, so the fonts rasterised
    // before the window opened were thrown away and made again on the title's first frame, and again on the level's.
    [Theory]
    [InlineData(GameScenes.Title, 0)]
    [InlineData(GameScenes.Title, 1)]
    [InlineData(GameScenes.InGame, 0)]
    [InlineData(GameScenes.InGame, 1)]
    [InlineData(GameScenes.Loading, 0)]
    [InlineData(GameScenes.Ending, 0)]
    [InlineData(GameScenes.Ending, 1)]
    public void Each_scene_in_either_language_needs_no_glyph_beyond_the_known_ones(string name, int english)
    {
        var engine = TestEngine.Create();
        // The language has to be set before the scene starts, so that its labels are made in that
        // language.
        engine.Settings.SetInt(VoskarGame.State.SettingKeys.English, english);
        GameScenes.Start(engine, scene: name);
        var host = new HeadlessHost(engine, TestEngine.Frame);
        host.Step(3);
        var set = new GlyphSet();
        // Characters below the space, such as line breaks, are skipped since the set never takes
        // them in; a null text counts as empty. What remains is printed by the failing assertion.
        var missing = engine.ActiveScene!.ComponentsOf<Label>().SelectMany(l => l.Text ?? "")
            .Where(c => c >= ' ' && !set.Contains(c)).Distinct();
        Assert.Equal("", string.Concat(missing));
        Assert.False(set.AddScene(engine.ActiveScene!));
    }

    /// <summary>
    /// A CR LF pair is one break, so two pairs give three lines, and empty text still gives one
    /// line.
    /// </summary>
    [Theory]
    [InlineData("a\r\nb\r\nc", 3)]
    [InlineData("one line", 1)]
    [InlineData("a\nb", 2)]
    [InlineData("", 1)]
    public void Label_text_splits_at_crlf_or_lf(string text, int lines) =>
        Assert.Equal(lines, UiRenderer.SplitLines(text).Length);

    /// <summary>Bug: the desktop's advert card said "tap to close".</summary>
    [Theory]
    [InlineData(0f, 5f, "click to close · 5")]
    [InlineData(4.2f, 5f, "click to close · 1")]
    [InlineData(6f, 5f, "click to close · 0")]
    public void The_advert_card_says_a_click_closes_it_with_the_seconds_left(float shown, float show, string text) =>
        Assert.Equal(text, UiRenderer.AdvertCloseHint(shown, show));

    /// <summary>Bug: under the pointer, the chosen language's tint washed out to the hover's near-white.</summary>
    [Fact]
    public void A_chosen_button_under_the_pointer_keeps_its_hue()
    {
        var chosen = UiRenderer.LitTint(new System.Numerics.Vector4(1f, 0.55f, 0.45f, 1f));
        var plain = UiRenderer.LitTint(System.Numerics.Vector4.One);
        // The ratios to red carry the hue: 0.55 and 0.45 at rest. Blending halfway to white would
        // give about 0.78 and 0.73 and fail both ranges.
        Assert.InRange(chosen.Y / chosen.X, 0.5f, 0.6f);
        Assert.InRange(chosen.Z / chosen.X, 0.4f, 0.5f);
        // Full white has no room to brighten and must come back unchanged.
        Assert.Equal(System.Numerics.Vector4.One, plain);
        // Brighter than at rest.
        Assert.True(UiRenderer.LitTint(new(0.5f, 0.5f, 0.5f, 1f)).X > 0.6f);
    }
}
