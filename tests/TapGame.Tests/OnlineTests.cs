/*
 * Runs the internet check and the banner, interstitial and rewarded ads against scripted web
 * answers and a simulated ad service. Online builds a game whose probe addresses are answered by
 * Web, and the tests then move the clock with Wait and read the log, the ad requests, the panels
 * and the player's record. Waits add up within a test, so changing one shifts each later check.
 * Many come in pairs, one just before an event is due and one just after.
 */
using TapGame.Platform.Contracts;
using TapGame.Platform.Doubles;
using TapGame.Platform.Services;
using TapGame.Platform.Settings;

namespace TapGame.Tests;

public class OnlineTests
{
    private const string Reachable = "http://127.0.0.1/ok";

    /// <summary>
    /// Holds one scripted double per outcome, since each has a single mode, and picks among them by
    /// address. That lets one game see a dead address and a live one.
    /// </summary>
    private sealed class Web : IWebRequests, IFrameService
    {
        /// <summary>
        /// An address that is missing here answers as reachable.
        /// </summary>
        public readonly Dictionary<string, ScriptedWebRequests.State> States = new();
        private readonly ScriptedWebRequests _up = new(10), _down = new(10) { Mode = ScriptedWebRequests.State.Down },
            _hang = new(10) { Mode = ScriptedWebRequests.State.Hang }, _error = new(10) { Mode = ScriptedWebRequests.State.Status, StatusCode = 500 };
        /// <summary>
        /// Counts requests whatever their outcome, so a test can compare it before and after a wait
        /// to see whether a probe went out.
        /// </summary>
        public int Requests;

        public void Get(string address, Action<WebResult> done)
        {
            Requests++;
            var to = States.GetValueOrDefault(address, ScriptedWebRequests.State.Up) switch
            {
                ScriptedWebRequests.State.Down => _down,
                ScriptedWebRequests.State.Hang => _hang,
                ScriptedWebRequests.State.Status => _error,
                _ => _up,
            };
            to.Get(address, done);
        }

        /// <summary>
        /// Get spreads requests over the four doubles, so each of them has to be given the time.
        /// </summary>
        public void Tick(double time) { foreach (var w in new[] { _up, _down, _hang, _error }) w.Tick(time); }
    }

    /// <summary>
    /// The probes keep their order in the settings, which decides the order they are tried in. The
    /// load time of half a second is part of the waits in the tests below.
    /// </summary>
    private static (TestGame Game, Web Web) Online(params (string Address, ScriptedWebRequests.State State)[] probes)
    {
        var web = new Web();
        foreach (var (a, s) in probes) web.States[a] = s;
        var store = TestGame.ReturningStore();
        var settings = new GameSettings { ProbeAddresses = probes.Select(p => p.Address).ToList(), AdLoadSeconds = 0.5 };
        return (TestGame.WithWeb(web, store, settings), web);
    }

    /// <summary>
    /// Keeps log order and repeats, so tests can count how often something was logged.
    /// </summary>
    private static List<string> Lines(TestGame g, string prefix) => g.Log.Lines.Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    [Fact]
    public void A_failed_address_then_a_reachable_one_starts_the_ads_and_still_shows_the_error_panel()
    {
        var (g, _) = Online(("http://127.0.0.1/down", ScriptedWebRequests.State.Down), (Reachable, ScriptedWebRequests.State.Up));
        g.Wait(0.1);
        Assert.Equal(["Интернета нет", "{GameLog} => [Demo] - Awake - Internet Access: False", "Интернет есть", "{GameLog} => [Demo] - Awake - Internet Access: True"],
            g.Log.Lines.Where(l => l.Contains("Интернет") || l.Contains("Internet Access")));
        Assert.True(g.Ui.BlockRepeat);
        Assert.False(g.Get<InternetAccess>().ErrorInternetPanel.ActiveSelf);
        // The panel is still hidden after 0.1 s and up by 2.7 s: the success of the second address
        // does not call off the panel that the first failure set going.
        g.Wait(2.6);
        Assert.True(g.Get<InternetAccess>().ErrorInternetPanel.ActiveSelf);
        Assert.Equal(BannerPosition.TopCenter, g.Ads.BannerPosition);
    }

    [Theory]
    [InlineData(ScriptedWebRequests.State.Status, true)]
    [InlineData(ScriptedWebRequests.State.Down, false)]
    [InlineData(ScriptedWebRequests.State.Hang, false)]
    public void An_error_status_counts_as_reached_and_a_hang_times_out_as_no_answer(ScriptedWebRequests.State state, bool reached)
    {
        var (g, _) = Online(("http://127.0.0.1/x", state));
        // Long enough for the hanging request to time out and for the delayed panel to appear
        // after it. A status of 500 counts as reached because a server did answer.
        g.Wait(13);
        Assert.Equal(reached, g.Ui.BlockRepeat);
        Assert.Equal(!reached, g.Get<InternetAccess>().ErrorInternetPanel.ActiveSelf);
    }

