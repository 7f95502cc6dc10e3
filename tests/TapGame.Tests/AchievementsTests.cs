/*
 * Drives a test game through taps, purchases and panel changes and checks when milestones are
 * reached, how the notice announces them and what the achievements list shows. A test changes a
 * value that a milestone counts, runs at least one frame so the game can see the change, then
 * reads the notice and the scene's celebrations. Starting a game reaches milestones of its own, so
 * tests that watch the notice first wait for those announcements to run out and compare counts
 * with a baseline taken afterwards.
 */
using TapGame.Platform.Doubles;
using TapGame.Platform.Runtime;

namespace TapGame.Tests;

public class AchievementsTests
{
    /// <summary>
    /// Counts only the milestone entries among the celebrations still readable, since other kinds
    /// share the same list.
    /// </summary>
    private static int MilestonesCelebrated(TestGame g)
    {
        var c = g.Scene.Celebrations;
        var n = 0;
        for (var i = 0; i < c.Readable; i++)
            if (c.Latest(i).Kind == Celebration.MilestoneReached) n++;
        return n;
    }

    [Fact]
    public void A_milestone_is_celebrated_once_when_reached_pays_nothing_and_stays_reached_across_a_restart()
    {
        var store = new MemoryPreferences();
        var extras = new MemoryPreferences();
        var g = TestGame.WithExtras(store, extras);
        g.PlayFirstRun(game: 2);
        var panel = g.Get<AchievementsPanel>();
        g.Wait(AchievementsPanel.NoticeSeconds + 0.1); // the game and the language seen come first
        var before = MilestonesCelebrated(g);

        g.Press("Click");
        g.Runtime.RunFrame(1.0 / 60);
        Assert.Equal(("Achievement! The first tap", true), (panel.NoticeText.Text, panel.Notice.ActiveSelf));
        Assert.Equal(before + 1, MilestonesCelebrated(g));
        // The single tap paid 1, so a total of exactly 1 shows that the milestone added nothing.
        Assert.Equal(1, g.Record.Money);
        g.Press("Click");
        g.Wait(AchievementsPanel.NoticeSeconds + 0.1);
        Assert.False(panel.Notice.ActiveSelf);
        Assert.Equal(before + 1, MilestonesCelebrated(g));

        g.Runtime.Quit();
        // The same two stores go into the second game, so what it knows of reached milestones
        // comes from them. Its scene is new, which is why the count below is compared with 0 and
        // not with a baseline.
        var again = TestGame.WithExtras(store, extras);
        again.Wait(5);
        Assert.Equal(0, MilestonesCelebrated(again));
        Assert.False(again.Get<AchievementsPanel>().Notice.ActiveSelf);
        Assert.Equal(1, extras.GetInt("ach.taps.1"));
    }

    [Fact]
    public void Milestones_reached_together_are_announced_one_after_another()
    {
        var g = TestGame.Playing(game: 3);
        g.Wait(AchievementsPanel.NoticeSeconds * 3);
        var panel = g.Get<AchievementsPanel>();
        g.Record.Money = 2_000_000;
        g.Get<Shop>().BuyResourse();
        g.Get<Shop>().CompetedAds1(0);
        // Both milestones are crossed before this one frame runs, so it finds them together and
        // has to queue the second notice behind the first.
        g.Runtime.RunFrame(1.0 / 60);
        Assert.EndsWith("The first resource", panel.NoticeText.Text, StringComparison.Ordinal);
        g.Wait(AchievementsPanel.NoticeSeconds + 0.05);
        Assert.EndsWith("A per-tap video upgrade", panel.NoticeText.Text, StringComparison.Ordinal);
        g.Wait(AchievementsPanel.NoticeSeconds + 0.05);
        Assert.False(panel.Notice.ActiveSelf);
    }

    [Fact]
    public void A_notice_showing_when_a_panel_opens_over_it_hides_whole_and_shows_again_once_it_closes()
    {
        var g = TestGame.Playing(game: 3);
        g.Wait(AchievementsPanel.NoticeSeconds * 3);
        var panel = g.Get<AchievementsPanel>();
        g.Press("Click");
        g.Runtime.RunFrame(1.0 / 60);
        // Taken after the tap's own celebration, so the equal count at the end shows that the
        // returning notice is not celebrated again.
        var before = MilestonesCelebrated(g);
        Assert.True(panel.Notice.ActiveSelf);
        g.Press("ButtonFunctions", 4);
        // Longer than a whole notice: had its time run on while hidden, nothing would be left to
        // show after the panel closes.
        g.Wait(AchievementsPanel.NoticeSeconds + 1);
        Assert.False(panel.Notice.ActiveSelf);
        g.Press("ButtonFunctions", 0);
        // The notice had been up for about one frame before it was hidden, so nearly all its time
        // must remain; half a second is left as margin.
        g.Wait(AchievementsPanel.NoticeSeconds - 0.5);
        Assert.Equal((true, "Achievement! The first tap", before), (panel.Notice.ActiveSelf, panel.NoticeText.Text, MilestonesCelebrated(g)));
    }

