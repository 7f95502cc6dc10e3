/*
 * Runs the shop inside a test game: a test sets money or another field on the record, calls a Shop
 * method directly, then reads the record, the label texts and the saved keys. TestGame.Playing()
 * gives the state the numbers start from: no money, a price of 500, one per tap and level 0.
 * Labels and lock icons are drawn from the record, so a test that writes the record itself must go
 * through UpdateValue, or a Shop method that redraws, before it reads them. The two arithmetic
 * tests need no game.
 */
namespace TapGame.Tests;

public class ShopTests
{
    [Fact]
    public void Upgrade_prices_follow_the_single_precision_product_up_to_the_cap()
    {
        // Starting from 500, a price is the last one times 2.4, rounded: 6,912 gives 16,588.8, so
        // 16,589. The 17th would lead to about 3.49 billion, past int.MaxValue, so the last two
        // entries are the cap, and a capped price stays there.
        int[] expected =
        [
            1_200, 2_880, 6_912, 16_589, 39_814, 95_554, 229_330, 550_392, 1_320_941, 3_170_258, 7_608_620, 18_260_688,
            43_825_652, 105_181_568, 252_435_776, 605_845_888, 1_454_030_208, int.MaxValue, int.MaxValue,
        ];
        var g = TestGame.Playing();
        var record = g.Record;
        var shop = g.Get<Shop>();
        foreach (var price in expected)
        {
            // Refilled before each purchase, which takes the price away; at the cap the money just
            // equals the price and is still enough.
            record.Money = int.MaxValue;
            shop.BuyLevelUp(0);
            Assert.Equal(price, record.price);
        }
        Assert.Equal(1 << 19, record.clickGem);
        Assert.Equal(expected.Length, record.Level);
    }

    [Fact]
    public void The_first_upgrade_saves_the_slot_and_the_shared_price_and_redraws_the_labels()
    {
        var g = TestGame.Playing();
        var shop = g.Get<Shop>();
        g.Record.Money = 700;
        shop.BuyLevelUp(0);
        // 700 less the old price of 500 leaves 200; the new price applies only to the next
        // purchase.
        Assert.Equal((200, 1_200, 2, 1), (g.Record.Money, g.Record.price, g.Record.clickGem, g.Record.Level));
        Assert.Equal("1.200$", shop.priceTxt.Text);
        Assert.Equal("+4$ for CLICK", shop.infoClickBtn.Text);
        Assert.Equal("1 CLICK = 2$", shop.infoMainText.Text);
        Assert.Equal("LvL. 1", shop.levelTxt.Text);
        Assert.Equal(1_200, g.Store.GetInt("price"));
        Assert.Equal((200, 1_200, 2, 1), (g.Store.GetInt("BrawlMoney"), g.Store.GetInt("BrawlPrice"), g.Store.GetInt("BrawlClick"), g.Store.GetInt("BrawlLevel")));
    }

    /// <summary>
    /// 16,777,217 is 2^24 + 1, which a float cannot hold, so it becomes 16,777,216 before doubling.
    /// 3,170,258 times an exact 2.4 would round to 7,608,619; the float product lands on .5 and
    /// goes to the even 7,608,620. Doubling 2^30 passes int.MaxValue by one and is capped.
    /// </summary>
    [Theory]
    [InlineData(3_170_258, 2.4f, 7_608_620)]
    [InlineData(16_777_217, 2.0f, 33_554_432)]
    [InlineData(1_454_030_208, 2.4f, int.MaxValue)]
    [InlineData(1_073_741_824, 2.0f, int.MaxValue)]
    [InlineData(1_491_164_672, 1.6f, int.MaxValue)]
    [InlineData(4, 1.6f, 6)]
    [InlineData(6, 1.6f, 10)]
    public void Rounded_product_is_formed_in_single_precision_and_capped(int value, float factor, int expected) =>
        Assert.Equal(expected, Saturating.RoundedProduct(value, factor));

