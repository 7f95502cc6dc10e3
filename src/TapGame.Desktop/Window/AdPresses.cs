using System.Globalization;
using System.Numerics;
using TapGame.Desktop.Rendering;
using TapGame.Platform.Contracts;
using TapGame.Platform.Runtime;
using TapGame.Platform.Services;

namespace TapGame.Desktop.Window;

/// <summary>
/// Presses that belong to the simulated ads rather than the game. While an ad is showing every press is the ad's;
/// the banner takes the presses on its strip. A press acts when it is let go on what it went down on, as the game's
/// buttons do.
/// </summary>
public sealed class AdPresses
{
    private readonly Dictionary<long, AdTarget> _held = new();

    /// <summary>What the newest press still held is on, for the pressed look.</summary>
    public AdTarget Held { get; private set; }

    /// <summary>
    /// Takes a press or release that the ads own and acts on it; false when it is the game's. A release the ads take
    /// must still let go of a game button held since before the ad began: the caller passes it on as a cancel.
    /// </summary>
    public bool Take(SimulatedAdService? ads, PointerEvent e, double time)
    {
        if (e.Action == PointerAction.Down)
        {
            if (ads is null) return false;
            var target = AdOverlayLayout.HitTest(ads, e.Point, time);
            if (ads.Showing is null && target == AdTarget.None) return false;
            _held[e.Pointer] = target;
            Held = target;
            return true;
        }

        if (_held.Remove(e.Pointer, out var pressed))
        {
            Held = AdTarget.None;
            if (ads != null && pressed != AdTarget.None && AdOverlayLayout.HitTest(ads, e.Point, time) == pressed) Act(ads, pressed);
            return true;
        }
        return ads?.Showing != null;
    }

    /// <summary>The operation the skip button of a video and the close button of an interstitial go by, as the button map names them.</summary>
    public const string SkipOperation = "Skip";

    /// <summary>The operation the banner goes by.</summary>
    public const string BannerOperation = "ClickBanner";

    /// <summary>
    /// Presses one of the ads' own controls by the operation it goes by, as a click at it would: false when the
    /// operation is none of theirs; else <paramref name="refused"/> is null when pressed, or why it could not be.
    /// </summary>
    public static bool PressNamed(SimulatedAdService ads, string operation, double time, out string? refused)
    {
        refused = null;
        switch (operation)
        {
            case SkipOperation when ads.Showing is { } showing:
                var control = showing.Kind == AdKind.Rewarded ? "skip button of the rewarded video" : "close button of the interstitial";
                if (AdOverlayLayout.CanSkip(showing, time)) Act(ads, AdTarget.Skip);
                else refused = string.Create(CultureInfo.InvariantCulture, $"the {control} is not active yet: it becomes active in {showing.StartedAt + showing.ClosableAfter - time:0.00} s");
                return true;
            case SkipOperation:
                refused = "no ad is on screen, so there is no skip or close button to press";
                return true;
            case BannerOperation when ads.BannerShown is null:
                refused = "no banner is on screen";
                return true;
            case BannerOperation when ads.Showing is null:
                Act(ads, AdTarget.Banner);
                return true;
            case BannerOperation:
                // A full-window ad covers the banner's strip too.
                var strip = AdOverlayLayout.Banner(ads.BannerPosition);
                refused = $"the banner is covered by {AdOverlayLayout.CoverAt(ads, new Vector2(strip.MidX, strip.MidY))}";
                return true;
            default:
                return false;
        }
    }

    private static void Act(SimulatedAdService ads, AdTarget target)
    {
        switch (target)
        {
            case AdTarget.Skip: ads.Skip(); break;
            case AdTarget.Ad: ads.Click(); break;
            case AdTarget.Banner: ads.ClickBanner(); break;
        }
    }
}
