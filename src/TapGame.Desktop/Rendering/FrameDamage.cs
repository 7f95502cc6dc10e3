using SkiaSharp;
using TapGame.Platform.Contracts;
using TapGame.Platform.Runtime;

namespace TapGame.Desktop.Rendering;

/// <summary>One node as a frame draws it: where it lands, how it fades, and what its own drawing shows.</summary>
internal struct Drawn
{
    public Node Node;
    /// <summary>From the node's box (0, 0, W, H) to the canvas's pixels.</summary>
    public SKMatrix Matrix;
    public float W, H;
    /// <summary>255 unless the node and its children fade as one layer.</summary>
    public byte Alpha;
    /// <summary>The pixels a fading node's layer covers: its own and its descendants'.</summary>
    public SKRectI LayerPixels;
    /// <summary>The index after the node's last descendant in the frame's list.</summary>
    public int End;
    /// <summary>The turn handed to art that turns itself (the glow); its look has the step it is drawn at.</summary>
    public float ArtTurn;
    /// <summary>The node drawn just before this one: a change of drawing order shows as a change of it.</summary>
    public Node? Before;
    /// <summary>The pixels its own drawing can touch.</summary>
    public SKRectI Pixels;
    /// <summary>
    /// Its own drawing fills curves this frame rather than copying kept pixels. Skia flattens a curve a clip's edge
    /// runs through from that edge on, otherwise than the same curve drawn uncut: such a node is drawn whole or not.
    /// </summary>
    public bool WholeOrNone;
    public Look Look;
}

/// <summary>Everything of a node's own drawing that can change while it stays where it is.</summary>
internal struct Look
{
    public Rgba Fill, Tint, TextColour;
    public float CornerRadius, FontSize, SliderShare;
    public string? Art, Text, Placeholder;
    public bool Bold, Pressed, Outlined, Focused, Caret, Ringed, ChangesWithTime;
    public TextAlign Align;
    /// <summary>The step of its turn a self-turning piece is drawn at, else -1.</summary>
    public int GlowStep;
    public byte Flare;
    /// <summary>How brightly a celebration makes it shine.</summary>
    public byte Flash;
    /// <summary>Its fading and that of every layer it is drawn in, together.</summary>
    public byte Alpha;
    /// <summary>Whether a row of the shop can be bought now, cannot, or is no such row.</summary>
    public RowState Row;

    public readonly bool SameAs(in Look o) =>
        Fill == o.Fill && Tint == o.Tint && TextColour == o.TextColour && CornerRadius == o.CornerRadius
        && FontSize == o.FontSize && SliderShare == o.SliderShare && string.Equals(Art, o.Art, StringComparison.Ordinal)
        && string.Equals(Text, o.Text, StringComparison.Ordinal) && string.Equals(Placeholder, o.Placeholder, StringComparison.Ordinal)
        && Bold == o.Bold && Pressed == o.Pressed && Outlined == o.Outlined && Focused == o.Focused && Caret == o.Caret && Ringed == o.Ringed
        && Align == o.Align && GlowStep == o.GlowStep && Flare == o.Flare && Flash == o.Flash && Alpha == o.Alpha && Row == o.Row && !ChangesWithTime && !o.ChangesWithTime;
}

/// <summary>A shop row as the player sees it: one they can buy now stands out, one they cannot sits back.</summary>
internal enum RowState : byte { None, Affordable, Locked }

/// <summary>What the simulated ads put over the game.</summary>
internal readonly record struct OverlayLook(bool Banner, BannerPosition Position, bool TestMode, bool Showing, AdTarget Pressed);

/// <summary>
/// Which pixels of a frame must be drawn again: those of every node that appeared, went, moved or changed its look
/// since the previous frame drawn onto the same canvas, old place and new. Most frames of a tap game change a few
/// boxes (the glow, the counter, the floating texts), and drawing only those is most of what a frame saves.
/// </summary>
internal sealed class FrameDamage : IDisposable
{
    private sealed class Trace
    {
        public long Frame = long.MinValue;
        public int Index;
    }

    private readonly Dictionary<Node, Trace> _traces = new();
    private readonly SKRegion _region = new();
    private long _frame;
    private bool _known;
    private nint _canvas;
    private int _width, _height;
    private SKRectI _layout;
    private bool _whole;
    private SKRectI _box;
    private OverlayLook _overlay;

    /// <summary>Whether this frame is drawn whole, the bars beside the layout included.</summary>
    public bool Whole => _whole;

    /// <summary>The next frame is drawn whole.</summary>
    public void Forget() => _known = false;

