/*
 * Sends numbered commands to the interface through ButtonFunctions and DevelButton, as the buttons
 * do, and checks what they change: panels, log lines, opened addresses, money and the store. Most
 * tests start from TestGame.Playing and set the state a command must change before sending it.
 * Commands with a delayed effect are followed with Wait, whose times add up within a test.
 */
namespace TapGame.Tests;

public class PanelCommandTests
{
    [Fact]
    public void Close_hides_exactly_the_seven_panels_and_logs_each_time()
    {
        var g = TestGame.Playing();
        var ui = g.Ui;
        // These codes open six of the seven panels. The developer panel is shown by hand, and so
        // is the rating prompt, which Close must leave open.
        foreach (var code in new[] { 1, 2, 3, 4, 30, 33 }) ui.ButtonFunctions(code);
        ui.DevolepPanel.SetActive(true);
        ui.DearStarsPanel.SetActive(true);
        ui.ButtonFunctions(0);
        // The second call finds nothing left to close and must still log, which makes the count
        // two.
        ui.ButtonFunctions(0);
        Assert.All(new[] { ui.ChoiseGamePanel, ui.SettingPanel, ui.ChooseLanguage, ui.ExportValuePanel, ui.ExportFinalPanel, ui.StorePanel, ui.DevolepPanel },
            p => Assert.False(p.ActiveSelf));
        Assert.True(ui.DearStarsPanel.ActiveSelf);
        Assert.True(ui.MainGamePanel.ActiveSelf);
        Assert.Equal(2, g.Log.Lines.Count(l => l == "Закрыть"));
    }

    /// <summary>
    /// Names within a row must be in alphabetical order, because the changed nodes are sorted by
    /// name before they are compared.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "ChoiseGamePanel" }, new string[0])]
    [InlineData(2, new[] { "SettingPanel" }, new string[0])]
    [InlineData(3, new[] { "ExportValuePanel", "TextsObj" }, new string[0])]
    [InlineData(4, new[] { "StorePanel" }, new string[0])]
    [InlineData(30, new[] { "BackBtn", "ChooseLanguage" }, new string[0])]
    [InlineData(33, new[] { "ExportFinalPanel" }, new string[0])]
    [InlineData(36, new string[0], new[] { "BonusAdsBttn", "DearMoneyPanel" })]
    public void A_panel_command_shows_and_hides_exactly_its_nodes(int code, string[] shown, string[] hidden)
    {
        var g = TestGame.Playing();
        // Each node starts in the state the command must change, so a command that leaves it alone shows.
        foreach (var name in shown) g.Scene.Nodes[name].SetActive(false);
        foreach (var name in hidden) g.Scene.Nodes[name].SetActive(true);
        // Taken after the set-up above, so the comparison shows only what the command did. It
        // covers the whole scene, so a node changed by mistake fails the test too.
        var before = g.Scene.AllNodes().ToDictionary(n => n, n => n.ActiveSelf);
        g.Ui.ButtonFunctions(code);
        var changed = g.Scene.AllNodes().Where(n => n.ActiveSelf != before[n]).ToList();
        Assert.Equal(shown, changed.Where(n => n.ActiveSelf).Select(n => n.Name).Order());
        Assert.Equal(hidden, changed.Where(n => !n.ActiveSelf).Select(n => n.Name).Order());
    }

    [Fact]
    public void The_shop_opens_on_the_money_of_now()
    {
        var g = TestGame.Playing();
        // Written straight to the record without refreshing any label, so the text can be right
        // only if opening the shop rewrites it.
        g.Record.Money = 1_234;
        g.Ui.ButtonFunctions(4);
        Assert.Equal("1.234$", g.Get<Shop>().MoneyInShop.Text);
    }

    // The rating prompt's accept button comes up where the player may be tapping: while the touch block holds, a
    // press on it is taken for a late tap.
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Accepting_the_rating_prompt_waits_out_the_touch_block(bool blocked, bool shown)
    {
        var g = TestGame.Playing();
        g.Ui.BlockTouch = blocked;
        g.Ui.AcceptPanelStars.SetActive(false);
        g.Ui.ButtonFunctions(35);
        Assert.Equal(shown, g.Ui.AcceptPanelStars.ActiveSelf);
    }

    /// <summary>
    /// Two codes lie between used ones, and two just outside the used range of 0 to 38.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(29)]
    [InlineData(-1)]
    [InlineData(39)]
    public void Other_codes_do_nothing(int code)
    {
        var g = TestGame.Playing();
        var before = g.Scene.AllNodes().Select(n => n.ActiveSelf).ToList();
        g.Ui.ButtonFunctions(code);
        Assert.Equal(before, g.Scene.AllNodes().Select(n => n.ActiveSelf));
        Assert.Empty(g.Browser.Opened);
    }

