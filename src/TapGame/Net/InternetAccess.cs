using System.Runtime.CompilerServices;
using TapGame.Platform.Contracts;
using TapGame.Platform.Runtime;

namespace TapGame;

/// <summary>Decides whether the internet can be reached, shows the error panel when it cannot, and restarts.</summary>
public class InternetAccess : Controller
{
    public List<string> uris = new();
    public Interface interfaceS = null!;
    public Node ErrorInternetPanel = null!;

    public const float ErrorPanelSeconds = 2.6f;
    public const float WatchEverySeconds = 60f;
    public const float RebootSeconds = 1.3f;

    // The probe list is a setting of the build, whose every address has passed the settings' check; screen data
    // cannot set it.
    public override void Awake() => uris = new List<string>(Services.Settings.ProbeAddresses);

    public void ChekingInternet()
    {
        StartTask(TestConnection(ResultCallbacks.GetValue(Services, static s => MakeResultCallback(s.Log))));
    }

    // One callback for the whole run of the program, kept across scene loads: a run is its services, which outlive
    // every scene, so the callback goes when they do.
    private static readonly ConditionalWeakTable<GameServices, Action<bool>> ResultCallbacks = new();

    private static Action<bool> MakeResultCallback(IDebugLog log) =>
        reached => log.Write("{GameLog} => [Demo] - Awake - Internet Access: " + (reached ? "True" : "False"));

    public IEnumerator<float> TestConnection(Action<bool> callback)
    {
        var addresses = uris.ToArray();
        foreach (var address in addresses)
        {
            WebResult? answer = null;
            Services.Web.Get(address, r => answer = r);
            while (answer is null) yield return 0f;
            if (!answer.Value.NetworkError)
            {
                DebugLog.Write("Интернет есть");
                interfaceS.GroupAds();
                interfaceS.FakeLoadPanel.SetActive(false);
                callback(true);
                yield break;
            }
            DebugLog.Write("Интернета нет");
            StartTask(ErrorPanelTime());
            callback(false);
        }
    }

    private IEnumerator<float> ErrorPanelTime()
    {
        yield return ErrorPanelSeconds;
        ErrorInternetPanel.SetActive(true);
    }

    public IEnumerator<float> CheckInternetEverySec()
    {
        while (true)
        {
            yield return WatchEverySeconds;
            ChekingInternet();
        }
    }

    public void StartCheckCourotineCheckInternet() => StartTask(CheckInternetEverySec());

    public void RebootGame() => StartTask(RebootGameWait());

    private IEnumerator<float> RebootGameWait()
    {
        yield return RebootSeconds;
        // What was earned since the last progress save survives the restart.
        interfaceS.userData.Save(SaveMode.Progress);
        Scene.LoadScene(Scene.ActiveSceneIndex);
    }
}