    /// <summary>A new scene: its nodes get their records now, so that none costs an allocation in a later frame.</summary>
    public void Adopt(Scene scene)
    {
        _traces.Clear();
        _traces.EnsureCapacity(scene.Nodes.Count);
        foreach (var node in scene.Nodes.Values) _traces[node] = new Trace();
        Forget();
    }

    public void BeginFrame(nint canvas, int width, int height, SKRectI layoutPixels, bool onlyChanges)
    {
        _frame++;
        _whole = !onlyChanges || !_known || canvas != _canvas || width != _width || height != _height || layoutPixels != _layout;
        _canvas = canvas;
        _width = width;
        _height = height;
        _layout = layoutPixels;
        _region.SetEmpty();
        _box = SKRectI.Empty;
    }

    /// <summary>The pixels of the layout a box of the matrix's units can touch.</summary>
    public SKRectI Pixels(in SKMatrix m, SKRect box) =>
        box.IsEmpty ? SKRectI.Empty : SKRectI.Intersect(Affine.PixelsOf(m, box), _layout);

    /// <summary>The pixels of the layout a circle of the matrix's units can touch.</summary>
    public SKRectI RoundPixels(in SKMatrix m, float cx, float cy, float radius) =>
        SKRectI.Intersect(Affine.PixelsOfRound(m, cx, cy, radius), _layout);

    /// <summary>The ads overlay is redrawn whole when it changes, and every frame while an ad plays.</summary>
    public void Overlay(OverlayLook look)
    {
        if (look != _overlay || look.Showing) _whole = true;
        _overlay = look;
    }

    /// <summary>Compares the frame's nodes with the previous frame's; the box of what must be drawn, empty for none.</summary>
    public SKRectI EndFrame(ReadOnlySpan<Drawn> now, ReadOnlySpan<Drawn> before)
    {
        for (var i = 0; i < now.Length; i++)
        {
            ref readonly var d = ref now[i];
            var trace = TraceOf(d.Node);
            if (trace.Frame == _frame - 1)
            {
                ref readonly var was = ref before[trace.Index];
                if (!Same(was, d))
                {
                    Add(was.Pixels);
                    Add(d.Pixels);
                }
            }
            else Add(d.Pixels);
            trace.Frame = _frame;
            trace.Index = i;
        }
        for (var i = 0; i < before.Length; i++)
            if (TraceOf(before[i].Node).Frame != _frame) Add(before[i].Pixels);
        TakeWhole(now);

        _known = true;
        if (_whole) return new SKRectI(0, 0, _width, _height);
        return _box;
    }

    /// <summary>
    /// Every node drawn whole or not that the damage reaches joins it whole, and what it adds may reach another:
    /// a stale sliver along the damage's edge is what the player would see otherwise.
    /// </summary>
    private void TakeWhole(ReadOnlySpan<Drawn> now)
    {
        if (_whole) return;
        bool grew;
        do
        {
            grew = false;
            foreach (ref readonly var d in now)
            {
                if (!d.WholeOrNone || !Touches(d.Pixels) || _region.Contains(d.Pixels)) continue;
                Add(d.Pixels);
                grew = true;
            }
        } while (grew);
    }

    private static bool Same(in Drawn a, in Drawn b) =>
        a.Matrix == b.Matrix && a.Pixels == b.Pixels && a.W == b.W && a.H == b.H && ReferenceEquals(a.Before, b.Before)
        && a.Look.SameAs(b.Look);

    private Trace TraceOf(Node node)
    {
        if (!_traces.TryGetValue(node, out var trace))
        {
            trace = new Trace();
            _traces[node] = trace;
        }
        return trace;
    }

    /// <summary>Pixels that change in this frame whatever the nodes do: the flying pieces of a celebration.</summary>
    public void Add(SKRectI pixels)
    {
        if (_whole || pixels.IsEmpty) return;
        _region.Op(pixels, SKRegionOperation.Union);
        _box = _box.IsEmpty ? pixels : SKRectI.Union(_box, pixels);
    }

    /// <summary>Whether drawing into these pixels can change the frame.</summary>
    public bool Touches(SKRectI pixels) =>
        _whole || (!pixels.IsEmpty && pixels.IntersectsWith(_box) && _region.Intersects(pixels));

    /// <summary>Keeps the canvas's drawing to what must be drawn again.</summary>
    public void Clip(SKCanvas canvas)
    {
        if (!_whole) canvas.ClipRegion(_region);
    }

    public void Dispose() => _region.Dispose();
}
