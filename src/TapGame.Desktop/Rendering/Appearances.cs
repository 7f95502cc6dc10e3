using TapGame.Platform.Runtime;

namespace TapGame.Desktop.Rendering;

/// <summary>
/// When each node came on screen, as far as the drawing can tell: the renderer's opening motions are timed from it.
/// It only watches, so the game's state and timing never depend on a motion. A node that came with its parent, with
/// a new scene, or while nothing was drawn (a screenshot taken long after the last) counts as settled: it is drawn
/// at rest, never caught halfway through a motion nobody saw begin.
/// </summary>
internal sealed class Appearances
{
    public const double Settled = double.PositiveInfinity;

    // Draws further apart than a few frames are not a running window (a stall, or screenshots between waits): when
    // a node appeared between them is unknown, and it is drawn settled. A stall costs a motion, never a frame.
    private const double LongestGap = 0.05;

    private readonly Dictionary<Node, Seen> _seen = new();
    private long _draw;
    private double _time;
    private double _previousTime;
    private bool _continuous;

    private sealed class Seen
    {
        public long Draw = long.MinValue;
        public double Since = Settled;
        public float X;
        public float Y;
    }

    /// <summary>
    /// A new scene: nothing of it has been seen yet, and what its first draw shows is settled. Its nodes get their
    /// records now, so that a node shown for the first time an hour later costs no allocation either.
    /// </summary>
    public void Reset(Scene scene)
    {
        _seen.Clear();
        _seen.EnsureCapacity(scene.Nodes.Count);
        foreach (var node in scene.Nodes.Values) _seen[node] = new Seen();
        _draw = 0;
    }

    public void BeginDraw(double time)
    {
        _continuous = _draw > 0 && time > _time && time - _time <= LongestGap;
        _draw++;
        _previousTime = _time;
        _time = time;
    }

    /// <summary>
    /// Seconds the node has been on screen in this draw, or <see cref="Settled"/>. <paramref name="withParent"/> says
    /// that its parent came on screen in this very draw; <paramref name="movedIsNew"/> counts a node that the game
    /// moved while it stayed on screen as shown anew, as a reused effect slot is.
    /// </summary>
    public double Age(Node node, bool withParent, bool movedIsNew, out bool appeared)
    {
        if (!_seen.TryGetValue(node, out var seen))
        {
            seen = new Seen();
            _seen[node] = seen;
        }
        var rect = node.LocalRect;
        appeared = seen.Draw != _draw - 1;
        var shownAnew = appeared || (movedIsNew && (rect.X != seen.X || rect.Y != seen.Y));
        // It came on screen after the previous draw, which did not show it: its motion is a frame along already.
        if (shownAnew) seen.Since = _continuous && !withParent ? _previousTime : Settled;
        seen.Draw = _draw;
        seen.X = rect.X;
        seen.Y = rect.Y;
        return seen.Since == Settled ? Settled : _time - seen.Since;
    }
}
