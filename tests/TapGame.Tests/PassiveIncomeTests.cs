/*
 * Checks when passive income is paid, how much, and what the marker and money labels show. Income
 * is started by a shop upgrade, by a stored value or by StartPassClick, and Wait then runs the
 * clock to either side of a payment.
 */
namespace TapGame.Tests;

public class PassiveIncomeTests
{
    [Fact]
    public void The_first_upgrade_pays_thirty_seconds_later_then_every_thirty_three()
    {
        var g = TestGame.Playing();
        g.Get<Shop>().CompetedAds2(0);
        var marker = g.Ui.PassClickObj;
        g.Wait(29.9);
        Assert.Equal(0, g.Record.Money);
        g.Wait(0.2);
        Assert.Equal((50, "50$"), (g.Record.Money, g.Get<Shop>().MoneyInShop.Text));
        Assert.True(marker.ActiveSelf);
        // The marker stays up for about three seconds after a payment, and the next 30 s begin
        // once it is gone, hence 33 s between payments.
        g.Wait(3);
        Assert.False(marker.ActiveSelf);
        g.Wait(29.9);
        Assert.Equal(100, g.Record.Money);
        Assert.Equal("100$", g.Get<Clicker>().MoneyInGame.Text);
    }

    [Fact]
    public void A_stored_income_runs_two_cycles_side_by_side()
    {
        var g = new TestGame(TestGame.ReturningStore(keys: ("BrawlPassClick", 100)));
        // One cycle pays 100 by 30.1 s and the other by 33.1 s; each pays again within the next 33
        // s, making 400.
        g.Wait(30.1);
        Assert.Equal(100, g.Record.Money);
        g.Wait(3);
        Assert.Equal(200, g.Record.Money);
        g.Wait(33);
        Assert.Equal(400, g.Record.Money);
    }

    [Fact]
    public void Income_stops_at_the_largest_balance()
    {
        var g = TestGame.Playing();
        g.Get<Shop>().CompetedAds2(0);
        // Adding the income of 50 here would overflow an int, so the payment is cut to the 10 that
        // still fit.
        g.Record.Money = int.MaxValue - 10;
        g.Wait(30.1);
        Assert.Equal(int.MaxValue, g.Record.Money);
    }

    /// <summary>
    /// Thousands are cut, so 3,999 shows as 3 K. With room for only 10, the marker shows 10 and not
    /// the income of 50.
    /// </summary>
    [Theory]
    [InlineData(50, 0, "+50$")]
    [InlineData(3_999, 0, "+3$K")]
    [InlineData(50, int.MaxValue - 10, "+10$")]
    public void The_income_marker_shows_the_amount_paid(int income, int money, string marker)
    {
        var g = TestGame.Playing();
        g.Record.PassClick = income;
        g.Record.Money = money;
        g.Ui.StartPassClick();
        g.Wait(30.1);
        Assert.Equal((marker, true), (g.Ui.PassClickObjText.Text, g.Ui.PassClickObj.ActiveInHierarchy));
    }
}
