/*
 * Plays one act at a time on a running game and reads what it added to the scene's ring of
 * celebrations. The ring has a running Count and gives entries by age, with Latest(0) the newest,
 * so the tests note Count first and then look back over what came after. Milestones are filtered
 * out where an act may reach one as well.
 */
using TapGame.Platform.Runtime;

namespace TapGame.Tests;

/// <summary>The screen celebrates what the player gained, once for each gain, and never a refusal or a plain tap.</summary>
public class CelebrationTests
{
    [Theory]
    [InlineData("resource bought", Celebration.ResourceBought)]
    [InlineData("resource refused", null)]
    [InlineData("upgrade bought", Celebration.UpgradeBought)]
    [InlineData("upgrade refused", null)]
    [InlineData("upgrade labels refreshed", null)]
    [InlineData("video tap upgrade", Celebration.VideoTapUpgrade)]
    [InlineData("video income upgrade", Celebration.VideoIncomeUpgrade)]
    [InlineData("video previews refreshed", null)]
    [InlineData("video bonus paid", Celebration.VideoBonusPaid)]
    [InlineData("present paid", Celebration.PresentPaid)]
    [InlineData("a tap", null)]
    [InlineData("a passive payment", null)]
    public void Each_gain_raises_its_one_celebration(string act, Celebration? expected)
    {
        var g = TestGame.Playing();
        var shop = g.Get<Shop>();
        var record = g.Record;
        var raised = g.Scene.Celebrations;
        // Celebrations raised while the game started are left out by counting from here. The
        // difference is also how far back Latest is read below, so an act must raise no more than
        // the ring keeps.
        var before = raised.Count;
        switch (act)
        {
            // Exactly the price is enough, and one less, in the next case, is refused.
            case "resource bought": record.Money = Shop.ResoursePrice; shop.BuyResourse(); break;
            case "resource refused": record.Money = Shop.ResoursePrice - 1; shop.BuyResourse(); break;
            case "upgrade bought": record.Money = record.price; shop.BuyLevelUp(0); break;
            case "upgrade refused": record.Money = record.price - 1; shop.BuyLevelUp(0); break;
            // Money is at its highest here, so the silence comes from the arguments 1 and 2, which
            // only refresh labels, and not from a refusal.
            case "upgrade labels refreshed": record.Money = int.MaxValue; shop.BuyLevelUp(1); shop.BuyLevelUp(2); break;
            case "video tap upgrade": shop.CompetedAds1(0); break;
            case "video income upgrade": shop.CompetedAds2(0); break;
            case "video previews refreshed": shop.CompetedAds1(1); shop.CompetedAds2(1); break;
            case "video bonus paid": record.Money = 100; g.Ui.ButtonFunctions(5); g.Ui.GiveBonusMoneyAds(); break;
            case "present paid": record.Money = 100; g.Ui.ButtonFunctions(6); g.Ui.ButtonFunctions(37); break;
            case "a tap": g.Press("Click"); break;
            // The wait is long enough for a passive payment to fall due, so the case shows a
            // payment without a celebration rather than no payment.
            case "a passive payment": record.PassClick = 50; g.Ui.StartPassClick(); g.Wait(31); break;
        }
        g.Wait(0.1);
        // A milestone reached by the same act is celebrated beside it, as its own moment.
        var gains = Enumerable.Range(0, (int)(raised.Count - before)).Select(i => raised.Latest(i).Kind)
            .Where(k => k != Celebration.MilestoneReached).ToList();
        // Exactly one is required, so an act that celebrated twice would fail as surely as one
        // that stayed silent.
        Assert.Equal(expected is null ? 0 : 1, gains.Count);
        if (expected is { } kind) Assert.Equal(kind, gains[0]);
    }

    [Fact]
    public void The_rating_credit_is_celebrated_when_it_is_paid_not_when_it_is_asked_for()
    {
        var g = TestGame.Playing();
        var before = g.Scene.Celebrations.Count;
        g.Ui.ButtonFunctions(38);
        var asked = g.Runtime.Clock.Time;
        // Half a second short of the check nothing may have been raised; the further second below
        // carries the clock half a second past it.
        g.Wait(Interface.RatingCheckSeconds - 0.5);
        Assert.Equal(before, g.Scene.Celebrations.Count);
        g.Wait(1);
        // The credit also reaches a milestone of money earned, celebrated beside it.
        var c = g.Scene.Celebrations;
        // Readable bounds the search to entries the ring can still give, and First takes the
        // newest that is not a milestone.
        var (kind, at) = Enumerable.Range(0, c.Readable).Select(c.Latest).First(x => x.Kind != Celebration.MilestoneReached);
        Assert.Equal(Celebration.RatingCredited, kind);
        // The moment is measured from the asking, with 0.05 seconds allowed for the frame in which
        // the credit lands.
        Assert.InRange(at - asked, Interface.RatingCheckSeconds, Interface.RatingCheckSeconds + 0.05);
    }

    [Fact]
    public void The_ring_keeps_the_latest_and_refuses_to_read_past_them()
    {
        var g = TestGame.Playing();
        var shop = g.Get<Shop>();
        var raised = g.Scene.Celebrations;
        var before = raised.Count;
        for (var i = 0; i < Celebrations.Kept + 3; i++) shop.CompetedAds1(0);
        shop.CompetedAds2(0);
        // Count goes on growing after old entries are overwritten: Kept + 3 tap upgrades and one
        // income upgrade make Kept + 4.
        Assert.Equal(before + Celebrations.Kept + 4, raised.Count);
        Assert.Equal(Celebration.VideoIncomeUpgrade, raised.Latest(0).Kind);
        // Kept - 1 is the oldest entry still held, and one step further back throws instead of
        // giving an overwritten one.
        Assert.Equal(Celebration.VideoTapUpgrade, raised.Latest(Celebrations.Kept - 1).Kind);
        Assert.Throws<ArgumentOutOfRangeException>(() => raised.Latest(Celebrations.Kept));
    }
}
