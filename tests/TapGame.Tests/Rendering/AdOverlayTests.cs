/*
 * Checks how ads on screen take presses, end and are drawn, by running a simulated ad service on a
 * hand-stepped clock. The press tests use the service alone: a video is brought on screen, then
 * pointer events go to the press handler with explicit times, and the outcome is read from the
 * listener's record, a click count or the service's state. The drawing tests run the service
 * inside a whole test game and inspect the renderer's pixels or allocations. Initialization,
 * loading and showing a video come in that order, with clock time run after each.
 */
using System.Numerics;
using SkiaSharp;
using TapGame.Desktop.Rendering;
using TapGame.Desktop.Window;
using TapGame.Platform.Contracts;
using TapGame.Platform.Runtime;
using TapGame.Platform.Services;
using TapGame.Platform.Settings;

namespace TapGame.Tests.Rendering;

public class AdOverlayTests
{
    private const double Frame = 1.0 / 60;
    /// <summary>
    /// Default settings. A test that builds a game with settings of its own may still wait by these
    /// only while it leaves AdLoadSeconds at its default.
    /// </summary>
    private static readonly GameSettings Settings = new();

    /// <summary>What the ad unit hears from the service, in order.</summary>
    private sealed class Listener : IAdInitializationListener, IAdLoadListener, IAdShowListener
    {
        /// <summary>
        /// Holds failures, clicks and endings only. Successful initialization, loading and starting
        /// leave no entry, so an empty list means that nothing went wrong and nothing was clicked
        /// or ended.
        /// </summary>
        public List<string> Heard { get; } = new();
        public void OnInitializationComplete() { }
        public void OnInitializationFailed(int error, string message) => Heard.Add("init failed");
        public void OnAdLoaded(string placement) { }
        public void OnAdFailedToLoad(string placement, int error, string message) => Heard.Add("load failed");
        public void OnShowFailure(string placement, int error, string message) => Heard.Add("show failed");
        public void OnShowStart(string placement) { }
        public void OnShowClick(string placement) => Heard.Add("click");
        public void OnShowComplete(string placement, ShowCompletionState state) => Heard.Add(state.ToString());
    }

    /// <summary>A service as the window runs it, with <paramref name="placement"/> on screen since time 0 of the returned clock.</summary>
    private static (SimulatedAdService Ads, Listener Listener, double ShownAt) Showing(string placement)
    {
        var ads = new SimulatedAdService(Settings, AdOutcomeMode.Player);
        var listener = new Listener();
        var time = 0.0;
        // The clock is shared by successive calls, so each one carries on where the last stopped.
        // The 1e-9 keeps rounding in the summed frames from adding an extra tick: Run(Frame) ticks
        // once.
        void Run(double seconds) { for (var end = time + seconds; time < end - 1e-9;) ads.Tick(time += Frame); }
        ads.Initialize("0", testMode: true, listener);
        Run(Settings.AdLoadSeconds + 0.1);
        ads.Load(placement, listener);
        Run(Settings.AdLoadSeconds + 0.1);
        ads.Show(placement, listener);
        Run(Frame);
        Assert.NotNull(ads.Showing);
        // The clock has already run through initialization and loading by now, so callers must
        // count their times from StartedAt and not from zero.
        return (ads, listener, ads.Showing!.StartedAt);
    }

    private static Vector2 Centre(SKRect r) => new(r.MidX, r.MidY);

    /// <summary>
    /// Presses and releases one pointer at one point and time. It fails unless both events are
    /// taken, so it suits only points an ad or banner covers; what the tap did is left to the
    /// caller to check.
    /// </summary>
    private static void Tap(AdPresses presses, SimulatedAdService ads, Vector2 at, double time)
    {
        Assert.True(presses.Take(ads, new PointerEvent(PointerAction.Down, 1, at), time), "the ad should take the press");
        Assert.True(presses.Take(ads, new PointerEvent(PointerAction.Up, 1, at), time), "the ad should take the release");
    }

