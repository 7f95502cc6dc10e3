namespace TapGame.EndToEnd;

public class TapTests
{
    [Fact]
    public void Five_hundred_fast_clicks_each_pay_the_tap_amount_and_every_fiftieth_saves()
    {
        const int clickGem = 3;
        using var game = GameWindow.Start(SavedGame.ReturningPlayer(("BrawlClick", clickGem)));

        game.Click("TapButton", times: 500);
        // Only the 50-tap saves store money while the game runs: the 500th tap's save holds every one of them.
        game.WaitForStore(("BrawlMoney", 500 * clickGem));

        // Twenty more taps stay in memory until the next fiftieth. The developer button's log line comes after them
        // in the same stream of X events, so once it is written every tap before it has been counted.
        var mark = game.LogMark;
        game.Click("TapButton", times: 20);
        game.Click("DeveloperButton");
        game.WaitForLog("click: 1", mark);
        Assert.Equal(500 * clickGem, game.Store.Get("BrawlMoney"));

        // Closing the window keeps them: nothing was lost or counted twice.
        Assert.Equal(0, game.CloseWindow());
        Assert.Equal(520 * clickGem, game.Store.Get("BrawlMoney"));
    }

    [Fact]
    public void Under_a_window_manager_that_takes_the_first_press_each_fast_click_counts_once()
    {
        // openbox takes a press to focus and raise the window and hands it back; a click sent by xdotool has its press
        // and release within a millisecond, which is what once made SDL report it twice.
        using var game = GameWindow.Start(SavedGame.ReturningPlayer(), desktop: new Desktop(1280, 1024, 450, 800, WindowManager: true));

        // Each click's press and release still come within a millisecond, which is what doubled them; between clicks
        // there is room for the window manager's own grab on a loaded machine (a thousand a second outrun it).
        game.Click("TapButton", times: 20, delayMs: 30);
        Assert.Equal(0, game.CloseWindow());
        Assert.Equal(20, game.Store.Get("BrawlMoney"));
    }
}
