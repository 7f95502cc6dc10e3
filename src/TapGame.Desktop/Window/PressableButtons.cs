using TapGame.Desktop.Rendering;
using TapGame.Platform.Runtime;
using TapGame.Platform.Services;

namespace TapGame.Desktop.Window;

/// <summary>
/// The buttons a click could press now: on screen, and the one that takes a press at its own centre, with no part of
/// the simulated ads over that centre. The button map reports them and the keyboard and gamepad focus moves over them,
/// so both follow the one rule a click does.
/// </summary>
public static class PressableButtons
{
    public static bool CanPress(Scene scene, IAdScreen? ads, Node node, double time)
    {
        if (node is not (Button or InputField) || !node.ActiveInHierarchy) return false;
        var centre = node.LayoutCentre;
        return ReferenceEquals(scene.HitTest(centre), node) && (ads is null || AdOverlayLayout.HitTest(ads, centre, time) == AdTarget.None);
    }

    /// <summary>Fills <paramref name="into"/> with the pressable buttons in tree order; allocates nothing once the list has grown.</summary>
    public static void Collect(Scene scene, IAdScreen? ads, double time, List<Node> into)
    {
        into.Clear();
        // While an ad has the screen every press is the ad's.
        if (ads?.Showing != null) return;
        Collect(scene, ads, time, scene.Roots, into);
    }

    private static void Collect(Scene scene, IAdScreen? ads, double time, IReadOnlyList<Node> nodes, List<Node> into)
    {
        for (var i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            if (!node.Displayed) continue;
            if (CanPress(scene, ads, node, time)) into.Add(node);
            Collect(scene, ads, time, node.Children, into);
        }
    }
}
