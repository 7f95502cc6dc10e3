namespace TapGame.EndToEnd;

/// <summary>The game played from the keyboard alone: real X key events, the mouse never touched.</summary>
public class KeyboardTests
{
    [Fact]
    public void Enter_on_the_first_screen_accepts_nothing_until_the_ring_is_on_accept()
    {
        using var game = GameWindow.Start();
        game.WaitForMap(m => m.Find("AcceptPolicyButton") is { OnTop: true } && m.ButtonFocus is null, "the policy, nothing focused");
        game.Key("Return");
        game.TabTo("AcceptPolicyButton");
        game.WaitForMap(m => m.Find("AcceptPolicyButton") is { OnTop: true }, "the policy still up after Enter with no ring");
        game.Key("Return");
        game.WaitForStore(("Policy", 1));
    }

    [Fact]
    public void A_new_player_gets_from_the_policy_to_a_tap_and_a_purchase_by_keyboard_only()
    {
        using var game = GameWindow.Start();

        game.TabTo("AcceptPolicyButton");
        game.Key("Return");
        game.TabTo("FlagEN");
        game.Key("Return");
        game.TabTo("OkBtn");
        game.Key("Return");
        // The game choice takes the focus to its first game.
        game.WaitForFocus("Game1Button");
        game.Key("Return");
        game.WaitForStore(("Policy", 1), ("Lang", 3), ("ChoiseGame", 1));

        // In the game's scene nothing is focused, and Enter taps: five hundred of them, each counted.
        var main = game.WaitForMap(m => m.Find("TapButton") is { OnTop: true } && m.ButtonFocus is null, "the main panel, nothing focused");
        Assert.Equal(0, main.Scene);
        game.Key("Return", times: 500);
        game.WaitForStore(("BrawlMoney", 500));

        // The shop by the arrows: the focus goes in on its first row, down to the upgrade, which Enter buys.
        game.Key("Left");
        game.WaitForFocus("TapButton");
        game.Key("Down");
        game.WaitForFocus("DeveloperButton");
        game.Key("Down");
        game.WaitForFocus("ShopButton");
        game.Key("Return");
        game.WaitForFocus("BuyResourseButton");
        game.Key("Down");
        game.WaitForFocus("BuyLevelUpButton");
        game.Key("Return");
        game.WaitForStore(("BrawlMoney", 0), ("BrawlClick", 2), ("BrawlLevel", 1));

        // Escape closes the shop as its close button does, and the focus is back where the player left.
        game.Key("Escape");
        game.WaitForFocus("ShopButton");
        game.WaitUntilGone("StoreClose");
    }

    [Fact]
    public void A_burst_of_two_hundred_enter_presses_on_the_tap_button_counts_two_hundred()
    {
        using var game = GameWindow.Start(SavedGame.ReturningPlayer());
        game.WaitForButton("TapButton");
        game.Key("Up");
        game.WaitForFocus("TapButton");

        game.Key("Return", times: 200);
        // Every fiftieth tap is a progress save: the two hundredth holds them all.
        game.WaitForStore(("BrawlMoney", 200));
    }
}
