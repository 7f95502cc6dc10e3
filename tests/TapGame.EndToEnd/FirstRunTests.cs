namespace TapGame.EndToEnd;

public class FirstRunTests
{
    [Fact]
    public void A_new_player_clicks_through_policy_language_and_game_into_that_games_scene()
    {
        using var game = GameWindow.Start();

        // Until a game is chosen, the title names none.
        game.WaitForTitle("TapGame");
        game.Click("AcceptPolicyButton");
        game.Click("FlagEN");
        game.Click("OkBtn");
        game.Click("Game2Button");
        game.WaitForTitle("TapGame — StandOff");

        // StandOff has a scene of its own: the window leaves the Brawl Stars scene it opened with.
        var main = game.WaitForMap(m => m.Scene == 1 && m.Find("TapButton") is { OnTop: true }, "the main panel of the StandOff scene");
        foreach (var button in new[] { "ShopButton", "GamesButton", "ExportButton", "SettingsButton" })
            Assert.True(main.Find(button) is { OnTop: true }, $"{button} is not on the main panel: {main}");
        Assert.Null(main.Find("Game2Button"));
        game.WaitForStore(("Policy", 1), ("Lang", 3), ("ChoiseGame", 2));

        // Online through the loopback server, the simulated advertising starts with its banner.
        game.WaitForButton("AdBanner");
        Assert.True(game.ProbeRequests > 0);
    }
}
