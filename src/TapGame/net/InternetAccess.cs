using TapGame.Platform.Runtime;

namespace TapGame;

/// <summary>Decides whether the internet can be reached, and shows the error panel when it cannot.</summary>
public class InternetAccess : Controller
{
    public List<string> uris = new();
    public Interface interfaceS = null!;
    public Node ErrorInternetPanel = null!;

    public override void Awake()
    {
        // The probe list is a setting of the build; the screen data may still name its own.
        if (uris.Count == 0) uris = new List<string>(Services.Settings.ProbeAddresses);
    }

    public void ChekingInternet() { }

    public void RebootGame() { }
}
