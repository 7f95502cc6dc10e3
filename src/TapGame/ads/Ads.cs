/*
 * Copies the Android and iOS game ids from the build settings in Awake, replacing whatever the two
 * fields held before.
 */
using TapGame.Platform.Runtime;

namespace TapGame;

/// <summary>Starts the advertising service.</summary>
public class Ads : Controller
{
    public string androidGameID = "";
    public string iOSGameID = "";
    public bool testMode;
    public string gameID = "";

    public override void Awake()
    {
        androidGameID = Services.Settings.AndroidGameId;
        iOSGameID = Services.Settings.IosGameId;
    }

    public void InitializeAds() { }
}
