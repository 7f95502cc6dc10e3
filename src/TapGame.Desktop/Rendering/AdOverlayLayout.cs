using System.Numerics;
using SkiaSharp;
using TapGame.Platform.Contracts;
using TapGame.Platform.Runtime;

namespace TapGame.Desktop.Rendering;

/// <summary>
/// Where the simulated ads sit, in layout pixels, and what a press at a point of them means. The overlay draws from
/// these rects and the window routes presses through <see cref="HitTest"/>, so a press lands on what the player sees.
/// </summary>
public static class AdOverlayLayout
{
    public static readonly SKRect Screen = new(0, 0, Layout.Width, Layout.Height);

    // The rewarded video: a header with the countdown, the footage, a progress bar and the skip button under it.
    public static readonly SKRect Countdown = new(600, 36, 688, 124);
    public static readonly SKRect Footage = new(0, 160, Layout.Width, 880);
    public static readonly SKRect Progress = new(40, 904, 680, 918);
    public static readonly SKRect SkipButton = new(390, 1140, 680, 1240);

    /// <summary>Where the skip button's words go: its rounded ends are no room for letters.</summary>
    public static readonly SKRect SkipText = SKRect.Inflate(SkipButton, -SkipButton.Height / 4, 0);

    // The interstitial: a card filling the window, with its close button on the card's corner.
    public static readonly SKRect Card = new(40, 150, 680, 1130);
    public static readonly SKRect CardFootage = new(80, 290, 640, 790);
    public static readonly SKRect CloseButton = new(612, 104, 700, 192);

    public const float BannerWidth = 680;
    public const float BannerHeight = Layout.BannerHeight;

    /// <summary>The banner's strip at a position: flush with the layout's edges, or centred.</summary>
    public static SKRect Banner(BannerPosition position)
    {
        var x = position switch
        {
            BannerPosition.TopLeft or BannerPosition.BottomLeft => 0,
            BannerPosition.TopRight or BannerPosition.BottomRight => Layout.Width - BannerWidth,
            _ => (Layout.Width - BannerWidth) / 2,
        };
        var y = position switch
        {
            BannerPosition.TopLeft or BannerPosition.TopCenter or BannerPosition.TopRight => 0,
            BannerPosition.Center => (Layout.Height - BannerHeight) / 2,
            _ => Layout.Height - BannerHeight,
        };
        return new SKRect(x, y, x + BannerWidth, y + BannerHeight);
    }

    /// <summary>Whether the skip or close button is active; the service refuses a skip until it is.</summary>
    public static bool CanSkip(AdShowing showing, double time) => time >= showing.StartedAt + showing.ClosableAfter;

    /// <summary>Whole seconds until the video ends, as the countdown shows them.</summary>
    public static int SecondsLeft(AdShowing showing, double time) => WholeSeconds(showing.StartedAt + showing.Length - time);

    /// <summary>Whole seconds until the skip or close button becomes active: 1 in its last second, never 0 before it is.</summary>
    public static int SecondsUntilSkip(AdShowing showing, double time) =>
        Math.Max(1, WholeSeconds(showing.StartedAt + showing.ClosableAfter - time));

    // Game time is a sum of frame lengths, a hair off whole seconds: 5.0000000001 left still reads as 5.
    private static int WholeSeconds(double left) => (int)Math.Ceiling(Math.Max(0, left) - 1e-6);

    /// <summary>
    /// What a press at a layout point lands on. While an ad is showing it covers the whole layout, its control
    /// taking presses only once active; otherwise only the banner's strip belongs to the ads.
    /// </summary>
    public static AdTarget HitTest(IAdScreen ads, Vector2 point, double time)
    {
        if (ads.Showing is { } showing)
        {
            if (!Screen.Contains(point.X, point.Y)) return AdTarget.None;
            var control = showing.Kind == AdKind.Rewarded ? SkipButton : CloseButton;
            if (control.Contains(point.X, point.Y)) return CanSkip(showing, time) ? AdTarget.Skip : AdTarget.None;
            return AdTarget.Ad;
        }
        if (ads.BannerShown != null && Banner(ads.BannerPosition).Contains(point.X, point.Y)) return AdTarget.Banner;
        return AdTarget.None;
    }

    /// <summary>
    /// What of the ads lies over a layout point, named for a person; null where the game's own screen takes a press.
    /// An ad on screen covers the whole layout, its skip or close button included, whether active or not.
    /// </summary>
    public static string? CoverAt(IAdScreen ads, Vector2 point)
    {
        if (ads.Showing is { } showing)
            return Screen.Contains(point.X, point.Y) ? showing.Kind == AdKind.Rewarded ? "the rewarded video" : "the interstitial" : null;
        return ads.BannerShown != null && Banner(ads.BannerPosition).Contains(point.X, point.Y) ? "the banner" : null;
    }
}
