/*
 * Compares the whole live window, once its shop is opened from a saved game, with an offscreen
 * screenshot scripted to the same screen.
 */
namespace TapGame.EndToEnd;

public class OffscreenMatchTests
{
    [Fact]
    public void The_window_shows_what_the_offscreen_screenshot_of_the_same_state_shows()
    {
        var savedGame = SavedGame.ReturningPlayer(("BrawlMoney", 123456), ("BrawlClick", 8), ("BrawlLevel", 3), ("BrawlPrice", 6912));
        using var game = GameWindow.Start(savedGame);
        var shop = game.Offscreen("net up", "wait 3.1", "press ButtonFunctions 4", "wait 5");

        // Holds the click back until the rewarded video is logged as loaded.
        game.WaitForLog("Реклама вознаград. загружена Rewarded_Android");
        game.Click("ShopButton");
        game.WaitForPixels(shop, "the whole window to match the offscreen screenshot of the open shop");
    }
}
