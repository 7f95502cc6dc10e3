/*
 * Chooses the banner's unit id once, in Awake: the iOS id on iOS and the Android id on every other
 * platform.
 */
using TapGame.Platform.Runtime;

namespace TapGame;

public enum BannerPosition { TopLeft, TopCenter, TopRight, BottomLeft, BottomCenter, BottomRight, Center }

/// <summary>The banner unit.</summary>
public class BannerAds : Controller
{
    public BannerPosition bannerPosition = BannerPosition.TopLeft;
    public string androidAdID = "Banner_Android";
    public string iOSAdID = "Banner_iOS";
    public string adID = "";
    public Label TextBanner = null!;

    /// <summary>
    /// A later change to either platform id does not reach adID.
    /// </summary>
    public override void Awake() => adID = Services.Platform.IsIOS ? iOSAdID : androidAdID;

    public void StartInitial() { }
}
