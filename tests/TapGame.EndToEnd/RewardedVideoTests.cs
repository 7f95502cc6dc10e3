namespace TapGame.EndToEnd;

public class RewardedVideoTests
{
    private const string VideoLoaded = "Реклама вознаград. загружена Rewarded_Android";

    [Fact]
    public void A_video_watched_to_the_end_grants_its_upgrade_and_a_skipped_one_grants_nothing()
    {
        using var game = GameWindow.Start(SavedGame.ReturningPlayer());
        game.WaitForLog(VideoLoaded);
        game.Click("ShopButton");

        // Watched to the end: the per-tap video upgrade takes the tap from 1 to 2, in a progress save.
        var mark = game.LogMark;
        game.Click("VideoClickButton");
        game.WaitForMap(m => m.Find("AdSkip") != null, "the video to cover the window");
        game.WaitForStore(("BrawlClick", 2), ("BrawlLevel", 1));
        game.WaitUntilGone("AdSkip");

        // Skipped as soon as the skip button comes up: no passive income.
        game.WaitForLog(VideoLoaded, mark);
        game.Click("VideoPassButton");
        game.Click("AdSkip");
        game.WaitUntilGone("AdSkip");

        // Closing saves the record as it is in memory: a grant the skip let through would be stored now.
        Assert.Equal(0, game.CloseWindow());
        var store = game.Store;
        Assert.Equal(0, store.Get("BrawlPassClick"));
        Assert.Equal(2, store.Get("BrawlClick"));
        Assert.Equal(1, store.Get("BrawlLevel"));
    }
}
