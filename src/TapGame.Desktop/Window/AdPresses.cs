using TapGame.Desktop.Rendering;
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
