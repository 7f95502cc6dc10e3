/*
 * Covers the help panel from both sides: turning its pages on a running game, and Paginate, which
 * cuts the licence text into pages by a number of lines and a width in characters. The panel tests
 * open it, turn with positive or negative steps and read Page, which counts from 0, against
 * PageText, which counts from 1. The Paginate tests need no game.
 */
namespace TapGame.Tests;

public class HelpPanelTests
{
    [Fact]
    public void The_pages_turn_within_their_range_and_name_where_the_progress_and_the_licences_are()
    {
        var g = TestGame.Playing(language: 2);
        g.Press("ButtonFunctions", 2);
        g.Get<HelpPanel>().Open();
        var help = g.Get<HelpPanel>();
        Assert.True(help.Panel.ActiveInHierarchy);
        Assert.Equal(("Що на екрані", 0), (help.Title.Text, help.Page));
        // Turning back from the first page stays there.
        g.Press("Turn", -1);
        Assert.Equal(0, help.Page);
        g.Press("Turn", 1);
        g.Press("Turn", 1);
        Assert.Contains("Реклама тут імітується", help.Body.Text, StringComparison.Ordinal);
        g.Press("Turn", 1);
        Assert.Contains(HelpPanel.NoticesFileName, help.Body.Text, StringComparison.Ordinal);
        Assert.Contains("(V.3)", help.Body.Text, StringComparison.Ordinal);
        // Goes well past the end on purpose: with 34 pages this is five turns of ten from page 3,
        // which would reach 53, and the panel must stop at 33.
        for (var i = 0; i < help.PageCount / 10 + 2; i++) g.Press("Turn", 10);
        Assert.Equal(help.PageCount - 1, help.Page);
        Assert.Equal($"{help.PageCount} / {help.PageCount}", help.PageText.Text);
        g.Press("Close");
        Assert.False(help.Panel.ActiveSelf);
    }

    [Fact]
    public void Switching_the_text_size_with_the_panel_open_pages_the_licences_anew_and_keeps_the_page_within_them()
    {
        // The process id keeps two test runs on one machine from sharing the file.
        var notices = Path.Combine(Path.GetTempPath(), $"tapgame-help-{Environment.ProcessId}.txt");
        File.WriteAllText(notices, string.Join("\n\n", Enumerable.Range(1, 40).Select(i => $"Licence {i}: " + string.Concat(Enumerable.Repeat("words to read ", 20)))));
        try
        {
            var g = TestGame.Playing();
            var help = g.Get<HelpPanel>();
            help.NoticesFile = notices;
            help.Open();
            // A step as large as the page count overshoots from any page, so the panel stands on
            // its last page when the size changes.
            help.Turn(help.PageCount);
            var before = help.PageCount;
            g.Get<ComfortControls>().ToggleLargerText();
            g.Wait(1.0 / 60);
            // Larger letters leave less room on a page, so the same text needs more pages.
            Assert.True(help.PageCount > before);
            g.Get<ComfortControls>().ToggleLargerText();
            g.Wait(1.0 / 60);
            // Back at the first size, the count returns and the page is the last one again, with
            // the counter's text to match.
            Assert.Equal((before, before - 1, $"{before} / {before}"), (help.PageCount, help.Page, help.PageText.Text));
        }
        finally { File.Delete(notices); }
    }

    // The licences run to hundreds of pages: a counter of three digits a side must stay on one line between the
    // pager's buttons, at either text size.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_page_counter_of_hundreds_of_pages_fits_between_the_buttons_on_one_line(bool larger)
    {
        var page = TestGame.Playing().Get<HelpPanel>().PageText;
        using var measure = new TapGame.Desktop.Rendering.FontTextMeasure(Path.Combine(AppContext.BaseDirectory, "assets"));
        var size = page.FontSize * (larger ? TapGame.Platform.Runtime.Comfort.LargerTextScale : 1);
        // Measured without a width limit, the text cannot wrap, so the result is the full width to
        // hold against the box.
        var line = measure.Measure("888 / 888", size, page.Bold, float.MaxValue, breakWords: false);
        Assert.True(line.Width <= page.LocalRect.Width, $"{line.Width} wide in a box of {page.LocalRect.Width}");
    }

    [Fact]
    public void A_notices_text_is_cut_into_pages_of_whole_lines_without_blank_tops()
    {
        // With three lines a page, A and B are followed by a blank that is dropped from the page's
        // end; the other blanks, the one of spaces included, are skipped so that C and E start
        // their pages.
        var text = "A\r\nB\n\n\nC\nD\n\n  \nE";
        Assert.Equal(["A\nB", "C\nD", "E"], HelpPanel.Paginate(text, lines: 3, width: 10));
        // A line of 25 characters takes three of the page's lines at 10 a line.
        Assert.Equal(["A", new string('x', 25), "B"], HelpPanel.Paginate("A\n" + new string('x', 25) + "\nB", lines: 3, width: 10));
        // A text of blank lines only gives no pages at all, not one empty page.
        Assert.Empty(HelpPanel.Paginate("\n\n", lines: 3, width: 10));
    }

    [Fact]
    public void A_notices_text_wrapped_for_a_wider_screen_is_joined_into_paragraphs_and_its_rules_made_short()
    {
        var text = "Licence\n" + new string('=', 100) + "\nPermission is hereby granted, free of charge, to any\nperson obtaining a copy of this software.\n\n  1. first item of a list long enough to be wrapped\n  2. second";
        // At 40 characters the joined paragraph takes three lines, so with the title and the rule
        // the first page holds five of its six. The first list item needs two and moves to the
        // next page whole. Indented items are not joined to one another.
        Assert.Equal(
            [$"Licence\n{HelpPanel.ShortRule}\nPermission is hereby granted, free of charge, to any person obtaining a copy of this software.", "  1. first item of a list long enough to be wrapped\n  2. second"],
            HelpPanel.Paginate(text, lines: 6, width: 40));
        // A paragraph longer than what is left of a page goes on over the next, broken between words.
        var pages = HelpPanel.Paginate(text, lines: 3, width: 40);
        // The title and the rule leave one line. "Permission is hereby granted, free of" is 37
        // characters, and "charge," would pass 40, so the break falls there.
        Assert.Equal($"Licence\n{HelpPanel.ShortRule}\nPermission is hereby granted, free of", pages[0]);
        Assert.Equal("charge, to any person obtaining a copy of this software.", pages[1]);
    }
}
