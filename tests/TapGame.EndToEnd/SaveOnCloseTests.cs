namespace TapGame.EndToEnd;

public class SaveOnCloseTests
{
    [Fact]
    public void Closing_the_window_keeps_the_money_and_the_next_start_shows_it()
    {
        using var game = GameWindow.Start(SavedGame.ReturningPlayer(("BrawlMoney", 1000)));
        // The counter as an offscreen game draws it after the same seven taps.
        var sevenTaps = game.Offscreen(["net up", "wait 3.1", .. Enumerable.Repeat("press Click", 7), "wait 1"]);
        var counter = ScreenData.InWindow("MoneyInGame", GameWindow.Width, GameWindow.Height);

        // Fewer than fifty taps: no progress save has stored them when the player closes the window.
        game.Click("TapButton", times: 7);
        game.WaitForPixels(sevenTaps, "the money counter to show 1.007$", counter);
        Assert.Equal(1000, game.Store.Get("BrawlMoney"));
        Assert.Equal(0, game.CloseWindow());
        Assert.Equal(1007, game.Store.Get("BrawlMoney"));

        game.StartAgain();
        game.WaitForButton("TapButton");
        game.WaitForPixels(sevenTaps, "the money counter to show 1.007$ after the restart", counter);
    }

    [Theory]
    [InlineData("SIGHUP, the terminal closed", 1)]
    [InlineData("SIGINT, Ctrl+C", 2)]
    [InlineData("SIGTERM, a logout", 15)]
    public void A_stop_from_outside_saves_as_closing_the_window_does(string what, int signal)
    {
        using var game = GameWindow.Start(SavedGame.ReturningPlayer(("BrawlMoney", 1000)));
        var sevenTaps = game.Offscreen(["net up", "wait 3.1", .. Enumerable.Repeat("press Click", 7), "wait 1"]);
        game.Click("TapButton", times: 7);
        game.WaitForPixels(sevenTaps, "the money counter to show 1.007$",
            ScreenData.InWindow("MoneyInGame", GameWindow.Width, GameWindow.Height));
        // Fewer than fifty taps: only the close save can store them.
        var code = game.Signal(signal);
        Assert.True(code == 0, $"{what}: exit {code}");
        Assert.Equal(1007, game.Store.Get("BrawlMoney"));
    }

    [Fact]
    public void Losing_the_display_saves_as_closing_the_window_does()
    {
        using var game = GameWindow.Start(SavedGame.ReturningPlayer(("BrawlMoney", 1000)));
        var sevenTaps = game.Offscreen(["net up", "wait 3.1", .. Enumerable.Repeat("press Click", 7), "wait 1"]);
        game.Click("TapButton", times: 7);
        game.WaitForPixels(sevenTaps, "the money counter to show 1.007$",
            ScreenData.InWindow("MoneyInGame", GameWindow.Width, GameWindow.Height));
        // The X server gone, Xlib ends the program from its handler: the taps are stored before that or never.
        Assert.Equal(0, game.LoseDisplay());
        Assert.Equal(1007, game.Store.Get("BrawlMoney"));
    }

    [Fact]
    public void A_stop_that_comes_while_the_game_is_still_being_made_ends_it_as_closing_the_window_does()
    {
        using var game = GameWindow.Start(SavedGame.ReturningPlayer(("BrawlMoney", 1000)));
        Assert.Equal(0, game.CloseWindow());
        // The console's line on where the log lives comes as the first scene starts, before the window is made.
        var code = game.StartAgainAndSignal(15, "the debug log is in");
        Assert.True(code == 0, $"a SIGTERM before the window: exit {code}");
        Assert.Equal(1000, game.Store.Get("BrawlMoney"));
    }

    [Fact]
    public void A_second_copy_brings_the_running_window_forward_and_ends_without_a_word()
    {
        using var game = GameWindow.Start(SavedGame.ReturningPlayer(("BrawlMoney", 1000)));
        var (code, output) = game.StartSecondCopy();
        Assert.Equal(3, code);
        Assert.True(output.Trim().Length == 0, $"the second copy should say nothing: {output}");
        // The running window took the request away: that is how the second copy knew it was heard.
        Assert.False(File.Exists(Path.Combine(game.DataDirectory, TapGame.Desktop.FrontRequest.FileName)));
        Assert.Equal(0, game.CloseWindow());
        Assert.Equal(1000, game.Store.Get("BrawlMoney"));
    }

    [Fact]
    public void A_stop_sent_to_a_refused_second_copy_ends_it_with_its_own_exit_code_while_its_message_shows()
    {
        using var game = GameWindow.Start(SavedGame.ReturningPlayer(("BrawlMoney", 1000)));
        Assert.Equal(3, game.SecondCopyStoppedAtItsMessage(15));
        Assert.Equal(0, game.CloseWindow());
        Assert.Equal(1000, game.Store.Get("BrawlMoney"));
    }
}
