using TapGame.Platform.Contracts;
using TapGame.Platform.Runtime;

namespace TapGame.Desktop.Window;

/// <summary>
/// The button the keyboard and the gamepad are on. It only ever rests on a button a click could press now; when a
/// panel comes over it or takes it away, it goes where the player looks next: back to the button that opened the
/// panel once the panel closes, to the button laid exactly in its place (a switch that turned over), else to the tap button,
/// else to the first button of the new panel that does not close it. A panel that opens by itself (an offer, the
/// rating prompt), not in the frame of a press, gets the focus on its close or decline button, or none: a player
/// tapping away with Enter must not accept what came up under the key. Nothing here allocates once its lists have grown.
/// </summary>
public sealed class ButtonFocus
{
    // Panels open over panels only a few deep; the oldest memory goes first beyond that.
    private const int RememberedPanels = 8;

    private readonly List<Node> _candidates = new(64);
    private readonly List<Node> _coveredFocus = new(RememberedPanels);

    /// <summary>The focused button; null when the keyboard and gamepad are not in use.</summary>
    public Node? Focused { get; private set; }

    /// <summary>The mouse or a finger took over, or a new scene began: no focus, and nothing remembered.</summary>
    public void Clear()
    {
        Focused = null;
        _coveredFocus.Clear();
    }

    public void Move(Scene scene, IAdScreen? ads, FocusMove move)
    {
        PressableButtons.Collect(scene, ads, _candidates);
        if (_candidates.Count == 0) return;
        var from = Focused is { } f && _candidates.Contains(f) ? f : null;
        // The first arrow shows the focus where it would arrive; Tab starts at the top.
        var to = from is null && move is not (FocusMove.Next or FocusMove.Previous) ? Arrival(_candidates) : FocusRule.Step(_candidates, from, move);
        if (to != null) Focused = to;
    }

    /// <summary>
    /// After a frame: moves a focus whose button can no longer be pressed. Returns the focused button to draw the ring
    /// on, or null when none shows (no focus, or nothing can be pressed now, as under a loading screen or an ad).
    /// </summary>
    public Node? Follow(Scene scene, IAdScreen? ads)
    {
        if (Focused is not { } focused) return null;
        if (PressableButtons.CanPress(scene, ads, focused)) return focused;
        PressableButtons.Collect(scene, ads, _candidates);
        // Nothing to go to yet: the focus waits where it was, unseen.
        if (_candidates.Count == 0) return null;

        var covered = focused.ActiveInHierarchy;
        if (covered) Remember(focused);
        if ((Uncovered() ?? InItsPlace(scene, focused)) is { } back) return Focused = back;
        if (!covered || Asked(scene)) return Focused = Arrival(_candidates);
        // Came by itself over the focus: its way out, else the focus waits where it was, unseen.
        if (Declining(_candidates) is { } decline) return Focused = decline;
        return null;
    }

    private void Remember(Node covered)
    {
        _coveredFocus.Remove(covered);
        if (_coveredFocus.Count == RememberedPanels) _coveredFocus.RemoveAt(0);
        _coveredFocus.Add(covered);
    }

    // The newest remembered button that can be pressed again: the panel over it has closed.
    private Node? Uncovered()
    {
        for (var i = _coveredFocus.Count - 1; i >= 0; i--)
        {
            var node = _coveredFocus[i];
            if (!_candidates.Contains(node)) continue;
            _coveredFocus.RemoveRange(i, _coveredFocus.Count - i);
            return node;
        }
        return null;
    }

    // A button laid exactly where the gone one was: the other face of a switch.
    private Node? InItsPlace(Scene scene, Node gone) =>
        scene.HitTest(gone.LayoutCentre) is { } there && _candidates.Contains(there)
        && there.HitArea == gone.HitArea ? there : null;

    // The click that changed the screen came in this very frame.
    private static bool Asked(Scene scene) => scene.Runtime is { } runtime && runtime.ClickedInFrame == runtime.Frames;

    // The way out of what is on top: its close or decline button, the one drawn last.
    private static Node? Declining(List<Node> candidates)
    {
        for (var i = candidates.Count - 1; i >= 0; i--)
            if (IsBackButton(candidates[i])) return candidates[i];
        return null;
    }

    /// <summary>Where the focus arrives on a screen: the tap button, else the first button that does not close the panel.</summary>
    private static Node Arrival(List<Node> candidates)
    {
        foreach (var node in candidates)
            if (IsTapButton(node)) return node;
        return FocusRule.First(candidates, except: IsBackButton);
    }

    /// <summary>The button that taps (see <see cref="NodeRole.TapButton"/>).</summary>
    public static bool IsTapButton(Node node) => node is Button { Role: NodeRole.TapButton };

    /// <summary>A button that closes or turns down (see <see cref="NodeRole.BackButton"/>).</summary>
    public static bool IsBackButton(Node node) => node is Button { Role: NodeRole.BackButton };

    /// <summary>The pressable button of a kind, the one drawn on top when several are.</summary>
    public Node? FindPressable(Scene scene, IAdScreen? ads, Func<Node, bool> kind)
    {
        PressableButtons.Collect(scene, ads, _candidates);
        for (var i = _candidates.Count - 1; i >= 0; i--)
            if (kind(_candidates[i])) return _candidates[i];
        return null;
    }
}
