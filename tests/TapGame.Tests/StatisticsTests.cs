/*
 * Checks how play is counted in PlayStatistics and how the counts reach storage. Most tests drive
 * a TestGame through button presses and frames and then read a count by statistic and game number;
 * others call PlayStatistics directly over MemoryPreferences. Counts are held in memory first and
 * written later under keys such as stats.2.Taps, in a store apart from the one that holds the
 * record. Tests that look at a file therefore flush its SqlitePreferences before reading it with
 * StoredFile.
 */
using Microsoft.Extensions.Logging.Abstractions;
using TapGame.Platform.Contracts;
using TapGame.Platform.Doubles;
using TapGame.Platform.Services;

namespace TapGame.Tests;

public class StatisticsTests
{
    private const double Frame = 1.0 / 60;

    private static long Stat(TestGame g, Statistic s, int game = 2) => g.Services.Statistics.Get(s, game);

    [Fact]
    public void Each_event_is_counted_where_it_happens_and_money_earned_is_never_the_balance()
    {
        var g = TestGame.Playing(game: 2);
        var extras = (MemoryPreferences)g.Services.Extras;
        g.Record.clickGem = 100;
        for (var i = 0; i < 3; i++) g.Press("Click");
        // The million is put straight into the balance, so it must not count as earned. It pays
        // for one purchase but not for a second.
        g.Record.Money = 1_000_000;
        g.Get<Shop>().BuyResourse();
        g.Get<Shop>().BuyResourse(); // refused: no money, nothing counted
        var ads = g.Get<RewardedAds>();
        ads.NumberBttn = 3;
        g.Ui.RewardMoneyAds = 500;
        // Both calls report the same ad, but only the completed showing pays the 500 and counts as
        // watched; the skipped one must leave both numbers alone.
        ads.OnShowComplete(ads.adID, ShowCompletionState.Completed);
        ads.OnShowComplete(ads.adID, ShowCompletionState.Skipped);
        g.Ui.PresentMoneyAds = 40;
        g.Ui.GivePresentMoney();

        Assert.Equal(3, Stat(g, Statistic.Taps));
        // Three taps at 100, one reward of 500 and one present of 40 make 840. Neither the million
        // set above nor the price paid in the shop changes this sum.
        Assert.Equal(300 + 500 + 40, Stat(g, Statistic.MoneyEarned));
        Assert.Equal(1, Stat(g, Statistic.ResourcesBought));
        Assert.Equal(1, Stat(g, Statistic.VideosWatched));
        Assert.Equal((1, 1), (Stat(g, Statistic.VideoBonusesTaken), Stat(g, Statistic.PresentsTaken)));
        Assert.Equal(0, Stat(g, Statistic.Taps, game: 1));
        // The record's own keys are what they would be without the statistics.
        Assert.Equal(3, extras.GetInt("stats.2.Taps"));
        Assert.Equal(0, g.Store.GetInt("stats.2.Taps"));
    }

    [Fact]
    public void A_tap_on_a_full_balance_counts_the_tap_but_no_money()
    {
        var g = TestGame.Playing(game: 2);
        // There is room for 1 more before int.MaxValue. The first tap is worth 10 but gains only
        // that 1, the second gains nothing, and both still count as taps.
        g.Record.Money = int.MaxValue - 1;
        g.Record.clickGem = 10;
        g.Press("Click");
        g.Press("Click");
        Assert.Equal((2, 1), (Stat(g, Statistic.Taps), Stat(g, Statistic.MoneyEarned)));
    }

    [Fact]
    public void The_best_second_is_the_most_taps_within_any_one_second()
    {
        var g = TestGame.Playing(game: 2);
        // Seven taps a frame apart, a pause, then taps 0.2 s apart: five of those fit in one second.
        for (var i = 0; i < 7; i++)
        {
            // The press comes before the frame, so the seven taps span six frames, or 0.1 s, and
            // all fall in one second.
            g.Press("Click");
            g.Runtime.RunFrame(Frame);
        }
        g.Wait(2);
        Assert.Equal(7, Stat(g, Statistic.BestTapsPerSecond));
        for (var i = 0; i < 12; i++)
        {
            g.Press("Click");
            g.Wait(0.2);
        }
        // The slower taps reach only five in a second, and a lower figure must not replace the
        // best of 7.
        Assert.Equal(7, Stat(g, Statistic.BestTapsPerSecond));
        for (var i = 0; i < 10; i++)
        {
            g.Press("Click");
            g.Wait(0.1);
        }
        // Ten taps 0.1 s apart span 0.9 s. The last of the slower taps came 0.2 s before the first
        // of them, so no single second holds an eleventh.
        Assert.Equal(10, Stat(g, Statistic.BestTapsPerSecond));
    }

