using TapGame.Desktop;
using TapGame.Desktop.Headless;
using TapGame.Desktop.Window;
using TapGame.Platform.Doubles;
using TapGame.Platform.Settings;

namespace TapGame.Tests;

/// <summary>The runner's presses see what the window's clicks see: an ad on screen is on top of the whole game.</summary>
public class PressesUnderAdsTests
{
    private static (int Code, string Errors) Run(string script)
    {
        var errors = new StringWriter();
        var code = HeadlessHost.Run(new GameOptions { Headless = true, Script = "-" }, new StringReader(script), new StringWriter(), errors);
        return (code, errors.ToString());
    }

    private const string InTheGame = """
        net up
        wait 3
        press AcceptPolicy
        press ChooseLangInStart 3
        press AcceptLang
        press ChoiseGameFunc 1
        wait 8.1

        """;

    // The video asked for from the shop starts a frame after the press; line 11 is the first after this.
    private const string VideoPlaying = InTheGame + "press ButtonFunctions 4\npress DetectButton 1\nwait 1\n";

    // The first interstitial shows 180 s after the ads start, about 5 s into the scene; line 10 is the first after this.
    private const string InterstitialShowing = InTheGame + "wait 176\nexpect-log 1 Interstitial_Android\n";

    [Theory]
    [InlineData(VideoPlaying + "press DetectButton 2", "line 11: the button VideoPassButton for DetectButton 2 is covered by the rewarded video")]
    [InlineData(VideoPlaying + "press ClickBanner", "line 11: the banner is covered by the rewarded video")]
    [InlineData(VideoPlaying + "press Skip", "line 11: the skip button of the rewarded video is not active yet: it becomes active in 4.02 s")]
    [InlineData(InterstitialShowing + "press Click", "line 10: the button TapButton for Click is covered by the interstitial")]
    [InlineData(InterstitialShowing + "press ButtonFunctions 4", "line 10: the button ShopButton for ButtonFunctions 4 is covered by the interstitial")]
    [InlineData(InterstitialShowing + "press Skip", "line 10: the close button of the interstitial is not active yet: it becomes active in 2.65 s")]
    [InlineData(InTheGame + "press Skip", "line 8: no ad is on screen, so there is no skip or close button to press")]
    public void Nothing_under_an_ad_can_be_pressed(string script, string message)
    {
        var (code, errors) = Run(script);
        Assert.Equal(message + Environment.NewLine, errors);
        Assert.Equal(1, code);
    }

    [Fact]
    public void The_ads_own_buttons_can_be_pressed_and_a_skipped_video_gives_the_shop_back()
    {
        var (code, errors) = Run(VideoPlaying + """
            wait 4.1
            press Skip
            wait 0.1
            expect UserData.clickGem 1
            expect-no-log Реклама вознаград. была завршена
            press DetectButton 2
            press ClickBanner
            expect-log Клик по банеру Banner_Android
            """);
        Assert.True(code == 0, errors);
    }

    [Fact]
    public void While_a_video_plays_no_button_of_the_game_can_be_pressed()
    {
        var g = TestGame.WithWeb(new ScriptedWebRequests(10), settings: new GameSettings { ProbeAddresses = ["http://127.0.0.1/"] });
        g.PlayFirstRun();
        g.Wait(5);
        g.Get<RewardedAds>().ShowAd();
        g.Wait(0.1);
        Assert.NotNull(g.Ads.Showing);
        // The export and settings buttons lie where the skip button will be: until it is active they were let through.
        var pressable = g.Scene.AllNodes().Where(n => PressableButtons.CanPress(g.Scene, g.Ads, n)).Select(n => n.Name);
        Assert.Empty(pressable);
    }
}
