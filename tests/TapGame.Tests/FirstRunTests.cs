/*
 * Plays a new player's opening through a TestGame and checks which panels show and what is
 * recorded and stored. The order of steps matters: time brings up the policy, accepting it opens
 * the languages, and a confirmed language leads to the game choice, or to the main panel if a game
 * is already chosen.
 */
namespace TapGame.Tests;

public class FirstRunTests
{
    [Fact]
    public void A_fresh_store_walks_policy_language_and_game_into_the_chosen_scene()
    {
        var game = new TestGame();
        // The panel is hidden at 2.9 seconds and shown at 3.1, which pins its delay between the
        // two.
        game.Wait(2.9);
        Assert.False(game.Ui.PolicyPanel.ActiveInHierarchy);
        game.Wait(0.2);
        Assert.True(game.Ui.PolicyPanel.ActiveInHierarchy);
        Assert.True(game.Ui.StartScreen.ActiveSelf);

        game.Press("AcceptPolicy");
        Assert.True(game.Ui.ChooseLanguage.ActiveInHierarchy);
        // OK stays hidden until a flag is picked, so a language can't be confirmed before one is
        // chosen.
        Assert.False(game.Ui.OkBtn.ActiveSelf);
        game.Press("ChooseLangInStart", 6);
        game.Press("AcceptLang");
        Assert.Equal(6, game.Record.Language);
        Assert.True(game.Ui.ChoiseGamePanel.ActiveInHierarchy);
        Assert.False(game.Ui.BackBtn.ActiveSelf);

        game.Press("ChoiseGameFunc", 3);
        game.Wait(1.0 / 60);
        Assert.Equal(2, game.Scene.BuildIndex);
        game.Wait(3);
        Assert.True(game.Ui.MainGamePanel.ActiveInHierarchy);
        Assert.Equal(3, game.Store.GetInt("ChoiseGame"));
        Assert.Equal(1, game.Store.GetInt("Policy"));
        Assert.Equal(6, game.Store.GetInt("Lang"));
    }

    [Fact]
    public void Confirming_a_language_with_a_game_already_chosen_opens_the_main_panel()
    {
        var g = TestGame.Playing();
        g.Ui.DevelButton(3);
        // Called directly rather than pressed, since no panel offers the choice yet.
        g.Ui.ChoiseGameFunc(2);
        g.Wait(3.1);
        Assert.True(g.Ui.PolicyPanel.ActiveInHierarchy);
        g.Press("AcceptPolicy");
        g.Press("ChooseLangInStart", 4);
        g.Press("AcceptLang");
        Assert.True(g.Ui.MainGamePanel.ActiveInHierarchy);
        Assert.False(g.Ui.ChoiseGamePanel.ActiveSelf);
        g.Press("Click");
        Assert.Equal(1, g.Record.Money);
    }
}
