/*
 * Checks the two bonus offers, the video bonus and the free present: how an amount is worked out
 * from the player's money, what paying it changes, and when the offer buttons may appear. Each
 * test starts a fresh game, sets money or button states directly and sends numbered commands.
 * Command 5 works out the video bonus and 6 the present; GiveBonusMoneyAds or command 37 then pays
 * it. The amount waits in RewardMoneyAds or PresentMoneyAds between the two steps, so the offer
 * has to come before the payment. The timer tests move the game clock with Wait.
 */
namespace TapGame.Tests;

public class BonusTests
{
    /// <summary>
    /// The first log line is the money times 5, and more digits are cleared as it grows: 913 gives
    /// 4565, level 1, cleared to 4000; 91,357 gives 456,785, level 3, cleared to 450,000. A product
    /// under 100 is kept whole with no level line (19 gives 95), and a negative one offers 0.
    /// 1,000,000,000 times 5 does not fit an int, so it is held at 2,147,483,647 and then cleared
    /// to 2,147,000,000.
    /// </summary>
    [Theory]
    [InlineData(69, 300, "300", new[] { "345", "Уровень 0", "Подарочная сумма - 300" })]
    [InlineData(20, 100, "100", new[] { "100", "Уровень 0", "Подарочная сумма - 100" })]
    [InlineData(199, 900, "900", new[] { "995", "Уровень 0", "Подарочная сумма - 900" })]
    [InlineData(200, 1_000, "1.000", new[] { "1000", "Уровень 1", "Подарочная сумма - 1000" })]
    [InlineData(913, 4_000, "4.000", new[] { "4565", "Уровень 1", "Подарочная сумма - 4000" })]
    [InlineData(1_999, 9_000, "9.000", new[] { "9995", "Уровень 1", "Подарочная сумма - 9000" })]
    [InlineData(9_135, 40_000, "40.000", new[] { "45675", "Уровень 2", "Подарочная сумма - 40000" })]
    [InlineData(91_357, 450_000, "450.000", new[] { "456785", "Уровень 3", "Подарочная сумма - 450000" })]
    [InlineData(913_578, 4_560_000, "4.560.000", new[] { "4567890", "Уровень 4", "Подарочная сумма - 4560000" })]
    [InlineData(9_135_782, 45_670_000, "45.670.000", new[] { "45678910", "Уровень 5", "Подарочная сумма - 45670000" })]
    [InlineData(19_999_999, 99_990_000, "99.990.000", new[] { "99999995", "Уровень 5", "Подарочная сумма - 99990000" })]
    [InlineData(20_000_000, 100_000_000, "100.000.000", new[] { "100000000", "Уровень 6", "Подарочная сумма - 100000000" })]
    [InlineData(91_357_824, 456_000_000, "456.000.000", new[] { "456789120", "Уровень 6", "Подарочная сумма - 456000000" })]
    [InlineData(200_000_000, 1_000_000_000, "1.000.000.000", new[] { "1000000000", "Уровень 6", "Подарочная сумма - 1000000000" })]
    [InlineData(19, 95, "95", new[] { "95", "Подарочная сумма - 95" })]
    [InlineData(-20, 0, "0", new[] { "-100", "Подарочная сумма - 0" })]
    [InlineData(1_000_000_000, 2_147_000_000, "2.147.000.000", new[] { "2147483647", "Уровень 6", "Подарочная сумма - 2147000000" })]
    public void The_video_bonus_clears_low_digits_by_tier(int money, int amount, string shown, string[] lines)
    {
        var g = TestGame.Playing();
        // Lines logged while the game started are skipped below, so the comparison sees only the
        // offer's own lines, in order.
        var before = g.Log.Lines.Count;
        g.Record.Money = money;
        g.Ui.ButtonFunctions(5);
        Assert.True(g.Ui.DearMoneyPanel.ActiveSelf);
        Assert.Equal((amount, shown + "$", "+" + shown + "$"), (g.Ui.RewardMoneyAds, g.Ui.BonusMoneyText.Text, g.Ui.Summ2));
        Assert.Equal(lines, g.Log.Lines.Skip(before));
    }

    /// <summary>
    /// 2283 times 2 is 4566, cleared to 4000, and 2283 + 4000 leaves 6283.
    /// </summary>
    [Fact]
    public void The_present_pays_twice_the_money_cleared_and_saves()
    {
        var g = TestGame.Playing();
        g.Record.Money = 2_283;
        // Shown by hand, so that the check below that payment hides the button can fail.
        g.Ui.BonusFreeBttn.SetActive(true);
        g.Press("ButtonFunctions", 6);
        Assert.Equal(("+4.000$", 4_000), (g.Ui.BonusPresentMoneyText.Text, g.Ui.PresentMoneyAds));
        Assert.DoesNotContain(g.Log.Lines, l => l.StartsWith("Уровень", StringComparison.Ordinal));
        g.Press("ButtonFunctions", 37);
        Assert.Equal(6_283, g.Record.Money);
        Assert.Equal((6_283, "6.283$"), (g.Store.GetInt("BrawlMoney"), g.Get<Shop>().MoneyInShop.Text));
        Assert.False(g.Ui.PresentPanel.ActiveSelf);
        Assert.False(g.Ui.BonusFreeBttn.ActiveSelf);
        Assert.Equal(("+4.000$", true), (g.Ui.VisualBonusText.Text, g.Ui.VisualBonusMoney.ActiveSelf));
        g.Wait(2.05);
        Assert.False(g.Ui.VisualBonusMoney.ActiveSelf);
    }

