/*
 * Checks what a tap does to the counter, the floating texts, the glow and the saved money, and how
 * the sparkle comes and goes. Each test builds its own TestGame, presses "Click" through the
 * runtime's press rule and moves a virtual clock with Wait, so nothing sleeps and timings are
 * exact to a frame. Wait rounds to whole frames of 1/60 s, which is why checks sit a little past a
 * deadline: 0.85 s is 51 frames, while a text hides after 0.8 s, or 48.
 */
namespace TapGame.Tests;

public class TapTests
{
    /// <summary>
    /// The tier is the number of digits less one, held at 5: 999 gives 2, 12.345 gives 4, and seven
    /// digits or ten still give 5. A negative amount stays at tier 0 and gets no dots.
    /// </summary>
    [Theory]
    [InlineData(999, "999$", 2)]
    [InlineData(1_000, "1.000$", 3)]
    [InlineData(12_345, "12.345$", 4)]
    [InlineData(123_456, "123.456$", 5)]
    [InlineData(1_000_000, "1.000.000$", 5)]
    [InlineData(int.MaxValue, "2.147.483.647$", 5)]
    [InlineData(-5_000, "-5000$", 0)]
    [InlineData(9, "9$", 0)]
    [InlineData(10, "10$", 1)]
    [InlineData(99_999, "99.999$", 4)]
    public void The_counter_shows_dotted_money_and_one_tier(int money, string text, int tier)
    {
        Assert.Equal(text, MoneyText.Dotted(money));
        var g = TestGame.Playing();
        g.Record.Money = money;
        g.Get<Clicker>().TextConvert();
        g.Get<Clicker>().UpdateLUM();
        Assert.Equal(text, g.Get<Clicker>().MoneyInGame.Text);
        // Comparing the whole sequence checks that there are six entries and that the expected one
        // alone is active.
        Assert.Equal(Enumerable.Range(0, 6).Select(i => i == tier), g.Get<Clicker>().LUM.Select(l => l.ActiveSelf));
    }

    [Fact]
    public void A_returning_players_tier_shows_before_the_first_tap()
    {
        // No press comes before the check, so the tier must follow from the stored 5.000 alone:
        // four digits, tier 3.
        var g = new TestGame(TestGame.ReturningStore(keys: ("BrawlMoney", 5_000)));
        g.Wait(0.1);
        Assert.Equal(Enumerable.Range(0, 6).Select(i => i == 3), g.Get<Clicker>().LUM.Select(l => l.ActiveSelf));
    }

    [Fact]
    public void Floating_texts_and_the_sparkle_land_across_the_width()
    {
        var g = TestGame.Playing();
        var clicker = g.Get<Clicker>();
        // Eight taps use each of the eight text slots once, so every position compared comes from
        // a tap.
        for (var i = 0; i < 8; i++) g.Press("Click");
        Assert.True(clicker.animtextobj.Select(t => t.Position.X).Distinct().Count() > 4);
        var sparkles = new HashSet<float>();
        // A minute of frames. A showing and its pause last at most about 7 s together, so there is
        // time for some eight showings.
        for (var frame = 0; frame < 60 * 60; frame++)
        {
            g.Wait(1.0 / 60);
            if (clicker.bgblicks.ActiveSelf) sparkles.Add(clicker.bgblicks.Position.X);
        }
        Assert.True(sparkles.Count > 4, $"{sparkles.Count} places");
    }

    [Fact]
    public void Every_fiftieth_tap_saves_and_a_tap_at_the_limit_stays_there()
    {
        var g = TestGame.Playing();
        for (var i = 0; i < 49; i++) g.Press("Click");
        // The record already holds 49 here; the store must not have it until the fiftieth tap.
        Assert.Equal(0, g.Store.GetInt("BrawlMoney"));
        g.Press("Click");
        Assert.Equal(50, g.Store.GetInt("BrawlMoney"));
        for (var i = 0; i < 50; i++) g.Press("Click");
        Assert.Equal(100, g.Store.GetInt("BrawlMoney"));
        // One below the limit with clickGem at 5, a plain sum would wrap to a negative number; the
        // tap must stop at int.MaxValue.
        g.Record.Money = int.MaxValue - 1;
        g.Record.clickGem = 5;
        g.Press("Click");
        Assert.Equal(int.MaxValue, g.Record.Money);
    }

