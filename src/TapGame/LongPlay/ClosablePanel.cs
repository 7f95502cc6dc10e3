using TapGame.Platform.Runtime;

namespace TapGame;

/// <summary>
/// A panel of the game's own, opened by a button in the settings whose label follows the player's language, and put
/// away by its close button, Escape and the gamepad's B.
/// </summary>
public abstract class ClosablePanel : Controller
{
    public UserData userData = null!;
    public Node Panel = null!;
    public Label OpenText = null!;

    private int _labelledIn = -1;

    /// <summary>What the button that opens the panel says.</summary>
    protected abstract OwnText Name { get; }

    public void Close() => Panel.SetActive(false);

    public override void Update()
    {
        // Checked by number, so a frame without a language change costs nothing.
        if (_labelledIn == userData.Language) return;
        _labelledIn = userData.Language;
        OpenText.Text = Name.For(_labelledIn);
    }
}