    [Fact]
    public void A_second_video_bonus_without_a_new_offer_pays_the_stored_amount_again()
    {
        var g = TestGame.Playing();
        g.Record.Money = 69;
        g.Ui.BonusAdsBttn.SetActive(true);
        g.Ui.ButtonFunctions(5);
        g.Ui.GiveBonusMoneyAds();
        Assert.Equal(("+300$", true, false), (g.Ui.VisualBonusText.Text, g.Ui.VisualBonusMoney.ActiveSelf, g.Ui.BonusAdsBttn.ActiveSelf));
        // The first payment leaves RewardMoneyAds as it was, so this call adds the same 300
        // without another command 5: 69 + 300 + 300 = 669.
        g.Ui.GiveBonusMoneyAds();
        Assert.Equal(669, g.Record.Money);
        // Paid into the store and onto the shop's money label, not only into the record in memory.
        Assert.Equal((669, "669$"), (g.Store.GetInt("BrawlMoney"), g.Get<Shop>().MoneyInShop.Text));
        Assert.Equal(2, g.Get<Sounds>().Succes.Plays);
        Assert.False(g.Ui.DearMoneyPanel.ActiveSelf);
    }

    [Fact]
    public void Offer_buttons_never_show_together_and_skip_with_their_lines()
    {
        var g = TestGame.Playing();
        var ui = g.Ui;
        var shownAt = new List<(double, string)>();
        // Four hours of game time in steps of a tenth of a second.
        for (var t = 0; t < 4 * 3600 * 10; t++)
        {
            // Read before the step, so that only a change from hidden to shown is recorded, not
            // each step a button stays up.
            var ads = ui.BonusAdsBttn.ActiveSelf;
            var free = ui.BonusFreeBttn.ActiveSelf;
            g.Wait(0.1);
            Assert.False(ui.BonusAdsBttn.ActiveSelf && ui.BonusFreeBttn.ActiveSelf);
            if (!ads && ui.BonusAdsBttn.ActiveSelf) shownAt.Add((g.Runtime.Clock.Time, "ads"));
            if (!free && ui.BonusFreeBttn.ActiveSelf) shownAt.Add((g.Runtime.Clock.Time, "free"));
            // A player who takes an offer after a while lets the other one come.
            if (ui.BonusFreeBttn.ActiveSelf && t % 900 == 0) ui.BonusFreeBttn.SetActive(false);
            // Step 450 of each 900 is 45 seconds away from the step that hides the free button, so
            // the two offers are not taken together.
            if (ui.BonusAdsBttn.ActiveSelf && t % 900 == 450) ui.ButtonFunctions(36);
        }
        Assert.Contains(shownAt, s => s.Item2 == "ads");
        Assert.Contains(shownAt, s => s.Item2 == "free");
    }

    [Fact]
    public void An_offer_left_on_screen_makes_both_timers_skip_with_their_lines()
    {
        var g = TestGame.Playing();
        g.Ui.BonusFreeBttn.SetActive(true);
        // Ten minutes is long enough for both timers to come round and find the free button up;
        // that one button holds back either offer.
        g.Wait(600);
        Assert.Contains("Активная кнопка видеопредложения, пропуск цикла", g.Log.Lines);
        Assert.Contains("Активная повторная кнопка бонуса, пропуск цикла", g.Log.Lines);
        Assert.False(g.Ui.BonusAdsBttn.ActiveSelf);
    }

    [Fact]
    public void The_video_offer_blocks_its_command_for_two_point_two_seconds()
    {
        var g = TestGame.Playing();
        g.Wait(600);
        var ui = g.Ui;
        ui.BonusFreeBttn.SetActive(false);
        ui.BonusAdsBttn.SetActive(false);
        // Goes frame by frame to stop as soon as the video offer appears, because the block is
        // counted from there. The free button is hidden after each frame, since left up it would
        // make the video timer skip.
        while (!ui.BonusAdsBttn.ActiveSelf) { g.Wait(1.0 / 60); ui.BonusFreeBttn.SetActive(false); }
        ui.ButtonFunctions(5);
        Assert.False(ui.DearMoneyPanel.ActiveSelf);
        // Just past the 2.2 seconds, with about three frames to spare.
        g.Wait(2.25);
        ui.ButtonFunctions(5);
        Assert.True(ui.DearMoneyPanel.ActiveSelf);
    }
}
