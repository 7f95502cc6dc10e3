using TapGame.Platform.Runtime;

namespace TapGame;

/// <summary>A panel of the game's own that its close button, Escape and the gamepad's B put away.</summary>
public abstract class ClosablePanel : Controller
{
    public Node Panel = null!;

    public void Close() => Panel.SetActive(false);
}