    [Fact]
    public void The_first_success_of_a_scene_starts_advertising_once_and_the_watch_probes_every_minute()
    {
        var (g, web) = Online((Reachable, ScriptedWebRequests.State.Up));
        // No interstitial has been asked for at 1.6 s, and the ad service has been initialised by
        // 1.8 s.
        g.Wait(1.6);
        Assert.DoesNotContain(g.Ads.Requests, r => r.StartsWith("load Interstitial"));
        g.Wait(0.2);
        Assert.Contains("init " + g.Services.Settings.AndroidGameId, g.Ads.Requests);
        Assert.Contains("Инициализация прошла успешно!", g.Log.Lines);
        Assert.Equal(["Загрузка вознаград. Rewarded_Android", "Загрузка вознаград. Rewarded_Android"], Lines(g, "Загрузка вознаград."));
        Assert.Equal(1, g.Get<Sounds>().MusicBg.Plays);
        var before = web.Requests;
        // The clock stands at 1.8 s here. No new probe has gone out by 59.8 s, one has by 60.3 s
        // and a second by 120.3 s.
        g.Wait(58);
        Assert.Equal(before, web.Requests);
        g.Wait(0.5);
        Assert.Equal(before + 1, web.Requests);
        g.Wait(60);
        Assert.Equal(before + 2, web.Requests);
        // Two more probes have succeeded by now, yet the ad service was initialised once: later
        // successes must not start it again.
        Assert.Single(g.Ads.Requests, r => r.StartsWith("init"));
        Assert.Equal(["Баннер загружен Banner_Android", "Баннер показан Banner_Android"], g.Log.Lines.Where(l => l.StartsWith("Баннер")));
        Assert.Equal("Баннер показан", g.Get<BannerAds>().TextBanner.Text);
    }

    [Fact]
    public void The_banner_label_walk_ends_at_not_loaded_on_an_error()
    {
        var (g, _) = Online((Reachable, ScriptedWebRequests.State.Up));
        // Set before the first wait, because the banner is requested during it. The label still
        // reads as loading at 4.75 s and turns to not loaded by 5.75 s.
        g.Ads.BannerAnswer = SimulatedAdService.Answer.Fail;
        g.Wait(1.75);
        g.Wait(3);
        Assert.Equal("Загрузка баннера", g.Get<BannerAds>().TextBanner.Text);
        g.Wait(1);
        Assert.Equal("Баннер не был загружен", g.Get<BannerAds>().TextBanner.Text);
        Assert.Contains("Баннер не загружен Banner_Android", g.Log.Lines);
    }

    [Fact]
    public void Interstitials_come_every_three_minutes_and_reload_after_every_show()
    {
        var (g, _) = Online((Reachable, ScriptedWebRequests.State.Up));
        g.Ads.ShowAnswer = ShowCompletionState.Skipped;
        // The ads start within the first 1.8 s and the first interstitial follows 180 s later.
        g.Wait(1.8 + 180);
        Assert.Equal(["Показывается реклама Interstitial_Android"], Lines(g, "Показывается"));
        g.Wait(10);
        // One load from the start of the ads and one from the show that has just ended.
        Assert.Equal(2, Lines(g, "Загружается реклама Interstitial_Android").Count);
        Assert.Contains("1 Interstitial_Android", g.Log.Lines);
        g.Wait(180);
        Assert.Equal(2, Lines(g, "Показывается").Count);
    }

