/*
 * Ticks a ProgressNotice by hand against the test game's clock and checks when its node shows:
 * hidden while progress is kept, shown with the Russian text once it is not, hidden again after
 * ShownSeconds.
 */
using TapGame.Desktop.Window;
using TapGame.Platform.Runtime;

namespace TapGame.Tests.Reliability;

[Trait(TestCost.Category, TestCost.Fault)]
public class ProgressNoticeTests
{
    [Fact]
    public void Progress_that_is_not_kept_is_said_once_in_the_players_language()
    {
        var g = TestGame.Playing(language: 1);
        // The notice reads this local through a closure, so changing it changes the next Tick.
        var kept = true;
        var notice = new ProgressNotice(() => kept, () => g.Runtime);
        var shown = g.Scene.FindNode(ProgressNotice.NodeName)!;
        notice.Tick(g.Runtime.Clock.Time);
        Assert.False(shown.ActiveInHierarchy);

        kept = false;
        notice.Tick(g.Runtime.Clock.Time);
        Assert.True(shown.ActiveInHierarchy, "the notice should show as soon as the store stops keeping progress");
        Assert.Equal(OwnTexts.StoreNotKept.Russian, ((Label)g.Scene.FindNode("ProgressNotKeptText")!).Text);

        g.Wait(ProgressNotice.ShownSeconds);
        notice.Tick(g.Runtime.Clock.Time);
        Assert.False(shown.ActiveInHierarchy);
        // Once a run: the player has been told, and the game is not to nag.
        g.Wait(60);
        // The store still reports failure here, so only the notice's own memory keeps it hidden.
        notice.Tick(g.Runtime.Clock.Time);
        Assert.False(shown.ActiveInHierarchy);
    }
}
