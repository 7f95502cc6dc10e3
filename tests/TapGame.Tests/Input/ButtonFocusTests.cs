/*
 * Drives the keyboard focus over the real game screens and checks which button holds it. Move
 * changes the focus at once, while a change of panels reaches it only through a frame followed by
 * Follow, which AfterAFrame does together. Presses go through the runtime's pointer queue, so they
 * too need a frame before their effect can be seen. Buttons are compared by node name.
 */
using TapGame.Desktop.Window;
using TapGame.Platform.Doubles;
using TapGame.Platform.Runtime;

namespace TapGame.Tests.Input;

/// <summary>The focus on the game's own screens, as panels open and close under it.</summary>
public class ButtonFocusTests
{
    private readonly TestGame _game = TestGame.WithWeb(new ScriptedWebRequests(10));
    private readonly ButtonFocus _focus = new();

    /// <summary>
    /// xUnit builds the class anew for each test, so each begins on its own game past the first
    /// run, with nothing focused.
    /// </summary>
    public ButtonFocusTests()
    {
        _game.PlayFirstRun();
        _game.Wait(3);
    }

    /// <summary>
    /// Gives the name of the button now focused, or null when there is none. No frame is run, so
    /// what the move itself did is seen alone.
    /// </summary>
    private string? Move(FocusMove move)
    {
        _focus.Move(_game.Scene, _game.Ads, move);
        return _focus.Focused?.Name;
    }

    /// <summary>
    /// Runs the frame first, so that queued presses have opened or closed their panels before
    /// Follow decides where the focus belongs.
    /// </summary>
    private string? AfterAFrame()
    {
        _game.Runtime.RunFrame(1.0 / 60);
        return _focus.Follow(_game.Scene, _game.Ads)?.Name;
    }

    // As the window presses: down and up at the button's centre, through the runtime's queue.
    private void PressFocused()
    {
        // Needs a focused button. The press is only queued here, and the caller must run a frame
        // for it to act.
        var centre = _focus.Focused!.LayoutCentre;
        _game.Runtime.QueuePointer(new PointerEvent(PointerAction.Down, long.MinValue, centre));
        _game.Runtime.QueuePointer(new PointerEvent(PointerAction.Up, long.MinValue, centre));
    }

    [Fact]
    public void An_arrow_arrives_on_the_tap_button_and_tab_walks_the_screen_from_the_top()
    {
        // With nothing focused, an arrow arrives on the tap button wherever it points, and a frame
        // without changes leaves it there.
        Assert.Equal("TapButton", Move(FocusMove.Up));
        Assert.Equal("TapButton", AfterAFrame());
        Assert.Equal("DeveloperButton", Move(FocusMove.Next));
        Assert.Equal("ShopButton", Move(FocusMove.Next));
        _focus.Clear();
        // From no focus, stepping backwards enters at the end of the order, which is the right end
        // of the bar.
        Assert.Equal("SettingsButton", Move(FocusMove.Previous));
        Assert.Equal("ExportButton", Move(FocusMove.Left));
    }

    // The bar along the bottom, from its right end to its first button.
    private void FocusShopButton()
    {
        // Relies on nothing being focused: only then does Previous land on the settings button,
        // three steps right of the shop.
        Move(FocusMove.Previous);
        for (var i = 0; i < 3; i++) Move(FocusMove.Left);
        Assert.Equal("ShopButton", _focus.Focused?.Name);
    }

