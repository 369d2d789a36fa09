/*
 * Checks line wrapping as a plain function, then scrolling in the menu's opened privacy panel. The
 * wrapping test measures text with ApproximateWidth, the same measure it wraps by. The panel test
 * drives a MenuFixture and runs a frame after each input before it reads the result.
 */
using PrimalArena.Content;
using PrimalArena.Menu;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Menu;

public class ScrollTextTests
{
    [Theory]
    [InlineData("The settings file settings.json keeps your nickname, gold and the number of matches played.", 160f)]
    [InlineData("本游戏只在你的电脑上保存数据，不会把任何数据发送到网络。", 100f)]
    [InlineData("Linux: ~/.local/share/PrimalArena/ (或 $XDG_DATA_HOME/PrimalArena/)", 120f)]
    [InlineData("Supercalifragilisticexpialidocious", 60f)] // a word longer than a line is broken
    public void Wrapped_lines_fit_the_width_and_keep_every_character(string paragraph, float width)
    {
        var lines = new List<string>();
        ScrollText.WrapParagraph(paragraph, width, 10f, UiSystem.ApproximateWidth, lines);
        Assert.True(lines.Count > 1);
        Assert.All(lines, l => Assert.True(UiSystem.ApproximateWidth(l, 10f) <= width, $"too wide: {l}"));
        // Spaces are removed from both sides because a break may swallow one; the other characters
        // must all survive in order.
        Assert.Equal(paragraph.Replace(" ", ""), string.Concat(lines).Replace(" ", ""));
    }

    [Fact]
    public void The_privacy_panel_scrolls_by_the_wheel_within_its_text_and_starts_at_the_top_when_opened()
    {
        var m = new MenuFixture();
        m.Menu.OpenYinsi();
        m.Frames(1);
        var scroll = m.Obj("YinsiPanel").GetComponentInChildren<ScrollText>()!;
        Assert.True(scroll.LineCount > scroll.VisibleLines, "the privacy text is longer than its panel");
        var body = scroll.view!;
        Assert.StartsWith(Catalogue.English["menu.privacyBody"][..6], body.text);
        Assert.Equal(scroll.VisibleLines, body.text.Split('\n').Length);

        m.World.Input.scrollDelta = -1f; // one notch down
        m.Frames(1);
        Assert.Equal(3, scroll.FirstLine);
        // The delta is set again before each frame. At three lines a notch, forty notches ask for
        // 120 lines, so the view must stop with the last line at its bottom.
        for (int i = 0; i < 40; i++) { m.World.Input.scrollDelta = -1f; m.Frames(1); }
        Assert.Equal(scroll.LineCount - scroll.VisibleLines, scroll.FirstLine);
        // Wrapping may break inside the phrase, so line breaks become spaces before the search.
        Assert.Contains("Deleting these two files", body.text.Replace("\n", " "));

        m.Menu.CloseYinsi();
        m.Menu.OpenYinsi();
        m.Frames(1);
        Assert.Equal(0, scroll.FirstLine);
    }
}
