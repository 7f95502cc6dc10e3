/*
 * Settles the interstitial's unit id in Awake, with the Android id serving every platform that
 * does not report itself as iOS.
 */
using TapGame.Platform.Runtime;

namespace TapGame;

/// <summary>The full-screen interstitial unit.</summary>
public class InterstitialAds : Controller
{
    public string androidAdID = "Interstitial_Android";
    public string iOSAdID = "Interstitial_iOS";
    public string adID = "";

    public override void Awake() => adID = Services.Platform.IsIOS ? iOSAdID : androidAdID;

    public void LoadAd() { }

    public void ShowAd() { }
}