    [Theory]
    [InlineData(1, 600, 600)] // one frame of many taps
    [InlineData(180, 1, 180)] // fast taps, each in a frame of its own
    [InlineData(2000, 1, 2000)] // more frames with taps in a second than entries kept
    [InlineData(1, 1_000_000, 1_000_000)]
    public void The_best_second_counts_every_tap_however_many_come_in_it(int frames, int tapsPerFrame, long best)
    {
        var statistics = new PlayStatistics(new MemoryPreferences());
        // The times start at 10 and stay below 10.999, so all taps belong to one second and the
        // best must equal frames times tapsPerFrame. With 180 frames they lie 0.00555 s apart.
        for (var f = 0; f < frames; f++)
            for (var t = 0; t < tapsPerFrame; t++)
                statistics.Tap(game: 1, gained: 1, now: 10 + f * (0.999 / frames));
        Assert.Equal(best, statistics.Get(Statistic.BestTapsPerSecond, 1));
    }

    [Fact]
    public void Money_earned_past_the_32_bit_range_is_kept_whole()
    {
        var stats = new PlayStatistics(new MemoryPreferences());
        // Three gains of 2,147,483,647 and one of 5 make 6,442,450,946, more than a 32-bit sum can
        // hold. The amount given in one call is still within int; only the running total has to be
        // wider.
        for (var i = 0; i < 3; i++) stats.Earned(4, int.MaxValue);
        stats.Earned(4, 5);
        Assert.Equal(3L * int.MaxValue + 5, stats.Get(Statistic.MoneyEarned, 4));
        Assert.Equal(3L * int.MaxValue + 5, stats.Total(Statistic.MoneyEarned));
        Assert.Equal("6.44B", LargeNumbers.Abbreviated(stats.Total(Statistic.MoneyEarned)));
    }

    /// <summary>
    /// Figures are cut, not rounded: 1,999 gives 1.99K where rounding would give 2.00K. The
    /// decimals shrink as the whole part grows, as in 1.99K, 12.3K and 123M.
    /// </summary>
    [Theory]
    [InlineData(999, "999")]
    [InlineData(1_999, "1.99K")]
    [InlineData(12_345, "12.3K")]
    [InlineData(123_456_789, "123M")]
    [InlineData(2_147_483_647, "2.14B")]
    public void Large_counts_are_cut_to_three_figures_like_the_shop_labels(long n, string shown) =>
        Assert.Equal(shown, LargeNumbers.Abbreviated(n));