    [Fact]
    public void Links_open_the_configured_addresses_and_the_rating_credit_comes_six_seconds_later_per_press()
    {
        var g = TestGame.Playing();
        var s = g.Services.Settings;
        // Shown by hand so that the credit can be seen to hide it.
        g.Ui.DearStarsPanel.SetActive(true);
        g.Ui.ButtonFunctions(31);
        g.Ui.ButtonFunctions(32);
        g.Ui.ButtonFunctions(38);
        g.Wait(1);
        g.Ui.ButtonFunctions(38);
        Assert.Equal([s.MessengerAddress, s.ArticleAddress, s.StorePageAddress, s.StorePageAddress], g.Browser.Opened);
        Assert.True(g.Ui.FakeLoadPanel.ActiveSelf);
        // The presses came at 0 s and 1 s. At 6.05 s only the first has paid, 50,000, and the
        // loading panel is already gone; at 7.05 s the second brings the total to 100,000.
        g.Wait(5.05);
        Assert.Equal((50_000, 1), (g.Record.Money, g.Store.GetInt("FiveStar")));
        Assert.Equal((false, false, true), (g.Ui.FakeLoadPanel.ActiveSelf, g.Ui.DearStarsPanel.ActiveSelf, g.Ui.AcceptPanelStars.ActiveSelf));
        Assert.Equal("50.000$", g.Get<Shop>().MoneyInShop.Text);
        g.Wait(1);
        Assert.Equal(100_000, g.Store.GetInt("BrawlMoney"));
    }

    [Fact]
    public void The_developer_panel_opens_on_the_fifth_press_and_takes_only_signed_decimal_input()
    {
        var g = TestGame.Playing();
        var ui = g.Ui;
        for (var i = 0; i < 4; i++) ui.DevelButton(1);
        Assert.False(ui.DevolepPanel.ActiveSelf);
        ui.DevelButton(1);
        Assert.True(ui.DevolepPanel.ActiveSelf);
        Assert.Equal(["click: 1", "click: 2", "click: 3", "click: 4", "click: 5"], g.Log.Lines.Where(l => l.StartsWith("click: ")));
        // Money carries over from one input to the next, so the order matters: -100 from zero,
        // then +50 gives -50. Refused input leaves the balance alone: a leading space, letters, an
        // exponent, an empty text, and 2147483648, which is one more than an int holds.
        foreach (var (input, money) in new[] { ("-100", -100), ("12a", -100), (" 5", -100), ("2147483648", -100), ("+50", -50), ("1e3", -50), ("", -50) })
        {
            ui.InputMoney.Text = input;
            ui.DevelButton(2);
            Assert.Equal(money, g.Record.Money);
        }
    }

    [Fact]
    public void The_wipe_empties_the_store_and_the_next_save_writes_its_group_again()
    {
        var g = TestGame.Playing();
        g.Ui.DevelButton(3);
        Assert.Equal(0, g.Store.Count);
        // Saving one group writes its two keys only, so the rest of the store stays empty after a
        // wipe.
        g.Record.Save(1);
        Assert.Equal(2, g.Store.Count);
    }

    [Fact]
    public void Rating_prompt_comes_at_three_hundred_seconds_and_eight_hundred_after_a_decline()
    {
        var g = new TestGame();
        var ui = g.Ui;
        // The prompt is still hidden 302.9 s after the game is built and up by 303.2 s.
        g.Wait(302.9);
        Assert.False(ui.DearStarsPanel.ActiveSelf);
        g.Wait(0.3);
        Assert.True(ui.DearStarsPanel.ActiveSelf);
        // Sent right after the prompt appears, while the touch block holds, so accepting has no
        // effect.
        ui.ButtonFunctions(35);
        Assert.False(ui.AcceptPanelStars.ActiveSelf);
        g.Wait(2.3);
        ui.ButtonFunctions(34);
        // The 800 s count from the decline just sent, not from when the prompt appeared.
        g.Wait(799.9);
        Assert.False(ui.DearStarsPanel.ActiveSelf);
        g.Wait(0.2);
        Assert.True(ui.DearStarsPanel.ActiveSelf);
    }

    /// <summary>
    /// The percentage is cut, not rounded: 499 of 500 is 99.8 and shows 99%. It is not capped
    /// either, as 1,234 gives 246%. The slider takes the raw count, and the export button replaces
    /// the texts from 500 on.
    /// </summary>
    [Theory]
    [InlineData(0, "0%", false)]
    [InlineData(499, "99%", false)]
    [InlineData(500, "100%", true)]
    [InlineData(1_234, "246%", true)]
    public void Export_progress_counts_resources_against_five_hundred(int resources, string percent, bool canExport)
    {
        var g = TestGame.Playing();
        g.Record.Resourse = resources;
        g.Press("ButtonFunctions", 3);
        Assert.Equal((resources.ToString(), percent, (float)resources), (g.Ui.CountValue.Text, g.Ui.ProcentText.Text, g.Ui.sliderExport.Value));
        Assert.Equal((canExport, !canExport), (g.Ui.ExportBtn.ActiveSelf, g.Ui.TextsObj.ActiveSelf));
    }
}