    [Fact]
    public void Video_tap_upgrades_double_twice_then_grow_by_the_factor_and_passive_income_doubles_to_the_cap()
    {
        // 1 and 2 are doubled; from 4 on the factor is 1.6, rounded: 4 gives 6.4, so 6, and 6
        // gives 9.6, so 10.
        int[] run = [2, 4, 6, 10, 16, 26, 42, 67, 107, 171, 274, 438, 701, 1_122, 1_795];
        var c = 1;
        foreach (var next in run) Assert.Equal(next, c = Shop.VideoClickStep(c));
        // Zero has nothing to double, so the first step is a flat 50. 1,677,721,600 is 50 doubled
        // 25 times, and one more doubling would overflow an int.
        Assert.Equal([50, 100, 200, int.MaxValue], new[] { 0, 50, 100, 1_677_721_600 }.Select(Shop.PassiveIncomeStep));
    }

    /// <summary>
    /// Exactly a million is enough; one less is refused, takes nothing and shows the notice.
    /// </summary>
    [Theory]
    [InlineData(1_000_000, true, 0)]
    [InlineData(999_999, false, 999_999)]
    public void A_resource_costs_a_million(int money, bool bought, int moneyAfter)
    {
        var g = TestGame.Playing();
        g.Record.Money = money;
        g.Get<Shop>().BuyResourse();
        Assert.Equal(moneyAfter, g.Record.Money);
        Assert.Equal(bought ? 1 : 0, g.Record.Resourse);
        Assert.Equal(bought, g.Store.GetInt("BrawlRes") == 1);
        Assert.Equal(!bought, g.Get<Shop>().NoMoneyPanel.ActiveSelf);
        Assert.Equal((bought ? "1" : "0", bought ? "LvL. 1" : "LvL. 0"), (g.Get<Shop>().GemsValueText.Text, g.Get<Shop>().levelTxt.Text));
    }

    [Fact]
    public void Refused_purchases_show_the_notice_until_the_first_one_ends_and_save_nothing()
    {
        var g = TestGame.Playing();
        var shop = g.Get<Shop>();
        var saved = g.Store.Count;
        shop.BuyLevelUp(0);
        g.Wait(1);
        shop.BuyResourse();
        Assert.True(shop.NoMoneyPanel.ActiveSelf);
        Assert.Equal(2, g.Scene.AudioSources["Error"].Plays);
        // Now 2.75 seconds after the first refusal and 1.75 after the second. The notice goes
        // within the next 0.1 second, so the second refusal has not prolonged it.
        g.Wait(1.75);
        Assert.True(shop.NoMoneyPanel.ActiveSelf);
        g.Wait(0.1);
        Assert.False(shop.NoMoneyPanel.ActiveSelf);
        g.Wait(2);
        Assert.False(shop.NoMoneyPanel.ActiveSelf);
        Assert.Equal((0, 500, 0), (g.Record.Money, g.Record.price, g.Record.Level));
        Assert.Equal(saved, g.Store.Count);
    }

    /// <summary>
    /// The shared price is taken only when both keys hold something; if either is zero, the price
    /// falls back to 500.
    /// </summary>
    [Theory]
    [InlineData(2_880, 6_912, 6_912)]
    [InlineData(0, 6_912, 500)]
    [InlineData(0, 0, 500)]
    [InlineData(2_880, 0, 500)]
    public void Loading_settles_the_price_from_the_shared_key(int slotPrice, int sharedPrice, int expected)
    {
        var g = new TestGame(TestGame.ReturningStore(game: 2, keys: [("StandOffPrice", slotPrice), ("price", sharedPrice)]));
        g.Wait(1.0 / 60);
        Assert.Equal(expected, g.Record.price);
        Assert.Equal(NumberForms.Price(expected), g.Get<Shop>().priceTxt.Text);
    }

