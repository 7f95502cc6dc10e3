
/*
 * Tests how the player's record is saved, loaded, switched between games and reset. Games are
 * numbered from 1 and their scenes from 0, so game 3 plays in scene 2. The tests start a TestGame
 * on a prepared or fresh store, move its time on with Wait, and then compare the record, the store
 * and the scene.
 */
namespace TapGame.Tests;

public class RecordTests
{
    /// <summary>
    /// Mode 5 writes the three shared keys and then the six of the chosen game; games 0 and 9 have
    /// no slot, so only the shared keys are written. Mode 1 writes language and policy, mode 2 the
    /// chosen game, and modes 0 and 4 write nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 5, new[] { "FiveStar", "Sounds", "Music" })]
    [InlineData(1, 5, new[] { "FiveStar", "Sounds", "Music", "BrawlMoney", "BrawlRes", "BrawlClick", "BrawlPassClick", "BrawlLevel", "BrawlPrice" })]
    [InlineData(2, 5, new[] { "FiveStar", "Sounds", "Music", "StandOffMoney", "StandOffRes", "StandOffClick", "StandOffPassClick", "StandOffLevel", "StandOffPrice" })]
    [InlineData(3, 5, new[] { "FiveStar", "Sounds", "Music", "PUBGMoney", "PUBGRes", "PUBGClick", "PUBGPassClick", "PUBGLevel", "PUBGPrice" })]
    [InlineData(4, 5, new[] { "FiveStar", "Sounds", "Music", "FreeFireMoney", "FreeFireRes", "FreeFireClick", "FreeFirePassClick", "FreeFireLevel", "FreeFirePrice" })]
    [InlineData(9, 5, new[] { "FiveStar", "Sounds", "Music" })]
    [InlineData(1, 1, new[] { "Lang", "Policy" })]
    [InlineData(1, 2, new[] { "ChoiseGame" })]
    [InlineData(1, 0, new string[0])]
    [InlineData(1, 4, new string[0])]
    public void Each_save_mode_writes_its_group_in_order(int game, int mode, string[] keys)
    {
        var store = new RecordingPreferences();
        var g = new TestGame(game == 0 ? store : TestGame.ReturningStore(store, game));
        // Preparing the store and starting the game may write too; only the writes of Save are to
        // be compared.
        store.Writes.Clear();
        g.Record.Save(mode);
        Assert.Equal(keys, store.Writes);
        Assert.Equal(mode == 1 ? 1 : 0, g.Log.Lines.Count(l => l == "Сохранение языка прошло успешно!"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_restart_reloads_the_chosen_game_s_slot_and_the_shared_keys(int game)
    {
        // Every game's slot holds different numbers, so a slot read under another game's name shows.
        var keys = new[] { "Brawl", "StandOff", "PUBG", "FreeFire" }.SelectMany((name, i) => new[]
        {
            (name + "Money", 1_000 + i), (name + "Res", 10 + i), (name + "Click", 20 + i),
            (name + "PassClick", 30 + i), (name + "Level", 40 + i), (name + "Price", 50 + i),
        }).Concat([("FiveStar", 1), ("Sounds", 2), ("Music", 2)]).ToArray();
        var store = TestGame.ReturningStore(game: game, keys: keys);
        var r = new TestGame(store).Record;
        // The offset of the game in the key list: game 3 gives 2, so its money must be 1002 and
        // its level 42. The price is stored but not compared.
        var at = game - 1;
        Assert.Equal((1_000 + at, 10 + at, 20 + at, 30 + at, 40 + at), (r.Money, r.Resourse, r.clickGem, r.PassClick, r.Level));
        Assert.Equal((1, 2, 2), (r.FiveStar, r.Sounds, r.Music));
    }

    [Fact]
    public void A_fresh_store_loads_the_defaults()
    {
        var g = new TestGame();
        var r = g.Record;
        Assert.Equal((0, 0, 0, 0, 0, 0, 0, 0), (r.Language, r.Policy, r.ChoiseGame, r.FiveStar, r.Money, r.Resourse, r.Level, r.PassClick));
        // These four have starting values other than the 0 of a missing key.
        Assert.Equal((1, 1, 1, 500), (r.Sounds, r.Music, r.clickGem, r.price));
        Assert.Equal("V.3", r.VersionText.Text);
        Assert.Equal("0$", g.Get<Clicker>().MoneyInGame.Text);
    }

    [Fact]
    public void Each_game_keeps_its_own_progress_across_switches()
    {
        var g = new TestGame();
        g.PlayFirstRun(game: 1);
        for (var i = 0; i < 3; i++) g.Press("Click");
        g.Ui.ChoiseGameFunc(2);
        // The switch takes about three seconds of game time, so the scene is checked only after
        // 3.2.
        g.Wait(3.2);
        Assert.Equal((1, 0), (g.Scene.BuildIndex, g.Record.Money));
        g.Press("Click");
        g.Ui.ChoiseGameFunc(1);
        g.Wait(3.2);
        Assert.Equal((0, 3, "3$"), (g.Scene.BuildIndex, g.Record.Money, g.Get<Clicker>().MoneyInGame.Text));
        Assert.Equal(1, g.Store.GetInt("StandOffMoney"));
        Assert.Equal("3", g.Record.BrawlStarsMoney);
    }

    [Fact]
    public void The_reset_check_empties_the_store_but_not_the_record()
    {
        var g = TestGame.Playing();
        g.Record.Money = 42;
        g.Record.Reset = true;
        // One frame is enough for the flag to be seen, acted on and cleared.
        g.Wait(1.0 / 60);
        Assert.Equal((0, false, 42), (g.Store.Count, g.Record.Reset, g.Record.Money));
        Assert.Single(g.Log.Lines, "Удаление всех сохранение");
    }

    [Fact]
    public void A_stored_game_opens_its_scene_from_any_scene_and_only_once()
    {
        var g = new TestGame(TestGame.ReturningStore(game: 3));
        var first = g.Scene;
        g.Wait(1.0 / 60);
        Assert.Equal(2, g.Scene.BuildIndex);
        var second = g.Scene;
        // Long enough for a second switch to have happened; the same scene object shows that none
        // did.
        g.Wait(3.1);
        Assert.Same(second, g.Scene);
        Assert.True(g.Ui.MainGamePanel.ActiveInHierarchy);
        Assert.NotSame(first, second);
    }
}
