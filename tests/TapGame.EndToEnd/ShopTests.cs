namespace TapGame.EndToEnd;

public class ShopTests
{
    [Fact]
    public void A_refused_purchase_shows_the_notice_and_money_from_the_developer_panel_buys_the_upgrade()
    {
        using var game = GameWindow.Start(SavedGame.ReturningPlayer());
        var refused = game.Offscreen("net up", "wait 3.1", "press ButtonFunctions 4", "wait 1", "press BuyLevelUp 0", "wait 0.5");
        var notice = ScreenData.InWindow("NoMoneyPanel", GameWindow.Width, GameWindow.Height);

        // With no money the first upgrade (500) is refused, and the notice says so over the shop.
        game.Click("ShopButton");
        game.Click("BuyLevelUpButton");
        game.WaitForPixels(refused, "the not-enough-money notice", notice);
        game.Click("StoreClose");

        // The hidden developer button opens its panel at the fifth press; the typed amount is added to the money.
        game.Click("DeveloperButton", times: 5);
        game.Click("InputMoney");
        game.WaitForMap(m => m.Focused == "InputMoney", "the money field to take the typing");
        game.Type("700");
        game.Click("DevAddMoney");
        game.Click("DevClose");

        game.Click("ShopButton");
        game.Click("BuyLevelUpButton");
        // The purchase is a progress save: 200 left, twice the tap, the next price 500 × 2.4.
        game.WaitForStore(("BrawlMoney", 200), ("BrawlClick", 2), ("BrawlLevel", 1), ("BrawlPrice", 1200), ("price", 1200));
    }
}
