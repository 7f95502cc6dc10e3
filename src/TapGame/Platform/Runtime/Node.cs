using System.Numerics;

namespace TapGame.Platform.Runtime;

/// <summary>
/// One object of the screen tree. Rects are in layout pixels relative to the parent's top-left corner, so moving a
/// panel carries its children along. World positions are in units of <see cref="PixelsPerUnit"/> layout pixels,
/// with y up and the origin at the centre of the layout.
/// </summary>
public class Node
{
    /// <summary>Layout pixels per world unit; the effects place objects in world units.</summary>
    public const float PixelsPerUnit = 200f;

    private readonly List<Node> _children = new();

    public Node(string name) => Name = name;

    public string Name { get; }
    public Node? Parent { get; private set; }
    public IReadOnlyList<Node> Children => _children;
    public Scene? Scene { get; internal set; }

    public bool ActiveSelf { get; private set; } = true;

    /// <summary>
    /// Panels this node is laid over rather than placed inside, so that one button can serve several of them; empty
    /// for a node that lives inside its parent only.
    /// </summary>
    public IReadOnlyList<Node> ShownOver { get; internal set; } = [];

    /// <summary>Its own flag and, for a node laid over panels, one of them on screen: what drawing and presses follow.</summary>
    public bool Displayed
    {
        get
        {
            if (!ActiveSelf) return false;
            if (ShownOver.Count == 0) return true;
            for (var i = 0; i < ShownOver.Count; i++)
                if (ShownOver[i].ActiveInHierarchy) return true;
            return false;
        }
    }

    public bool ActiveInHierarchy
    {
        get
        {
            for (var node = this; node != null; node = node.Parent)
                if (!node.Displayed) return false;
            return true;
        }
    }

    /// <summary>Position and size inside the parent, in layout pixels.</summary>
    public RectF LocalRect { get; set; }

    public Vector3 Scale { get; set; } = Vector3.One;

    /// <summary>Degrees about the z axis; positive turns counter-clockwise, y pointing up as in world positions.</summary>
    public float Rotation { get; set; }

    /// <summary>Background fill of the node's rect; transparent when the node only groups others.</summary>
    public Rgba Fill { get; set; } = Rgba.Transparent;

    public float CornerRadius { get; set; }

    /// <summary>Whether a press on this node stops here (panels drawn on top swallow presses meant for what lies beneath).</summary>
    public bool BlocksPresses { get; set; }

    /// <summary>Free-form drawing hint for the renderer (for example a named piece of vector art).</summary>
    public string? Art { get; set; }

    /// <summary>What the node is to the drawing and the tools around the game; the game itself never reads it.</summary>
    public NodeRole Role { get; internal set; }

    public void SetActive(bool active) => ActiveSelf = active;

    internal void Add(Node child)
    {
        child.Parent = this;
        _children.Add(child);
    }

    /// <summary>Top-left corner in layout pixels, following the parents.</summary>
    public Vector2 LayoutOrigin
    {
        get
        {
            var origin = new Vector2(LocalRect.X, LocalRect.Y);
            return Parent is null ? origin : origin + Parent.LayoutOrigin;
        }
    }

    public Vector2 LayoutCentre => LayoutOrigin + new Vector2(LocalRect.Width / 2, LocalRect.Height / 2);

    /// <summary>World position of the node's centre: x to the right, y up, origin at the centre of the layout.</summary>
    public Vector3 Position
    {
        get
        {
            var c = LayoutCentre;
            return new Vector3((c.X - Layout.Width / 2f) / PixelsPerUnit, (Layout.Height / 2f - c.Y) / PixelsPerUnit, 0);
        }
        set
        {
            var centre = new Vector2(Layout.Width / 2f + value.X * PixelsPerUnit, Layout.Height / 2f - value.Y * PixelsPerUnit);
            var parentOrigin = Parent?.LayoutOrigin ?? Vector2.Zero;
            var topLeft = centre - parentOrigin - new Vector2(LocalRect.Width / 2, LocalRect.Height / 2);
            LocalRect = LocalRect with { X = topLeft.X, Y = topLeft.Y };
        }
    }

    /// <summary>
    /// Whether a press that lands on this node stops here, whatever lies beneath: buttons, input fields, and panels
    /// that block. The hit test stops only at these, so only these decide what is on top.
    /// </summary>
    public bool TakesPresses => this is Button or InputField || BlocksPresses;

    /// <summary>The scale of the node and all its parents together: what its pressed size follows.</summary>
    public Vector2 HierarchyScale
    {
        get
        {
            var scale = Vector2.One;
            for (var n = this; n != null; n = n.Parent) scale *= new Vector2(n.Scale.X, n.Scale.Y);
            return scale;
        }
    }

    /// <summary>The rect that takes the node's presses, in layout pixels: its own rect scaled about its centre.</summary>
    public RectF HitArea
    {
        get
        {
            var scale = HierarchyScale;
            var w = LocalRect.Width * Math.Abs(scale.X);
            var h = LocalRect.Height * Math.Abs(scale.Y);
            var centre = LayoutCentre;
            return new RectF(centre.X - w / 2, centre.Y - h / 2, w, h);
        }
    }

    /// <summary>Whether a layout point lies inside the node's rect, with the scale of the node and its parents applied.</summary>
    public bool Contains(Vector2 point)
    {
        var c = LayoutCentre;
        var scale = HierarchyScale;
        return Math.Abs(point.X - c.X) * 2 <= LocalRect.Width * Math.Abs(scale.X)
            && Math.Abs(point.Y - c.Y) * 2 <= LocalRect.Height * Math.Abs(scale.Y);
    }

    public override string ToString() => Name;
}
