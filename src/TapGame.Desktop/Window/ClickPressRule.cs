using TapGame.Platform.Runtime;

namespace TapGame.Desktop.Window;

/// <summary>The runtime's presses by name, refused where a click in the window would be, ads and all.</summary>
public sealed class ClickPressRule(GameRuntime runtime) : IPressRule
{
    public string? CoveredBy(Node node) => PressableButtons.CoveredBy(runtime.ActiveScene, runtime.Services.AdScreen, node);
}