    [Fact]
    public void Tap_text_slots_cycle_and_an_early_reuse_is_hidden_by_the_earlier_task()
    {
        var g = TestGame.Playing();
        var clicker = g.Get<Clicker>();
        var slots = new List<int>();
        for (var i = 0; i < 9; i++) { g.Press("Click"); slots.Add(clicker.clicktxt); }
        // clicktxt counts from 1 while animtextobj counts from 0, so slot 1 is animtextobj[0], and
        // the ninth tap takes it again.
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 1], slots);
        var first = clicker.animtextobj[0];
        Assert.True(first.ActiveSelf);
        var (x, y) = (first.Position.X, first.Position.Y);
        Assert.InRange(x, -0.6501f, 0.6501f);
        Assert.InRange(y, -1.2001f, -0.6299f);
        Assert.InRange(first.Scale.X, 0.7f, 1.0f);
        g.Wait(0.85);
        Assert.All(clicker.animtextobj, o => Assert.False(o.ActiveSelf));
    }

    [Fact]
    public void Every_tap_on_a_slot_hides_it_on_time_however_many_wait_for_it()
    {
        var g = TestGame.Playing();
        var slot = g.Get<Clicker>().animtextobj[0];
        // Rounds of eight bring the cycle back to slot 1, so the taps 1, 9 and 17 all land on the
        // slot watched here.
        void Taps(int n) { for (var i = 0; i < n; i++) g.Press("Click"); }
        Taps(8);                          // t 0: slot 1 shown, hidden at 0.8
        g.Wait(0.5);
        Taps(8);                          // t 0.5: slot 1 shown again, the taps of 0 still hide it at 0.8
        g.Wait(0.32);
        Assert.False(slot.ActiveSelf);
        g.Wait(0.18);
        Taps(1);                          // t 1.0: shown once more, until the taps of 0.5 hide it at 1.3
        Assert.True(slot.ActiveSelf);
        g.Wait(0.25);
        Assert.True(slot.ActiveSelf);
        g.Wait(0.07);
        Assert.False(slot.ActiveSelf);
    }

    [Fact]
    public void A_hundred_thousand_taps_in_one_frame_keep_a_task_per_slot_and_are_all_undone()
    {
        var g = TestGame.Playing();
        var clicker = g.Get<Clicker>();
        var resting = clicker.RotateSpeed;
        g.Press("Click");
        // Counted after the first tap, so slot 1 already has its task; the other seven slots add
        // one each and later taps add none.
        var tasks = g.Scene.Tasks.Count;
        for (var i = 0; i < 100_000; i++) g.Press("Click");
        Assert.Equal(tasks + 7, g.Scene.Tasks.Count);
        Assert.Equal(resting - 15 * 100_001, clicker.RotateSpeed);
        g.Wait(0.85);
        Assert.Equal(resting, clicker.RotateSpeed);
        Assert.All(clicker.animtextobj, o => Assert.False(o.ActiveSelf));
        // The tasks stay in the scene after their work is done, so the count must not drop either.
        Assert.Equal(tasks + 7, g.Scene.Tasks.Count);
    }

    [Fact]
    public void Taps_slow_the_glow_by_fifteen_each_for_point_six_seconds()
    {
        var g = TestGame.Playing();
        var clicker = g.Get<Clicker>();
        var resting = clicker.RotateSpeed;
        g.Press("Click");
        g.Wait(0.1);
        g.Press("Click");
        g.Press("Click");
        Assert.Equal(resting - 45, clicker.RotateSpeed);
        // Now 0.65 s after the first tap: its 15 is given back, while the two taps made at 0.1 s
        // hold theirs until 0.7 s.
        g.Wait(0.55);
        Assert.Equal(resting - 30, clicker.RotateSpeed);
        g.Wait(0.1);
        Assert.Equal(resting, clicker.RotateSpeed);
        var before = clicker.mainBlick.Rotation;
        g.Wait(1);
        // RotateSpeed is the rotation gained in a second, compared to one decimal.
        Assert.Equal(resting, clicker.mainBlick.Rotation - before, 1);
    }

    [Fact]
    public void The_sparkle_shows_three_seconds_at_a_time_with_pauses_of_one_point_six_to_four()
    {
        var g = new TestGame(seed: 7);
        var sparkle = g.Get<Clicker>().bgblicks;
        var runs = new List<(bool Shown, int Frames)>();
        var shown = sparkle.ActiveSelf;
        var frames = 0;
        // An hour of game time. Even if every pause took the full 4 s, a cycle of 7 s would give
        // over 1000 runs, so the count below does not hang on the seed.
        for (var i = 0; i < 60 * 3600; i++)
        {
            g.Wait(1.0 / 60);
            // The frame that differs closes the run and counts as the first of the next, which
            // therefore starts at 1.
            if (sparkle.ActiveSelf == shown) { frames++; continue; }
            runs.Add((shown, frames));
            (shown, frames) = (sparkle.ActiveSelf, 1);
        }
        Assert.True(runs.Count > 1000);
        // The first run is skipped because it begins with the scene and not with a change. The
        // limits are 180 frames shown and 96 to 240 hidden, with one frame of slack.
        Assert.All(runs.Skip(1).Where(r => r.Shown), r => Assert.InRange(r.Frames, 179, 181));
        Assert.All(runs.Skip(1).Where(r => !r.Shown), r => Assert.InRange(r.Frames, 95, 241));
    }
}