    [Fact]
    public void A_milestone_reached_while_a_panel_is_open_is_celebrated_once_it_closes()
    {
        var g = TestGame.Playing(game: 3);
        g.Wait(AchievementsPanel.NoticeSeconds * 3);
        var panel = g.Get<AchievementsPanel>();
        var before = MilestonesCelebrated(g);
        g.Ui.ButtonFunctions(2);
        g.Record.Money = 2_000_000;
        g.Get<Shop>().BuyResourse();
        g.Wait(0.5);
        // The resource milestone is already crossed here, but both the notice and the celebration
        // are held back by the open panel.
        Assert.Equal((false, before), (panel.Notice.ActiveSelf, MilestonesCelebrated(g)));

        g.Ui.SettingPanel.SetActive(false);
        g.Runtime.RunFrame(1.0 / 60);
        Assert.EndsWith("The first resource", panel.NoticeText.Text, StringComparison.Ordinal);
        Assert.Equal(before + 1, MilestonesCelebrated(g));
    }

    [Fact]
    public void The_list_shows_progress_toward_each_and_counts_the_games_and_languages_seen()
    {
        var g = TestGame.Playing(language: 4, game: 4);
        for (var i = 0; i < 150; i++) g.Press("Click");
        g.Ui.ButtonFunctions(30);
        g.Press("ChooseLangInStart", 7);
        g.Press("AcceptLang");
        g.Wait(0.1);
        var panel = g.Get<AchievementsPanel>();
        panel.Open();
        // The panel's text arrays run parallel to All, so a milestone's index there is its row.
        // Single throws if a key is missing or duplicated.
        int Row(string key) => AchievementsPanel.All.Select((m, i) => (m, i)).Single(x => x.m.Key == key).i;
        Assert.Equal("Жетістіктер", panel.Title.Text);
        Assert.Equal(("150 / 1K", "✓"), (panel.Progress[Row("ach.taps.1000")].Text, panel.Progress[Row("ach.game.4")].Text));
        // Starting in language 4 and then accepting 7 makes two of the seven languages seen.
        Assert.Equal(("0 / 1", "2 / 7"), (panel.Progress[Row("ach.game.1")].Text, panel.Progress[Row("ach.languages")].Text));
        Assert.Equal("Бір ойында 500 ресурс", panel.Names[Row("ach.export")].Text);
        Assert.Equal(AchievementsPanel.All.Count, panel.Names.Length);
    }

    // Each changes what one milestone counts, in its own way, and runs the frame that makes the change.
    public static TheoryData<string, string> Crossings => new()
    {
        { "a timed payment while idle", "ach.earned.1000" },
        { "resources in the record alone", "ach.export" },
        { "a count in the store beside the record", "ach.resource" },
    };

    [Theory]
    [MemberData(nameof(Crossings))]
    public void A_milestone_is_reached_in_the_first_frame_that_sees_its_value_cross_the_line(string change, string key)
    {
        var g = TestGame.Playing(game: 3);
        g.Wait(AchievementsPanel.NoticeSeconds * 3);
        var panel = g.Get<AchievementsPanel>();
        var milestone = AchievementsPanel.All.Single(m => m.Key == key);
        switch (change)
        {
            case "a timed payment while idle":
                // The loop below stops at the first payment, so that one payment has to reach the
                // 1,000 line by itself.
                g.Record.PassClick = 1_000;
                g.Ui.StartPassClick();
                // The payment is a timed task, which runs after the frame's checks: the next frame sees it.
                while (g.Record.Money == 0) g.Runtime.RunFrame(1.0 / 60);
                break;
            case "resources in the record alone":
                g.Record.Resourse = Interface.ExportGoal;
                break;
            // Any description not matched above lands here, so a new crossing needs its own case.
            default:
                g.Services.Statistics.Count(Statistic.ResourcesBought, 3);
                break;
        }
        // The value has already crossed the line, yet the milestone is not reached until the next
        // frame checks it.
        Assert.False(panel.IsReached(milestone));
        g.Runtime.RunFrame(1.0 / 60);
        Assert.True(panel.IsReached(milestone), change);
        Assert.Equal((true, "Achievement! " + milestone.NameIn(3)), (panel.Notice.ActiveSelf, panel.NoticeText.Text));
    }
}
