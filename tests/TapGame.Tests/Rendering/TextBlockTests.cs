/*
 * Checks how text is broken into lines and shrunk to fit a box, measured with the real font from
 * the assets. The line-breaking tests go through one helper that calls TextBlock.Break directly;
 * the last test lets a TextBlock choose its own font size.
 */
using TapGame.Desktop.Rendering;

namespace TapGame.Tests.Rendering;

public class TextBlockTests
{
    private static readonly GameFont Face = GameFont.Load(Path.Combine(AppContext.BaseDirectory, "assets"));

    /// <summary>
    /// Breaks with wrapping on and word splitting off, and checks the measured width of each line,
    /// so the callers need only look at where the breaks fall.
    /// </summary>
    private static List<string> Lines(string text, float width, float size = 30)
    {
        using var font = Face.CreateFont(size);
        var lines = new List<string>();
        TextBlock.Break(text, font, width, wrap: true, breakWords: false, lines);
        foreach (var line in lines) Assert.True(font.MeasureText(line) <= width, $"\"{line}\" is wider than {width}");
        return lines;
    }

    [Fact]
    public void Latin_and_Cyrillic_break_at_spaces_only()
    {
        var lines = Lines("Поставьте положительную оценку в 5 звёзд", 300);
        // Without a break the join below would succeed and show nothing.
        Assert.True(lines.Count > 1);
        // Joining with single spaces restores the text only if each break took the place of one
        // space and no word was split.
        Assert.Equal("Поставьте положительную оценку в 5 звёзд", string.Join(" ", lines));
    }

    [Fact]
    public void Chinese_breaks_between_characters_but_keeps_closing_punctuation_on_its_line()
    {
        const string text = "游戏会自动找到并检查评价，如果您没有完成条件，奖励将不会被记入！";
        var lines = Lines(text, 200);
        Assert.True(lines.Count > 2);
        Assert.Equal(text, string.Concat(lines));
        // The first line is skipped because its start is the text's own, not a break.
        Assert.All(lines.Skip(1), line => Assert.DoesNotMatch("^[，。！？：、]", line));
    }

    // Every width from a few characters to the whole line puts a break next to each quote and comma in turn.
    [Fact]
    public void Chinese_never_starts_a_line_with_closing_punctuation_nor_ends_one_with_opening_punctuation()
    {
        const string text = "要重新开始，请在设置中选择“重置进度”，或运行 tapgame --reset（见「帮助」）。";
        for (var width = 120; width <= 700; width += 5)
        {
            var lines = Lines(text, width);
            // A break at a space drops that space, as around "tapgame --reset", so both sides are
            // compared without spaces.
            Assert.Equal(text.Replace(" ", ""), string.Concat(lines).Replace(" ", ""));
            Assert.All(lines.Skip(1), line => Assert.DoesNotMatch("^[，。、；：！？）」』”’]", line));
            Assert.All(lines.SkipLast(1), line => Assert.DoesNotMatch("[（「『“‘]$", line));
        }
    }

    [Fact]
    public void A_line_break_in_the_text_always_starts_a_new_line()
    {
        // At 2000 wide neither half needs wrapping, so only the line feed can cause the break.
        Assert.Equal(["Нет соеденение", "с Интернетом!"], Lines("Нет соеденение\nс Интернетом!", 2000));
    }

    [Fact]
    public void A_text_too_long_for_its_box_is_set_smaller_until_it_fits()
    {
        using var block = new TextBlock();
        block.Update(Face, "Игра автоматически найдёт и проверит отзыв. Если вы не выполнили условие, награда не будет начислена",
            size: 32, bold: false, width: 600, height: 100, wrap: true);
        Assert.True(block.FontSize < 32);
        // Half a unit of slack on the height of 100 allows for rounding.
        Assert.True(block.LineCount * block.LineHeight <= 100.5f);
        Assert.True(block.Width <= 600);

        // A single word wider than its box shrinks rather than breaking: money is never split.
        block.Update(Face, "2.147.483.647$", size: 72, bold: true, width: 300, height: 90, wrap: true);
        Assert.Equal(1, block.LineCount);
        Assert.True(block.Width <= 300);
    }
}
