/*
 * Plays out the frame between choosing another game and the arrival of its scene, and checks which
 * storage slot each save in that frame writes. The tests share one starting point, StandOff stored
 * with 50 and Brawl on screen with 7 unsaved taps, so the two sums show at once whose money landed
 * where. The theory goes further: it changes the record after the choice, triggers one kind of
 * save, lets the frame end and compares the slots of all four games with a snapshot taken before.
 */
namespace TapGame.Tests;

/// <summary>
/// A game choice stores the game being left and asks for the new game's scene, which comes only when the frame ends.
/// Whatever saves in between belongs to the game still on screen; no other game's slot may change.
/// </summary>
public class ChoiceFrameTests
{
    /// <summary>
    /// The keys of games 1 to 4, so a stray write into a game that takes no part is seen as well.
    /// </summary>
    private static readonly string[] AllSlotKeys = [.. Enumerable.Range(1, 4).SelectMany(g => UserData.SlotKeysOf(g)!)];

    /// <summary>StandOff stored with 50 taps, then Brawl Stars on screen with 7 taps since its last save, the game panel open.</summary>
    private static TestGame StandOffStoredBrawlOnScreen()
    {
        // The 50th tap saves by itself; the 7 Brawl taps later stay short of the next save, so
        // they reach the store only through a choice or a close.
        var g = TestGame.Playing(game: 2);
        for (var i = 0; i < 50; i++) g.Press("Click");
        g.Press("ButtonFunctions", 1);
        g.Press("ChoiseGameFunc", 1);
        g.Wait(3.2);
        for (var i = 0; i < 7; i++) g.Press("Click");
        g.Press("ButtonFunctions", 1);
        return g;
    }

    private static Dictionary<string, int> Slots(TestGame g) => AllSlotKeys.ToDictionary(k => k, g.Store.GetInt);

    [Fact]
    public void Two_game_presses_in_one_frame_leave_the_new_games_slot_as_stored()
    {
        var g = StandOffStoredBrawlOnScreen();
        g.Press("ChoiseGameFunc", 2);
        // The second press saves again while Brawl is still on screen. Written to the chosen
        // game's slot, that save would replace StandOff's 50 with Brawl's 7.
        g.Press("ChoiseGameFunc", 2);
        g.Wait(0.1);
        Assert.Equal((1, 50, 50, 7), (g.Scene.BuildIndex, g.Record.Money, g.Store.GetInt("StandOffMoney"), g.Store.GetInt("BrawlMoney")));
    }

    [Fact]
    public void Closing_in_the_frame_of_a_choice_keeps_both_games_for_the_next_start()
    {
        var g = StandOffStoredBrawlOnScreen();
        g.Press("ChoiseGameFunc", 2);
        // Quits before any frame runs, so the chosen scene never loads in this game; the new game
        // on the same store has to open StandOff from what was saved.
        g.Runtime.Quit();

        var again = new TestGame(g.Store);
        again.Wait(3.2);
        Assert.Equal((1, 50, 7), (again.Scene.BuildIndex, again.Record.Money, again.Store.GetInt("BrawlMoney")));
    }

    public static TheoryData<string> SavesInTheChoiceFrame() =>
    [
        "another game", "the 50th tap", "a sound switch", "the video bonus", "the free present",
        "a per-tap video upgrade", "a passive-income video upgrade", "a per-tap purchase", "resources bought",
        "the window closed", "the restart after a lost connection",
    ];

    [Theory]
    [MemberData(nameof(SavesInTheChoiceFrame))]
    public void A_save_between_a_choice_and_its_scene_writes_only_the_game_on_screen(string save)
    {
        var g = StandOffStoredBrawlOnScreen();
        var before = Slots(g);
        // Taken at the same clock time as the RebootGame call below, so it is the moment that wait
        // runs out.
        var restartDue = g.Runtime.Clock.Time + InternetAccess.RebootSeconds;
        if (save == "the restart after a lost connection")
        {
            // Brought to the frame whose end the restart's wait runs out in, so its save comes after the choice.
            g.Get<InternetAccess>().RebootGame();
            while (g.Runtime.Clock.Time + 1.0 / 60 < restartDue) g.Wait(1.0 / 60);
        }

        g.Press("ChoiseGameFunc", 2);
        var record = g.Record;
        // The choice has already saved the old values. These new ones can reach the store only
        // through a save made after it, and the million also covers the purchases below.
        record.Money = 1_000_000;
        record.Music = 2;
        switch (save)
        {
            case "another game": g.Ui.ChoiseGameFunc(3); break;
            case "the 50th tap":
                // One short of the saving tap, so the single Click below triggers the save.
                g.Get<Clicker>().click = Clicker.TapsPerSave - 1;
                g.Get<Clicker>().Click();
                break;
            case "a sound switch": g.Ui.SettinMusic(1); break;
            case "the video bonus":
                g.Ui.RewardMoneyAds = 40;
                g.Ui.GiveBonusMoneyAds();
                break;
            case "the free present":
                g.Ui.PresentMoneyAds = 30;
                g.Ui.GivePresentMoney();
                break;
            case "a per-tap video upgrade": g.Get<Shop>().CompetedAds1(0); break;
            case "a passive-income video upgrade": g.Get<Shop>().CompetedAds2(0); break;
            case "a per-tap purchase": g.Get<Shop>().BuyLevelUp(0); break;
            case "resources bought": g.Get<Shop>().BuyResourse(); break;
            case "the window closed": g.Runtime.Quit(); break;
        }
        // Read before the frame ends, while the record still holds Brawl's values. The order must
        // match that of SlotKeysOf, because the two are compared position by position.
        int[] onScreen = [record.Money, record.Resourse, record.clickGem, record.PassClick, record.Level, record.price];
        // One frame brings in the chosen scene and the due restart; after Quit there is no frame
        // to run.
        if (save != "the window closed") g.Wait(1.0 / 60);

        var after = Slots(g);
        var brawl = UserData.SlotKeysOf(1)!;
        Assert.Equal(onScreen, brawl.Select(k => after[k]));
        Assert.Equal(before.Where(p => !brawl.Contains(p.Key)), after.Where(p => !brawl.Contains(p.Key)));
        // Music has one key for all games, so it is checked apart from the slots.
        Assert.Equal(2, g.Store.GetInt("Music"));
    }
}