    /// <summary>
    /// An icon shows while the money is below the cost, a million for [0] and the current price for
    /// [1]; equal money unlocks.
    /// </summary>
    [Theory]
    [InlineData(999_999, 500, true, false)]
    [InlineData(1_000_000, 500, false, false)]
    [InlineData(499, 500, true, true)]
    [InlineData(500, 500, true, false)]
    [InlineData(-5, 500, true, true)]
    public void Lock_icons_follow_the_money_at_the_last_redraw(int money, int price, bool resourceLocked, bool upgradeLocked)
    {
        var g = TestGame.Playing();
        var shop = g.Get<Shop>();
        (g.Record.Money, g.Record.price) = (money, price);
        shop.UpdateValue();
        Assert.Equal(resourceLocked, shop.BlockBttnIco[0].ActiveSelf);
        Assert.Equal(upgradeLocked, shop.BlockBttnIco[1].ActiveSelf);
        Assert.Equal(MoneyText.Dotted(money), shop.MoneyInShop.Text);
    }

    [Fact]
    public void Tap_texts_keep_the_last_text_of_each_scale()
    {
        var g = TestGame.Playing();
        var shop = g.Get<Shop>();
        g.Record.clickGem = 999_999;
        shop.UpdateValue();
        g.Record.clickGem = 1_000_000;
        shop.UpdateValue();
        Assert.All(g.Get<Clicker>().animtext, l => Assert.Equal("+1M", l.Text));
        // 999,999 is cut to 999K, not rounded up to 1M. Each redraw writes only the field of its
        // own scale, so K keeps its old text when the value moves on to millions.
        Assert.Equal(("+999K", "+1M", ""), (shop.K, shop.M, shop.B));
        foreach (var scale in new[] { 1_000, 1_000_000_000 }) { g.Record.clickGem = scale; shop.UpdateValue(); }
        Assert.Equal(("+1K", "+1M", "+1B"), (shop.K, shop.M, shop.B));
    }

    [Fact]
    public void Video_grants_upgrade_preview_and_start_one_income_cycle_only_at_fifty()
    {
        var g = TestGame.Playing();
        var shop = g.Get<Shop>();
        Assert.Equal(("+2$ for CLICK", "+50$ in 30 sec"), (shop.infoClickBtn2.Text, shop.infoPassBtn.Text));
        shop.CompetedAds1(0);
        Assert.Equal((2, "+4$ for CLICK"), (g.Record.clickGem, shop.infoClickBtn2.Text));
        Assert.Equal(("1 CLICK = 2$", "LvL. 1"), (shop.infoMainText.Text, shop.levelTxt.Text));
        var tasks = g.Scene.Tasks.Count;
        shop.CompetedAds2(0);
        Assert.Equal((50, "+100$ in 30 sec", 2), (g.Record.PassClick, shop.infoPassBtn.Text, g.Record.Level));
        // The first grant takes the income from 0 to 50 and adds a task; the second, from 50 to
        // 100, must add none, or two cycles would pay side by side.
        Assert.Equal(tasks + 1, g.Scene.Tasks.Count);
        shop.CompetedAds2(0);
        Assert.Equal(tasks + 1, g.Scene.Tasks.Count);
        Assert.Equal(100, g.Store.GetInt("BrawlPassClick"));
        Assert.Equal(("+100$", "LvL. 3"), (shop.PassClickText.Text, shop.levelTxt.Text));
    }

    [Fact]
    public void A_per_tap_video_upgrade_redraws_what_the_next_purchase_would_give()
    {
        var g = TestGame.Playing();
        var shop = g.Get<Shop>();
        g.Record.clickGem = 2;
        shop.BuyLevelUp(1);
        Assert.Equal(("+4$ for CLICK", "500$"), (shop.infoClickBtn.Text, shop.priceTxt.Text));
        shop.CompetedAds1(0);
        // The paid preview doubles, 4 to 8, where a video step from 4 would give 6.
        Assert.Equal((4, "+8$ for CLICK", "500$"), (g.Record.clickGem, shop.infoClickBtn.Text, shop.priceTxt.Text));
    }
}
