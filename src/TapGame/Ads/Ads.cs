using TapGame.Platform.Contracts;
using TapGame.Platform.Runtime;

namespace TapGame;

/// <summary>Starts the advertising service; it listens for the end of the initialisation.</summary>
public class Ads : Controller, IAdInitializationListener
{
    public string androidGameID = "";
    [LayoutValue] public bool testMode;
    public string gameID = "";

    // The identifiers are settings of the build: values stored with the screen never reach the service.
    public override void Awake() => TakeGameIds();

    public void InitializeAds()
    {
        TakeGameIds();
        // The game runs on no iOS device: the Android identifier is the one in use.
        gameID = androidGameID;
        Services.Ads.Initialize(gameID, testMode, this);
    }

    private void TakeGameIds() => androidGameID = Services.Settings.AndroidGameId;

    public void OnInitializationComplete() => DebugLog.Write("Инициализация прошла успешно!");

    public void OnInitializationFailed(int error, string message) => DebugLog.Write("Инициализация не прошла");
}
