using TapGame.Desktop.Rendering;
using TapGame.Platform.Contracts;
using TapGame.Platform.Runtime;

namespace TapGame.Desktop.Window;

/// <summary>
/// The buttons a click could press now: on screen, and the one that takes a press at its own centre, with no part of
/// the simulated ads over that centre. The button map reports them, the keyboard and gamepad focus moves over them and
/// the scenario runner's presses follow them, so all of these follow the one rule a click does.
/// </summary>
public static class PressableButtons
{
    public static bool CanPress(Scene scene, IAdScreen? ads, Node node) =>
        node is Button or InputField && node.ActiveInHierarchy && CoveredBy(scene, ads, node) is null;

    /// <summary>Null when a click at the node's centre lands on it; else what takes the click there, named for a person.</summary>
    public static string? CoveredBy(Scene scene, IAdScreen? ads, Node node) =>
        (ads is null ? null : AdOverlayLayout.CoverAt(ads, node.LayoutCentre)) ?? scene.CoverOf(node);

    /// <summary>Fills <paramref name="into"/> with the pressable buttons in tree order; allocates nothing once the list has grown.</summary>
    public static void Collect(Scene scene, IAdScreen? ads, List<Node> into)
    {
        into.Clear();
        // While an ad has the screen every press is the ad's.
        if (ads?.Showing != null) return;
        Collect(scene, ads, scene.Roots, into);
    }

    private static void Collect(Scene scene, IAdScreen? ads, IReadOnlyList<Node> nodes, List<Node> into)
    {
        for (var i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            if (!node.Displayed) continue;
            if (CanPress(scene, ads, node)) into.Add(node);
            Collect(scene, ads, node.Children, into);
        }
    }

}