    [Fact]
    public void Play_time_is_written_every_ten_seconds_and_at_the_close_and_lasts_a_restart()
    {
        var dir = Directory.CreateTempSubdirectory("tapgame-stats-");
        try
        {
            var path = Path.Combine(dir.FullName, "extras.db");
            var log = new DebugLog(NullLogger.Instance);
            using (var store = new SqlitePreferences(Path.Combine(dir.FullName, "preferences.db"), log))
            using (var extras = new SqlitePreferences(path, log))
            {
                var g = TestGame.WithExtras(store, extras);
                g.PlayFirstRun(game: 3);
                g.Press("Click");
                g.Wait(25);
                Assert.True(extras.Flush());
                // More than 25 s have been played, but the file holds only the 20 of the last
                // ten-second write. Quit then writes the rest, which brings it to 28.
                Assert.Equal(20, StoredFile.Read(path)["stats.3.SecondsPlayed"]);
                g.Runtime.Quit();
                Assert.True(extras.Flush());
                Assert.Equal(28, StoredFile.Read(path)["stats.3.SecondsPlayed"]);
                // The record's file holds none of it.
                Assert.DoesNotContain(StoredFile.Read(Path.Combine(dir.FullName, "preferences.db")).Keys,
                    k => k.StartsWith("stats.", StringComparison.Ordinal));
            }
            // The first stores are closed by now, so this one can know the counts only from the
            // file.
            using (var extras = new SqlitePreferences(path, log))
            {
                var again = new PlayStatistics(extras);
                Assert.Equal((1, 28), (again.Get(Statistic.Taps, 3), again.Get(Statistic.SecondsPlayed, 3)));
            }
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void While_the_player_taps_a_kill_loses_at_most_half_a_second_of_statistics_and_a_close_loses_none()
    {
        using var dir = new StoredFile("stats-kill");
        var path = Path.Combine(dir.Folder, "extras.db");
        var log = new DebugLog(NullLogger.Instance);
        using var store = new SqlitePreferences(dir.Path, log);
        using var extras = new SqlitePreferences(path, log);
        var g = TestGame.WithExtras(store, extras);
        g.PlayFirstRun(game: 3);
        var stats = g.Services.Statistics;
        // Twenty taps a second for two seconds: fewer than a progress save's fifty, so only the statistics' own
        // writes reach the file. After every frame the file is read as a kill would leave it.
        var tapsAt = new List<double>();
        var stored = new HashSet<long>();
        for (var frame = 0; frame < 120; frame++)
        {
            // A tap every third frame at 60 frames a second makes 20 a second, and 40 over the 120
            // frames. The time is noted before the frame moves the clock on.
            if (frame % 3 == 0)
            {
                g.Press("Click");
                tapsAt.Add(g.Runtime.Clock.Time);
            }
            g.Runtime.RunFrame(Frame);
            Assert.True(extras.Flush());
            var onDisk = StoredFile.Read(path).GetValueOrDefault("stats.3.Taps");
            // Despite its name, lost counts the taps that must already be on disk: those older
            // than WriteEvery plus one frame. The extra frame is allowed because a write that
            // falls due can only happen when a frame runs.
            var lost = tapsAt.Where(t => t < g.Runtime.Clock.Time - PlayStatistics.WriteEvery - Frame).Count();
            Assert.True(onDisk >= lost, $"{onDisk} taps on disk at {g.Runtime.Clock.Time:0.000} s, {lost} made half a second before");
            stored.Add(onDisk);
        }
        // Not a write each frame with taps: one each half second at most.
        Assert.InRange(stored.Count, 2, 2 / PlayStatistics.WriteEvery + 2);

        g.Runtime.Quit();
        Assert.True(extras.Flush());
        var closed = StoredFile.Read(path);
        Assert.Equal((40L, 40L), (closed["stats.3.Taps"], stats.Get(Statistic.Taps, 3)));
        Assert.Equal(stats.Get(Statistic.MoneyEarned, 3), closed["stats.3.MoneyEarned"]);
        Assert.Equal(stats.Get(Statistic.BestTapsPerSecond, 3), closed["stats.3.BestTapsPerSecond"]);
    }

    [Fact]
    public void A_progress_save_carries_the_statistics_held_so_far()
    {
        var g = TestGame.Playing(game: 2);
        var extras = (MemoryPreferences)g.Services.Extras;
        // One tap short of a progress save, and with only a single frame run, the counts are still
        // in memory alone. The next tap brings on the save, and the statistics must go with it
        // without another frame.
        for (var i = 0; i < Clicker.TapsPerSave - 1; i++) g.Press("Click");
        g.Runtime.RunFrame(Frame);
        Assert.Equal(0, extras.GetInt("stats.2.Taps"));
        g.Press("Click");
        Assert.Equal(Clicker.TapsPerSave, extras.GetInt("stats.2.Taps"));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void Both_developer_wipes_clear_the_statistics(int devButton)
    {
        var g = TestGame.Playing(game: 2);
        g.Press("Click");
        // A positive number goes through the developer button; -1 stands for the other way, the
        // Reset flag on the record. The frame afterwards gives the game a chance to act on the
        // flag before the checks.
        if (devButton > 0) g.Ui.DevelButton(devButton);
        else g.Record.Reset = true;
        g.Runtime.RunFrame(Frame);
        Assert.Equal((0, 0), (g.Services.Extras.GetInt("stats.2.Taps"), g.Services.Extras.GetInt("ach.taps.1")));
        // The counts in memory must be cleared along with the stored keys, or the next write would
        // bring the old tap back.
        Assert.Equal(0, g.Services.Statistics.Total(Statistic.Taps));
    }

    [Fact]
    public void The_panel_shows_the_game_on_screen_then_all_four_in_the_players_language()
    {
        var g = TestGame.Playing(language: 4, game: 2);
        // This tap goes to game 1 so that the two scopes differ: the panel opens on game 2 with 1,
        // and ToggleScope turns that into the sum, 2.
        g.Services.Statistics.Count(Statistic.Taps, 1);
        g.Press("Click");
        g.Press("ButtonFunctions", 2);
        g.Press("Open");
        var panel = g.Get<StatisticsPanel>();
        Assert.True(panel.Panel.ActiveInHierarchy);
        Assert.Equal(("Statistik", "StandOff", "Tipps", "1"), (panel.Title.Text, panel.Heading.Text, panel.Names[0].Text, panel.Values[0].Text));
        g.Press("ToggleScope");
        Assert.Equal(("Alle vier Spiele", "2", "noch nicht"), (panel.Heading.Text, panel.Values[0].Text, panel.Values[7].Text));
        g.Press("Close");
        Assert.False(panel.Panel.ActiveSelf);
        Assert.True(g.Ui.SettingPanel.ActiveInHierarchy);
    }
}
