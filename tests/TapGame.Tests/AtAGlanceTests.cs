
/*
 * Checks the readouts a player takes in at once: the shop badge and upgrade bar while tapping, and
 * the money lines in the game chooser. Each test changes the record or presses a button, then runs
 * a frame before it reads the texts and bars.
 */
namespace TapGame.Tests;

public class AtAGlanceTests
{
    [Fact]
    public void The_badge_and_the_bar_follow_the_money_as_the_player_taps()
    {
        var g = TestGame.Playing();
        var glance = g.Get<AtAGlance>();
        g.Record.clickGem = 100;
        for (var i = 0; i < 4; i++) g.Press("Click");
        g.Runtime.RunFrame(1.0 / 60);
        // Four taps at 100 make 400, so a bar at 0.8 means a price of 500; the fifth tap meets it.
        Assert.Equal((false, 0.8f), (glance.ShopBadge.ActiveSelf, glance.UpgradeBar.Value));
        g.Press("Click");
        g.Runtime.RunFrame(1.0 / 60);
        Assert.Equal((true, 1f), (glance.ShopBadge.ActiveSelf, glance.UpgradeBar.Value));
        // Bought: the next price is further away, and nothing else is affordable.
        g.Get<Shop>().BuyLevelUp(0);
        g.Runtime.RunFrame(1.0 / 60);
        Assert.Equal((false, 0f), (glance.ShopBadge.ActiveSelf, glance.UpgradeBar.Value));
        // With the upgrade priced out of reach, only the resource can light the badge.
        g.Record.Money = Shop.ResoursePrice;
        g.Record.price = int.MaxValue;
        g.Runtime.RunFrame(1.0 / 60);
        Assert.True(glance.ShopBadge.ActiveSelf);
    }

    [Fact]
    public void The_chooser_shows_each_games_money_and_resources_the_current_one_as_in_memory()
    {
        var store = TestGame.ReturningStore(game: 2, keys: [("BrawlMoney", 1_234_567), ("BrawlRes", 12), ("StandOffMoney", 10)]);
        var g = new TestGame(store);
        g.Wait(3.1);
        // Memory now differs from the 10 in the store, so 2.50K$ below can only come from memory.
        g.Record.Money = 2_500;
        g.Press("ButtonFunctions", 1);
        g.Runtime.RunFrame(1.0 / 60);
        var summaries = g.Get<AtAGlance>().GameSummaries;
        Assert.Equal("1.23M$  ·  12 Gems", summaries[0].Text);
        Assert.Equal("2.50K$  ·  0 Gold", summaries[1].Text);
        Assert.StartsWith("0$  ·  0 ", summaries[3].Text, StringComparison.Ordinal);
    }
}