    /// <summary>
    /// The starting values are a tap value of 1, no passive income and 69 money. Button 1 raises
    /// the tap value to 2, button 2 sets passive income to 50, and button 3 adds the bonus, 69 +
    /// 300 = 369. A null state is a show that fails.
    /// </summary>
    [Theory]
    [InlineData(1, ShowCompletionState.Completed, 2, 0, 69)]
    [InlineData(2, ShowCompletionState.Completed, 1, 50, 69)]
    [InlineData(3, ShowCompletionState.Completed, 1, 0, 369)]
    [InlineData(1, ShowCompletionState.Skipped, 1, 0, 69)]
    [InlineData(3, ShowCompletionState.Skipped, 1, 0, 69)]
    [InlineData(1, ShowCompletionState.Unknown, 1, 0, 69)]
    [InlineData(0, ShowCompletionState.Completed, 1, 0, 69)]
    [InlineData(1, null, 1, 0, 69)]
    public void A_completed_video_grants_the_reward_of_the_last_valid_button(int button, ShowCompletionState? state, int clickGem, int passClick, int money)
    {
        var (g, _) = Online((Reachable, ScriptedWebRequests.State.Up));
        // Gives the ads time to start and the rewarded video time to load before a button asks for
        // it.
        g.Wait(3.5);
        g.Ads.ShowAnswer = state;
        // A video bonus of 300 on offer, paid only by the bonus's own button.
        g.Record.Money = 69;
        g.Ui.CalculateRewardForVideo();
        // Counted after start-up, so the comparison below sees only the load that follows this
        // show.
        var loads = Lines(g, "Загрузка вознаград.").Count;
        g.Get<RewardedAds>().DetectButton(button);
        Assert.Equal("Показ reward. рекламы", g.Get<RewardedAds>().TextRew.Text);
        g.Wait(g.Services.Settings.RewardedVideoSeconds + 0.1);
        Assert.Equal((clickGem, passClick, money), (g.Record.clickGem, g.Record.PassClick, g.Record.Money));
        var rewarded = state == ShowCompletionState.Completed;
        // Every show that ends, skipped or not, asks for the next video; a show that fails asks for nothing.
        Assert.Equal(state is null ? loads : loads + 1, Lines(g, "Загрузка вознаград.").Count);
        Assert.Equal(rewarded, g.Log.Lines.Contains("Реклама вознаград. была завршена"));
    }

    [Fact]
    public void A_completion_for_another_placement_is_ignored_and_the_button_number_is_kept()
    {
        var (g, _) = Online((Reachable, ScriptedWebRequests.State.Up));
        g.Wait(3.5);
        var rewarded = g.Get<RewardedAds>();
        rewarded.DetectButton(1);
        g.Wait(g.Services.Settings.RewardedVideoSeconds + 1.5);
        Assert.Equal(2, g.Record.clickGem);
        // With a reward button still remembered, only the rewarded placement's own completion pays it.
        rewarded.OnShowComplete("rewarded_android", ShowCompletionState.Completed);
        rewarded.OnShowComplete("Interstitial_Android", ShowCompletionState.Completed);
        Assert.Equal(2, g.Record.clickGem);
        // The placement name must match exactly, letter case included: the lower-case name above
        // paid nothing.
        rewarded.OnShowComplete("Rewarded_Android", ShowCompletionState.Completed);
        Assert.Equal(4, g.Record.clickGem);
        // A button number outside one to three is not remembered: the next video still pays button 1's reward.
        rewarded.DetectButton(4);
        g.Wait(g.Services.Settings.RewardedVideoSeconds + 1.5);
        // Over the three payments the tap value goes 1, 2, 4, 6, so the step is not fixed and
        // these numbers depend on the order of the calls.
        Assert.Equal((6, 1), (g.Record.clickGem, rewarded.NumberBttn));
    }

    [Fact]
    public void A_video_on_screen_when_the_scene_reloads_goes_with_it_and_pays_no_one()
    {
        var (g, _) = Online((Reachable, ScriptedWebRequests.State.Up));
        g.Wait(3.5);
        var clickKey = UserData.SlotKeysOf(1)![2];
        g.Get<RewardedAds>().DetectButton(1);
        // The video must already be on screen when the restart begins, or the test would not cover
        // a show cut short.
        g.Wait(0.1);
        Assert.NotNull(g.Ads.Showing);
        g.Get<InternetAccess>().RebootGame();
        g.Wait(InternetAccess.RebootSeconds + 0.1);
        Assert.Null(g.Ads.Showing);
        // Waits past the point where the video would have ended, so a completion that outlived the
        // reload would have paid by now.
        g.Wait(g.Services.Settings.RewardedVideoSeconds + 1);
        // The restart saved the tap value before the video could end: a payment would have raised it.
        Assert.Equal((1, 1), (g.Record.clickGem, g.Store.GetInt(clickKey)));
    }

    [Fact]
    public void The_restart_reloads_the_scene_hides_the_error_panel_and_keeps_unsaved_taps()
    {
        var (g, _) = Online(("http://127.0.0.1/down", ScriptedWebRequests.State.Down));
        g.Wait(3.1);
        Assert.True(g.Get<InternetAccess>().ErrorInternetPanel.ActiveSelf);
        // Set directly and not saved, so the 7 in the store further down must have been written by
        // the restart.
        g.Record.Money = 7;
        g.Press("RebootGame");
        g.Wait(1.25);
        Assert.Equal(7, g.Record.Money);
        g.Wait(0.1);
        Assert.Equal(7, g.Record.Money);
        Assert.Equal(7, g.Store.GetInt("BrawlMoney"));
        Assert.False(g.Get<InternetAccess>().ErrorInternetPanel.ActiveSelf);
    }
}