    [Theory]
    [InlineData("Rewarded_Android", "Skipped")]
    [InlineData("Interstitial_Android", "Completed")]
    public void The_skip_or_close_button_does_nothing_until_it_may_and_then_ends_the_ad(string placement, string ending)
    {
        var (ads, listener, shownAt) = Showing(placement);
        var button = Centre(ads.Showing!.Kind == AdKind.Rewarded ? AdOverlayLayout.SkipButton : AdOverlayLayout.CloseButton);
        var opens = shownAt + ads.Showing.ClosableAfter;
        var presses = new AdPresses();

        Assert.Equal(AdTarget.None, AdOverlayLayout.HitTest(ads, button, opens - 0.01));
        // The press is still taken although the hit test finds no target, so a tap on a button
        // that is not yet active does not fall through to the game.
        Tap(presses, ads, button, opens - 0.01);
        Assert.NotNull(ads.Showing);
        Assert.Empty(listener.Heard);

        // The service is brought to the same moment as the tap. The limit is inclusive: the button
        // works at exactly StartedAt plus ClosableAfter.
        ads.Tick(opens);
        // The close button of an interstitial is reported as Skip too; only the ending the
        // listener hears tells the two kinds apart.
        Assert.Equal(AdTarget.Skip, AdOverlayLayout.HitTest(ads, button, opens));
        Tap(presses, ads, button, opens);
        Assert.Null(ads.Showing);
        Assert.Equal([ending], listener.Heard);
    }

    [Fact]
    public void While_an_ad_shows_every_press_is_the_ads_and_a_press_on_it_is_a_click()
    {
        var (ads, listener, shownAt) = Showing("Rewarded_Android");
        var presses = new AdPresses();
        var onGameButton = new Vector2(360, 820);

        Assert.Equal(AdTarget.Ad, AdOverlayLayout.HitTest(ads, Centre(AdOverlayLayout.Footage), shownAt));
        Tap(presses, ads, Centre(AdOverlayLayout.Footage), shownAt);
        Assert.Equal(["click"], listener.Heard);

        // A release slid off what it went down on does nothing, like a game button's.
        Assert.True(presses.Take(ads, new PointerEvent(PointerAction.Down, 2, onGameButton), shownAt));
        Assert.True(presses.Take(ads, new PointerEvent(PointerAction.Up, 2, Centre(AdOverlayLayout.SkipButton)), shownAt));
        // A game press begun before the ad came up ends in the ad's hands too: the caller cancels it.
        Assert.True(presses.Take(ads, new PointerEvent(PointerAction.Up, 3, onGameButton), shownAt));
        // Still the one click from the footage: neither the slid release nor the release without a
        // press added another.
        Assert.Equal(["click"], listener.Heard);
        Assert.NotNull(ads.Showing);
    }

