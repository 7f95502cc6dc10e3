using TapGame.Platform.Runtime;

namespace TapGame;

/// <summary>The settings' two comfort switches, kept in the store beside the record and applied to the drawing.</summary>
public class ComfortControls : Controller
{
    public UserData userData = null!;
    public Label ReduceMotionText = null!;
    public Label LargerTextText = null!;

    public const string ReduceMotionKey = "comfort.reduceMotion", LargerTextKey = "comfort.largerText";

    private int _labelledIn = -1;
    private bool _labelledMotion, _labelledText;

    public override void Start()
    {
        Services.Comfort.ReduceMotion = Services.Extras.GetInt(ReduceMotionKey) == 1;
        Services.Comfort.LargerText = Services.Extras.GetInt(LargerTextKey) == 1;
    }

    public void ToggleReduceMotion()
    {
        Services.Comfort.ReduceMotion = !Services.Comfort.ReduceMotion;
        Services.Extras.SetInt(ReduceMotionKey, Services.Comfort.ReduceMotion ? 1 : 0);
        // The tick follows at once, so no picture shows the new setting beside the old tick.
        Update();
    }

    public void ToggleLargerText()
    {
        Services.Comfort.LargerText = !Services.Comfort.LargerText;
        Services.Extras.SetInt(LargerTextKey, Services.Comfort.LargerText ? 1 : 0);
        Update();
    }

    public override void Update()
    {
        var comfort = Services.Comfort;
        // Written only when the language or a switch changed, so a frame costs nothing.
        if (_labelledIn == userData.Language && _labelledMotion == comfort.ReduceMotion && _labelledText == comfort.LargerText) return;
        (_labelledIn, _labelledMotion, _labelledText) = (userData.Language, comfort.ReduceMotion, comfort.LargerText);
        ReduceMotionText.Text = (comfort.ReduceMotion ? "✓ " : "") + OwnTexts.ReduceMotion.For(_labelledIn);
        LargerTextText.Text = (comfort.LargerText ? "✓ " : "") + OwnTexts.LargerText.For(_labelledIn);
    }
}