    [Fact]
    public void A_panel_takes_the_focus_to_its_first_button_and_gives_it_back_when_it_closes()
    {
        FocusShopButton();
        PressFocused();
        // Into the shop, on its first row rather than its close button.
        Assert.Equal("BuyResourseButton", AfterAFrame());
        Assert.Equal("StoreClose", Move(FocusMove.Up));
        PressFocused();
        Assert.Equal("ShopButton", AfterAFrame());

        // Settings: a switch that turns over keeps the focus in its place.
        Move(FocusMove.Right);
        Move(FocusMove.Right);
        Move(FocusMove.Right);
        Assert.Equal("SettingsButton", _focus.Focused?.Name);
        PressFocused();
        Assert.Equal("EffectsQuieter", AfterAFrame());
        Move(FocusMove.Right);
        Assert.Equal("IcoSoundOn", Move(FocusMove.Right));
        // The switch is two buttons that replace each other, so the focused one vanishes with the
        // press and Follow must pick its counterpart.
        PressFocused();
        Assert.Equal("IcoSoundOff", AfterAFrame());
        // Closes the settings by a direct call instead of a focused press; the focus must still
        // return to the button that opened them.
        _game.Press("ButtonFunctions", 0);
        Assert.Equal("SettingsButton", AfterAFrame());
    }

    [Theory]
    [InlineData("StatisticsButton", "StatisticsPanelRoot", "StatisticsScope")]
    [InlineData("HelpButton", "HelpPanelRoot", "HelpBackTen")]
    [InlineData("AchievementsButton", "AchievementsPanelRoot", "AchievementsClose")]
    [InlineData("BackupButton", "BackupPanelRoot", "BackupClose")]
    public void The_panels_of_long_play_open_from_the_keys_and_escape_closes_them_back_to_the_settings(string opener, string panel, string first)
    {
        _game.Press("ButtonFunctions", 2);
        // Lets the focus enter the settings panel before the loop walks it with Next until it
        // stands on the opener.
        AfterAFrame();
        while (_focus.Focused?.Name != opener) Assert.NotNull(Move(FocusMove.Next));
        PressFocused();
        Assert.Equal(first, AfterAFrame());
        Assert.True(_game.Scene.FindNode(panel)!.ActiveInHierarchy);
        // Looks for the button that leads back on the open panel, whichever button has the focus.
        var back = _focus.FindPressable(_game.Scene, _game.Ads, ButtonFocus.IsBackButton)!;
        // With the focus cleared, the closing below can only come from the press at the back
        // button's centre.
        _focus.Clear();
        var centre = back.LayoutCentre;
        _game.Runtime.QueuePointer(new PointerEvent(PointerAction.Down, long.MinValue, centre));
        _game.Runtime.QueuePointer(new PointerEvent(PointerAction.Up, long.MinValue, centre));
        _game.Runtime.RunFrame(1.0 / 60);
        Assert.False(_game.Scene.FindNode(panel)!.ActiveInHierarchy);
        // Only the inner panel closes; the settings beneath it stay open.
        Assert.True(_game.Ui.SettingPanel.ActiveInHierarchy);
    }

    [Fact]
    public void A_prompt_that_comes_by_itself_puts_the_focus_on_its_way_out_not_on_accept()
    {
        Assert.Equal("TapButton", Move(FocusMove.Up));
        // Waits past the moment the rating prompt opens unasked. A player about to press the
        // focused button must not accept it by accident, so the focus goes to a button that closes
        // it.
        _game.Wait(301);
        Assert.True(_game.Scene.FindNode("DearStarsPanel")!.ActiveInHierarchy);
        var focused = AfterAFrame();
        Assert.True(ButtonFocus.IsBackButton(_focus.Focused!), $"the focus went to {focused}");
    }

    [Fact]
    public void A_notice_over_the_focused_button_leaves_the_focus_where_it_is()
    {
        FocusShopButton();
        PressFocused();
        Assert.Equal("BuyResourseButton", AfterAFrame());
        _game.Ui.GivePresentMoney();
        Assert.True(_game.Ui.VisualBonusMoney.ActiveInHierarchy);
        Assert.Equal("BuyResourseButton", AfterAFrame());

        Assert.Equal("BuyLevelUpButton", Move(FocusMove.Down));
        // Without money the purchase is refused and the no-money panel appears, yet the focus
        // stays on the button that was pressed.
        _game.Record.Money = 0;
        PressFocused();
        Assert.Equal("BuyLevelUpButton", AfterAFrame());
        Assert.True(_game.Get<Shop>().NoMoneyPanel.ActiveInHierarchy);
    }
}