    [Fact]
    public void The_banner_takes_presses_on_its_strip_only()
    {
        var ads = new SimulatedAdService(Settings, AdOutcomeMode.Player);
        var clicks = 0;
        ads.SetBannerPosition(BannerPosition.BottomRight);
        ads.ShowBanner("Banner_Android", () => clicks++, () => { }, () => { });
        ads.Tick(1);
        var presses = new AdPresses();
        var strip = AdOverlayLayout.Banner(BannerPosition.BottomRight);
        // The strip must sit flush in the bottom right corner of the layout.
        Assert.Equal(new SKRect(Layout.Width - AdOverlayLayout.BannerWidth, Layout.Height - AdOverlayLayout.BannerHeight, Layout.Width, Layout.Height), strip);

        Tap(presses, ads, Centre(strip), 1);
        Assert.Equal(1, clicks);
        // Ten units left of the strip at the same height, so only the side edge decides. Both
        // events must be refused, which leaves them to the game.
        var beside = new Vector2(strip.Left - 10, strip.MidY);
        Assert.False(presses.Take(ads, new PointerEvent(PointerAction.Down, 1, beside), 1));
        Assert.False(presses.Take(ads, new PointerEvent(PointerAction.Up, 1, beside), 1));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_rewarded_video_on_screen_covers_the_scene_with_its_overlay()
    {
        var game = TestGame.Playing();
        using var renderer = new SceneRenderer(Path.Combine(AppContext.BaseDirectory, "assets"));
        using var scene = new SKBitmap(Layout.Width / 2, Layout.Height / 2);
        using var withAd = new SKBitmap(Layout.Width / 2, Layout.Height / 2);
        // Drawn before the ad is requested, as the picture to compare with.
        using (var canvas = new SKCanvas(scene)) renderer.Draw(canvas, game.Scene, scene.Width, scene.Height, game.Runtime.Clock.Time);

        // The scripted service of the tests plays the video for its length, as the window's would.
        var listener = new Listener();
        game.Ads.Initialize("0", testMode: true, listener);
        game.Wait(Settings.AdLoadSeconds + 0.1);
        game.Ads.Load("Rewarded_Android", listener);
        game.Wait(Settings.AdLoadSeconds + 0.1);
        game.Ads.Show("Rewarded_Android", listener);
        game.Wait(2);
        Assert.Equal(AdKind.Rewarded, game.Ads.Showing?.Kind);
        using (var canvas = new SKCanvas(withAd)) renderer.Draw(canvas, game.Scene, withAd.Width, withAd.Height, game.Runtime.Clock.Time);

        var changed = 0;
        // Every fourth pixel each way is compared, one in sixteen. The second picture is also
        // taken later on the game's clock, so a few changed pixels would prove nothing; over 80%
        // must differ.
        for (var y = 0; y < scene.Height; y += 4)
            for (var x = 0; x < scene.Width; x += 4)
                if (scene.GetPixel(x, y) != withAd.GetPixel(x, y)) changed++;
        var sampled = (scene.Width / 4) * (scene.Height / 4);
        Assert.True(changed > sampled * 0.8, $"only {changed} of {sampled} sampled pixels changed: the overlay is missing");
        // The video's black frame, above its footage, where the scene has its top bar.
        Assert.Equal(SKColors.Black, withAd.GetPixel(4, (int)(AdOverlayLayout.Footage.Top / 2) - 4));
    }

    [Fact]
    public void Drawing_the_banner_and_a_video_allocates_nothing_once_each_seconds_text_is_made()
    {
        // A short video: every second of it still has a countdown and skip text of its own.
        var game = new TestGame(settings: new GameSettings { RewardedVideoSeconds = 7 });
        game.PlayFirstRun();
        var listener = new Listener();
        game.Ads.Initialize("0", testMode: true, listener);
        game.Wait(Settings.AdLoadSeconds + 0.1);
        game.Ads.ShowBanner("Banner_Android", () => { }, () => { }, () => { });
        using var renderer = new SceneRenderer(Path.Combine(AppContext.BaseDirectory, "assets"));
        using var surface = SKSurface.Create(new SKImageInfo(225, 400, SKColorType.Rgba8888, SKAlphaType.Premul));

        // Plays one video to its end and returns the bytes allocated by drawing alone. It needs
        // the service initialized and no video on screen.
        long WatchOne()
        {
            game.Ads.Load("Rewarded_Android", listener);
            game.Wait(Settings.AdLoadSeconds + 0.1);
            game.Ads.Show("Rewarded_Android", listener);
            game.Wait(Frame);
            long drawn = 0;
            while (game.Ads.Showing != null)
            {
                game.Runtime.RunFrame(Frame);
                // Read after the game's frame has run, so that updating the game is not counted.
                // The counter covers this thread only, so work on others does not disturb it.
                var before = GC.GetAllocatedBytesForCurrentThread();
                renderer.Draw(surface.Canvas, game.Scene, 225, 400, game.Runtime.Clock.Time);
                drawn += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            return drawn;
        }

        // The first showing's count is thrown away, since it pays for whatever is made once and
        // kept, such as the text of each second. The second showing must then draw every frame
        // without allocating a byte.
        WatchOne();
        // The banner has to outlast the first video, or the second pass would measure the video
        // alone.
        Assert.NotNull(game.Ads.BannerShown);
        Assert.Equal(0, WatchOne());
    }
}
