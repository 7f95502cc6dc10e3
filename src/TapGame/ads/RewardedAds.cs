/*
 * Resolves the rewarded video's unit id in Awake from the two platform ids, falling back to the
 * Android one when the platform is not iOS.
 */
using TapGame.Platform.Runtime;

namespace TapGame;

/// <summary>The rewarded video unit.</summary>
public class RewardedAds : Controller
{
    public string androidAdID = "Rewarded_Android";
    public string iOSAdID = "Rewarded_iOS";
    public string adID = "";
    public int NumberBttn;
    public Shop shop = null!;
    public Interface interfaceS = null!;
    public Label TextRew = null!;

    public override void Awake() => adID = Services.Platform.IsIOS ? iOSAdID : androidAdID;

    /// <summary>
    /// Shop.Start calls this.
    /// </summary>
    public void LoadAd() { }

    public void DetectButton(int btn) { }

    public void ShowAd() { }
}
