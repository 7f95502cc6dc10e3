namespace TapGame.EndToEnd;

/// <summary>Larger text in the real window: the boxes that grow are where the clicks land, and the setting outlives the window.</summary>
public class LargerTextTests
{
    [Fact]
    public void A_button_widened_for_its_word_takes_the_click_where_it_is_drawn_and_a_restart_keeps_it_wide()
    {
        using var game = GameWindow.Start(SavedGame.ReturningPlayer());
        game.Click("SettingsButton");
        var normal = game.WaitForButton("AchievementsButton");
        game.Click("LargerTextButton");
        var wide = game.WaitForMap(m => m.Find("AchievementsButton") is { } b && b.Width > normal.Width + 1, "the achievements button widened")
            .Find("AchievementsButton")!;
        game.Click("AchievementsButton");
        game.WaitForButton("AchievementsClose");
        Assert.Equal(0, game.CloseWindow());

        game.StartAgain();
        game.Click("SettingsButton");
        game.WaitForMap(m => m.Find("AchievementsButton") is { } b && Math.Abs(b.Width - wide.Width) < 1, "the achievements button as wide after the restart");
    }
}
