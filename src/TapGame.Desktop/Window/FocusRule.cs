using TapGame.Platform.Runtime;

namespace TapGame.Desktop.Window;

/// <summary>
/// Where the focus goes among the buttons a click could press. Tab walks them in reading order: by the height of
/// their centres, then from left to right, then in tree order. An arrow goes to the nearest button that lies that
/// way: one that reaches further in that direction and starts no further back, nearest by the gap between their edges
/// (weighted, so a button straight ahead beats a closer one far off to the side) and then by how far it sits aside.
/// </summary>
public static class FocusRule
{
    // How much more a step along the arrow counts than a step aside, squared.
    private const float AlongWeight = 13;

    /// <summary>The button the move lands on; null when there is none that way (the focus then stays).</summary>
    public static Node? Step(IReadOnlyList<Node> candidates, Node? from, FocusMove move)
    {
        if (candidates.Count == 0) return null;
        var index = from is null ? -1 : IndexOf(candidates, from);
        return move switch
        {
            FocusMove.Next => index < 0 ? First(candidates) : After(candidates, index),
            FocusMove.Previous => index < 0 ? Last(candidates) : Before(candidates, index),
            _ => index < 0 ? null : Nearest(candidates, index, move),
        };
    }

    /// <summary>The first button in reading order, passing over those <paramref name="except"/> names while any other is left.</summary>
    public static Node First(IReadOnlyList<Node> candidates, Func<Node, bool>? except = null)
    {
        var best = -1;
        for (var i = 0; i < candidates.Count; i++)
            if ((except is null || !except(candidates[i])) && (best < 0 || ReadsBefore(candidates, i, best))) best = i;
        return best < 0 ? First(candidates) : candidates[best];
    }

    private static Node Last(IReadOnlyList<Node> candidates)
    {
        var best = 0;
        for (var i = 1; i < candidates.Count; i++)
            if (ReadsBefore(candidates, best, i)) best = i;
        return candidates[best];
    }

    // The first of those that read after the current one; past the last, round to the first.
    private static Node After(IReadOnlyList<Node> candidates, int current)
    {
        var best = -1;
        for (var i = 0; i < candidates.Count; i++)
            if (ReadsBefore(candidates, current, i) && (best < 0 || ReadsBefore(candidates, i, best))) best = i;
        return best < 0 ? First(candidates) : candidates[best];
    }

    private static Node Before(IReadOnlyList<Node> candidates, int current)
    {
        var best = -1;
        for (var i = 0; i < candidates.Count; i++)
            if (ReadsBefore(candidates, i, current) && (best < 0 || ReadsBefore(candidates, best, i))) best = i;
        return best < 0 ? Last(candidates) : candidates[best];
    }

    private static bool ReadsBefore(IReadOnlyList<Node> candidates, int a, int b)
    {
        var ca = candidates[a].LayoutCentre;
        var cb = candidates[b].LayoutCentre;
        if (ca.Y != cb.Y) return ca.Y < cb.Y;
        if (ca.X != cb.X) return ca.X < cb.X;
        return a < b;
    }

    private static Node? Nearest(IReadOnlyList<Node> candidates, int current, FocusMove move)
    {
        var from = candidates[current].HitArea;
        Node? best = null;
        var bestScore = float.PositiveInfinity;
        for (var i = 0; i < candidates.Count; i++)
        {
            if (i == current) continue;
            var to = candidates[i].HitArea;
            // Turned so that the move always goes towards larger "along" values.
            var (fromNear, fromFar, toNear, toFar, aside) = move switch
            {
                FocusMove.Down => (from.Y, from.Y + from.Height, to.Y, to.Y + to.Height, CentreX(to) - CentreX(from)),
                FocusMove.Up => (-(from.Y + from.Height), -from.Y, -(to.Y + to.Height), -to.Y, CentreX(to) - CentreX(from)),
                FocusMove.Right => (from.X, from.X + from.Width, to.X, to.X + to.Width, CentreY(to) - CentreY(from)),
                _ => (-(from.X + from.Width), -from.X, -(to.X + to.Width), -to.X, CentreY(to) - CentreY(from)),
            };
            // It must begin further that way (or past the focus's far edge) and reach further too.
            if (!(toNear > fromNear || toNear >= fromFar) || !(toFar > fromFar)) continue;
            var gap = Math.Max(0, toNear - fromFar);
            var score = AlongWeight * gap * gap + aside * aside;
            if (score < bestScore)
            {
                bestScore = score;
                best = candidates[i];
            }
        }
        return best;
    }

    private static float CentreX(RectF r) => r.X + r.Width / 2;
    private static float CentreY(RectF r) => r.Y + r.Height / 2;

    private static int IndexOf(IReadOnlyList<Node> candidates, Node node)
    {
        for (var i = 0; i < candidates.Count; i++)
            if (ReferenceEquals(candidates[i], node)) return i;
        return -1;
    }
}
