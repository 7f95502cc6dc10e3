using System.Runtime.InteropServices;
using SkiaSharp;
using TapGame.Platform.Contracts;
using TapGame.Platform.Files;
using TapGame.Platform.Runtime;

namespace TapGame.Desktop.Rendering;

/// <summary>
/// Draws a scene's node tree with SkiaSharp, the same way in the window and offscreen: in tree order, each node
/// turned and scaled about its centre with its children following, the layout letterboxed into the pixels it gets,
/// and the simulated ads of the scene's services over it. Nodes that come on screen move into place (see
/// <see cref="Motions"/>); the motion is the drawing's alone and never touches the game.
/// Paints, text layouts and art are made once and reused, so a frame of an unchanged screen allocates nothing.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    public static readonly SKColor BarColour = new(0x07, 0x07, 0x0B);

    /// <summary>The colour of the bars beside the layout: the theme's own "bars" colour, else a near-black.</summary>
    public static SKColor BarColourOf(Theme theme) => theme.Colours.TryGetValue("bars", out var bars) ? ToSk(bars) : BarColour;

    private const float PressedScale = 0.95f;
    private const float PressedShade = 0.8f;
    private const float LockedShade = 0.72f;
    private const float InputPadding = 20;
    private const float ShadowAlpha = 0.35f;
    private const float ShadowDrop = 0.06f;
    private const float OutlineShare = 0.16f;
    // Ink reaches a little past a text's lines: outlines, shadows, emboldening.
    private const float TextRim = 0.25f;
    private const float GlowFlareFade = 7f;
    private const float GlowFlareStep = 10f;
    // A flaring text's halo reaches this share of its size past its lines.
    private const float FlashHalo = 0.25f;
    // The focus ring stands this far outside its button, this thick, with a dark rim so it shows on any art.
    private const float RingGap = 7, RingWidth = 5, RingRim = 2;

    private readonly GameFont _font;
    private readonly ArtLibrary _art;
    private readonly Paints _paints = new();
    private readonly SKPaint _text = new() { IsAntialias = true };
    private readonly SKPaint _outline = new() { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeJoin = SKStrokeJoin.Round };
    private readonly SKPaint _layer = new();
    private readonly Dictionary<Node, TextBlock> _texts = new();
    private readonly Appearances _appearances = new();
    private readonly Dictionary<Node, Node> _rowLocks = new();
    private readonly AdOverlay _adOverlay;
    private readonly FrameDamage _damage = new();
    private readonly CelebrationEffects _celebrations = new();
    private readonly Stack<int> _layerEnds = new();
    private List<Drawn> _drawn = new();
    private List<Drawn> _drawnBefore = new();
    private Node? _glow;
    private double _lastTap = double.NegativeInfinity;
    private Scene? _scene;
    private SKColor _focusColour = SKColors.White;
    private SKColor _barColour = BarColour;
    private string? _barArt;
    private Rgba _barTint;
    private double _time;
    private InputField? _focusedInput;
    private SKRectI _layoutPixels;
    // When the frame being measured would next look different on its own, in game time.
    private double _changesAt;
    // The glow's turn at the last fixed step drawn, and how much each fixed step turns it: the game's to decide.
    private float _glowTurn;
    private long _glowTurnedAtStep;
    private float _glowTurnPerStep = float.NaN;
    // Fixed steps further apart than this between two draws are a stall, not a speed.
    private const long GlowSpeedSteps = 10;
    // The background sparkle is small and slow: posed this often, its tips move about a pixel a pose (three where its
    // swell and twinkle peak together), and filling its gradient and stars at every refresh of a 60 Hz display was a
    // quarter of an idle game's CPU.
    private const double SparklePosesPerSecond = 30;

    // Skia keeps every size of every glyph it has drawn, up to this many bytes for the process (2 MB unless told).
    // The floating texts alone come in dozens of sizes; what one more of them costs to rasterise again is nothing
    // beside what keeping them all would cost over a long session. Skia counts a glyph's outline for less than it
    // holds (the emboldened and outlined texts keep one per glyph and size), so this cap keeps several times its
    // figure; at half of it a tapping frame drew a fifth slower, glyphs evicted and made again every frame.
    private const long FontCacheBytes = 256 * 1024;

    public SceneRenderer(string assetsDirectory)
    {
        SKGraphics.SetFontCacheLimit(FontCacheBytes);
        AssetsDirectory = assetsDirectory;
        _font = GameFont.Load(assetsDirectory);
        _art = new ArtLibrary();
        _adOverlay = new AdOverlay(_font);
    }

    public string AssetsDirectory { get; }

    /// <summary>The part of the simulated ads a press is holding down, drawn pressed; the window sets it.</summary>
    public AdTarget PressedAd { get; set; }

    /// <summary>
    /// Seconds from the last frame drawn until it would look different with nothing changed in the game: 0 while
    /// something moves on its own, infinity while nothing does. The glow's next picture is foreseen from how far it
    /// has turned by each of the game's fixed steps.
    /// </summary>
    public double StillFor { get; private set; }

    /// <summary>The game's fixed steps run so far, and game seconds to the next: the window sets them before each frame.</summary>
    public long FixedStepsRun { get; set; }

    public double UntilFixedStep { get; set; }

    /// <summary>The button the keyboard or gamepad is on, drawn with a ring; the window sets it.</summary>
    public Node? FocusedButton { get; set; }

    /// <summary>
    /// Draws the scene letterboxed into a canvas of the given pixel size, with the simulated ads of its services on
    /// top; <paramref name="focusedInput"/> gets a blinking caret.
    /// </summary>
    public void Draw(SKCanvas canvas, Scene scene, int pixelWidth, int pixelHeight, double time, InputField? focusedInput = null)
    {
        Render(canvas, scene, pixelWidth, pixelHeight, time, focusedInput, onlyChanges: false);
        // Whatever this canvas is, the next frame drawn by changes only must not count on its pixels.
        _damage.Forget();
    }

    /// <summary>
    /// Draws a frame onto a canvas that still holds the previous frame this renderer drew onto it, redrawing only
    /// where something changed since; returns the box of pixels that were drawn (empty when nothing changed). A
    /// canvas of another size, or another canvas, is drawn whole.
    /// </summary>
    public SKRectI DrawChanges(SKCanvas canvas, Scene scene, int pixelWidth, int pixelHeight, double time, InputField? focusedInput = null) =>
        Render(canvas, scene, pixelWidth, pixelHeight, time, focusedInput, onlyChanges: true);

    private SKRectI Render(SKCanvas canvas, Scene scene, int pixelWidth, int pixelHeight, double time, InputField? focusedInput, bool onlyChanges)
    {
        if (!ReferenceEquals(scene, _scene)) Adopt(scene);
        _time = time;
        _focusedInput = focusedInput;
        _appearances.BeginDraw(time);
        _celebrations.BeginFrame(scene, time);
        var box = Letterbox.Fit(pixelWidth, pixelHeight);
        _art.PixelScale = box.Scale;
        var layoutPixels = SKRectI.Ceiling(new SKRect(box.OffsetX, box.OffsetY, box.OffsetX + Layout.Width * box.Scale,
            box.OffsetY + Layout.Height * box.Scale), outwards: true);
        var frame = SKMatrix.CreateScaleTranslation(box.Scale, box.Scale, box.OffsetX, box.OffsetY);
        _layoutPixels = layoutPixels;

        _damage.BeginFrame(canvas.Handle, pixelWidth, pixelHeight, layoutPixels, onlyChanges);
        _drawn.Clear();
        _changesAt = double.PositiveInfinity;
        Node? before = null;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Measure(roots[i], frame, withParent: false, outlined: false, 255, ref before);
        _celebrations.Measure(frame, _damage);
        var ads = scene.Services.AdScreen;
        _damage.Overlay(ads is null ? default : new OverlayLook(ads.BannerShown != null, ads.BannerPosition, ads.TestMode,
            ads.Showing != null, PressedAd));
        if (_celebrations.Any || ads?.Showing != null) _changesAt = time;
        StillFor = Math.Max(0, _changesAt - time);
        var changed = _damage.EndFrame(CollectionsMarshal.AsSpan(_drawn), CollectionsMarshal.AsSpan(_drawnBefore));
        if (!changed.IsEmpty)
        {
            // Kept art ages by the frames that draw: one that changes nothing lets go of nothing. Art still on
            // screen stays kept however long no change reaches it, so that it is not drawn from its paths again.
            if (_art.LetsGoOfStale)
                foreach (ref readonly var d in CollectionsMarshal.AsSpan(_drawn))
                    if (d.Node.Art != null) _art.StillShown(d.Node.Art, d.W, d.H, ArtTint(d), d.Matrix);
            _art.BeginFrame(layoutPixels);
            Paint(canvas, frame, ads, time);
        }
        (_drawn, _drawnBefore) = (_drawnBefore, _drawn);
        return changed;
    }

    /// <summary>
    /// Walks the tree in drawing order and writes down each node on screen as this frame draws it, so that what
    /// changed is known before a pixel is touched.
    /// </summary>
    private void Measure(Node node, in SKMatrix parent, bool withParent, bool outlined, int parentAlpha, ref Node? before)
    {
        if (!node.Displayed) return;
        var motion = MotionOf(node);
        var age = _appearances.Age(node, withParent, movedIsNew: motion == MotionKind.TapText, out var appeared);
        var comfort = _scene!.Services.Comfort;
        var posedAge = motion == MotionKind.Sparkle ? Math.Floor(age * SparklePosesPerSecond) / SparklePosesPerSecond : age;
        var pose = Motions.At(motion, posedAge, comfort.ReduceMotion);
        if (motion is MotionKind.TapText or MotionKind.Sparkle) pose = InSteps(pose);
        if (motion == MotionKind.TapText && age != Appearances.Settled) _lastTap = Math.Max(_lastTap, _time - age);

        var rect = node.LocalRect;
        var w = rect.Width;
        var h = rect.Height;
        var pressed = node is Button { Pressed: true };
        // A node's positive rotation turns it counter-clockwise with y up; on a y-down canvas that is a negative angle.
        var turn = comfort.ReduceMotion && ReferenceEquals(node, _glow) ? 0 : node.Rotation + pose.Spin;
        // The glow is turned by the art library, from pictures of its turn (see ArtLibrary).
        var turnedByArt = ReferenceEquals(node, _glow) && node.Children.Count == 0 && _art.TurnsItself(node.Art);
        var m = Affine.Translate(parent, rect.X + w / 2, rect.Y + h / 2 - pose.Rise);
        if (turn != 0 && !turnedByArt) m = Affine.Rotate(m, -turn);
        var (celebrated, flash) = _celebrations.Any ? _celebrations.On(node) : (1f, (byte)0);
        var grow = pose.Scale * (pressed ? PressedScale : 1) * celebrated;
        var flare = turnedByArt ? GlowFlare() : (byte)0;
        var sx = node.Scale.X * grow;
        var sy = node.Scale.Y * grow;
        // A floating text's random size times its pop, in steps of 1/32: each size is a set of glyphs of its own.
        if (motion == MotionKind.TapText) (sx, sy) = (MathF.Round(sx * 32) / 32, MathF.Round(sy * 32) / 32);
        if (sx != 1 || sy != 1) m = Affine.Scale(m, sx, sy);
        m = Affine.Translate(m, -w / 2, -h / 2);

        outlined |= motion == MotionKind.TapText;
        var alpha = pose.Alpha < 1 ? (byte)(pose.Alpha * 255) : (byte)255;
        var index = _drawn.Count;
        var drawn = new Drawn
        {
            Node = node, Matrix = m, W = w, H = h, Alpha = alpha, ArtTurn = turnedByArt ? turn : 0, Before = before,
            Look = LookOf(node, pressed, outlined, turnedByArt ? ArtLibrary.GlowStep(turn) : -1, flare, flash, parentAlpha * alpha / 255),
        };
        var moving = Motions.Moving(motion, age, comfort.ReduceMotion);
        if (moving && motion == MotionKind.Sparkle) _changesAt = Math.Min(_changesAt, _time + posedAge + 1 / SparklePosesPerSecond - age);
        else if (moving || flare > 0 || drawn.Look.ChangesWithTime) _changesAt = _time;
        else if (turnedByArt) ForeseeGlowStep(turn);
        if (drawn.Look.Focused) _changesAt = Math.Min(_changesAt, _time + CaretBlink - _time % CaretBlink);
        // The sparkle turns all the while it shows: the box around its round would have the glow and the tap target
        // under it drawn again over half as much again.
        var round = _art.InksInRound(node.Art);
        drawn.Pixels = _damage.Pixels(m, OwnReach(node, drawn.Look, w, h, artInBox: !round));
        if (round) drawn.Pixels = Union(drawn.Pixels, _damage.RoundPixels(m, w / 2, h / 2, Math.Min(w, h) / 2));
        drawn.WholeOrNone = FillsCurves(node, drawn.Look, m, w);
        _drawn.Add(drawn);
        before = node;

        var children = node.Children;
        if (children.Count > 0)
        {
            var inside = pose.ContentScale != 1 ? Affine.ScaleAbout(m, pose.ContentScale, w / 2, h / 2) : m;
            for (var i = 0; i < children.Count; i++) Measure(children[i], inside, appeared, outlined, parentAlpha * alpha / 255, ref before);
        }
        ref var written = ref CollectionsMarshal.AsSpan(_drawn)[index];
        written.End = _drawn.Count;
        if (alpha < 255)
        {
            // The node and its children fade as one picture, not each shape on its own. A layer costs a fill and a
            // blend of every pixel it covers, and eight floating texts fade at once: it covers only what the node and
            // its children draw.
            var reach = written.Pixels;
            foreach (ref readonly var inside in CollectionsMarshal.AsSpan(_drawn)[(index + 1)..]) reach = Union(reach, inside.Pixels);
            written.LayerPixels = reach;
        }
    }

    /// <summary>
    /// When the glow comes to its next picture, turning by as much each fixed step as it last did: the game turns it
    /// in fixed steps, so it gets there at one of them.
    /// </summary>
    private void ForeseeGlowStep(float turn)
    {
        var steps = FixedStepsRun - _glowTurnedAtStep;
        if (steps > 0)
        {
            _glowTurnPerStep = steps < GlowSpeedSteps ? (turn - _glowTurn) / steps : float.NaN;
            _glowTurn = turn;
            _glowTurnedAtStep = FixedStepsRun;
        }
        if (float.IsNaN(_glowTurnPerStep))
        {
            _changesAt = _time;
            return;
        }
        if (_glowTurnPerStep == 0) return;
        // Each picture stands for the turns within half a step of its own.
        var step = MathF.Round(turn / ArtLibrary.GlowStepDegrees);
        var edge = (step + (_glowTurnPerStep > 0 ? 0.5f : -0.5f)) * ArtLibrary.GlowStepDegrees;
        var stepsToEdge = Math.Max(1, MathF.Ceiling((edge - turn) / _glowTurnPerStep));
        _changesAt = Math.Min(_changesAt, _time + UntilFixedStep + (stepsToEdge - 1) * GameRuntime.FixedStep);
    }

    /// <summary>Everything of a node's own drawing that can change while it stays where it is.</summary>
    private Look LookOf(Node node, bool pressed, bool outlined, int glowStep, byte flare, byte flash, int alpha)
    {
        var look = new Look
        {
            Fill = node.Fill, CornerRadius = node.CornerRadius, Art = node.Art, Pressed = pressed, Outlined = outlined,
            Ringed = ReferenceEquals(node, FocusedButton),
            GlowStep = glowStep, Flare = flare, Flash = flash, Alpha = (byte)alpha, ChangesWithTime = _art.ChangesWithTime(node.Art),
            Row = _rowLocks.TryGetValue(node, out var locked) ? locked.ActiveSelf ? RowState.Locked : RowState.Affordable : RowState.None,
        };
        if (node is TextNode text)
        {
            look.Text = text.Text;
            look.TextColour = text.TextColour;
            look.FontSize = text.FontSize * _scene!.Services.Comfort.TextScale;
        }
        switch (node)
        {
            case ImageNode image:
                look.Tint = image.Color;
                break;
            case Label label:
                look.Bold = label.Bold;
                look.Align = label.Align;
                break;
            case InputField input:
                look.Placeholder = input.Placeholder;
                var focused = ReferenceEquals(input, _focusedInput);
                look.Focused = focused;
                look.Caret = focused && CaretShown(_time);
                break;
            case Slider slider:
                look.Tint = slider.Bar;
                look.SliderShare = SliderShare(slider);
                break;
        }
        return look;
    }

    /// <summary>The box, in the node's own units, that its own drawing (not its children's) can touch.</summary>
    private SKRect OwnReach(Node node, in Look look, float w, float h, bool artInBox)
    {
        var reach = node.Fill.A > 0 || node is InputField or Slider ? new SKRect(0, 0, w, h) : SKRect.Empty;
        if (look.Art != null && artInBox)
        {
            var margin = ArtLibrary.KeptMargin * Math.Max(w, h);
            reach = Union(reach, new SKRect(-margin, -margin, w + margin, h + margin));
        }
        if (look.Ringed)
        {
            const float ring = RingGap + RingWidth + RingRim;
            reach = Union(reach, new SKRect(-ring, -ring, w + ring, h + ring));
        }
        if (node is Label label && label.Text.Length > 0)
        {
            // The lines as laid out: a text too long for its box is shrunk, then broken inside its words, and can
            // still spill over.
            var block = TextOf(label);
            var scale = label.ScaleFor(_scene!.Services.Comfort);
            block.Update(_font, label.Text, label.FontSize * scale, label.Bold, w, h, wrap: true, Layout.SmallestTextSize * scale,
                _scene.Services.Comfort.LargerText);
            var tall = block.LineCount * block.LineHeight;
            var wide = block.Width;
            var left = label.Align switch { TextAlign.Left => 0, TextAlign.Right => w - wide, _ => (w - wide) / 2 };
            var rim = block.FontSize * (look.Flash > 0 ? TextRim + FlashHalo : TextRim);
            reach = Union(reach, new SKRect(left - rim, (h - tall) / 2 - rim, left + wide + rim, (h + tall) / 2 + rim));
        }
        return reach;
    }

    /// <summary>Whether the node's own drawing fills curves this frame, as opposed to copying pixels kept on the grid.</summary>
    private bool FillsCurves(Node node, in Look look, in SKMatrix m, float w)
    {
        if (node.Fill.A > 0 && node.CornerRadius > 0) return true;
        if (node is InputField or Slider || look.Ringed || look.Row == RowState.Affordable || look.Flash > 0) return true;
        // Plain text is copied from its glyphs' masks; an outline is stroked around them.
        if (look.Outlined && node is Label { Text.Length: > 0 }) return true;
        return look.Art != null && !_art.CopiesKeptPixels(look.Art, m, w);
    }

    private static SKRect Union(SKRect a, SKRect b) => a.IsEmpty ? b : b.IsEmpty ? a : SKRect.Union(a, b);

    private static SKRectI Union(SKRectI a, SKRectI b) => a.IsEmpty ? b : b.IsEmpty ? a : SKRectI.Union(a, b);

    /// <summary>Draws the nodes written down by <see cref="Measure"/>, only where the frame's damage says.</summary>
    private void Paint(SKCanvas c, in SKMatrix frame, IAdScreen? ads, double time)
    {
        var saved = c.Save();
        _damage.Clip(c);
        // What changed lies inside the layout; only a frame drawn whole has the bars beside it to clear.
        if (_damage.Whole) PaintBars(c, frame);
        c.SetMatrix(frame);
        c.ClipRect(new SKRect(0, 0, Layout.Width, Layout.Height));
        var drawn = CollectionsMarshal.AsSpan(_drawn);
        // Under a background copied opaque over the whole layout the black would be painted only to be covered.
        if (drawn.Length == 0 || !CoversLayout(drawn[0])) c.DrawRect(0, 0, Layout.Width, Layout.Height, _paints.Fill(SKColors.Black));
        for (var i = 0; i < drawn.Length; i++)
        {
            while (_layerEnds.Count > 0 && _layerEnds.Peek() == i)
            {
                c.Restore();
                _layerEnds.Pop();
            }
            ref readonly var d = ref drawn[i];
            if (d.Alpha < 255)
            {
                if (!_damage.Touches(d.LayerPixels))
                {
                    i = d.End - 1;
                    continue;
                }
                c.ResetMatrix();
                _layer.Color = SKColors.Black.WithAlpha(d.Alpha);
                c.SaveLayer(d.LayerPixels, _layer);
                _layerEnds.Push(d.End);
            }
            if (!_damage.Touches(d.Pixels)) continue;
            c.SetMatrix(d.Matrix);
            PaintOwn(c, d);
        }
        while (_layerEnds.TryPop(out _)) c.Restore();
        _celebrations.Paint(c, frame, _damage);
        // The ads go over everything, inside the same clip.
        if (ads != null)
        {
            c.SetMatrix(frame);
            _adOverlay.Draw(c, ads, time, PressedAd, _scene?.Language ?? 0);
        }
        c.RestoreToCount(saved);
    }

    // How much of the game's world shows through the bars beside the layout.
    private const byte BarVeil = 170;

    /// <summary>
    /// The bars beside the layout carry on the game's own background, dimmed under its bar colour, so a wide window
    /// still looks like that game's world; they are painted only when the frame is drawn whole.
    /// </summary>
    private void PaintBars(SKCanvas c, in SKMatrix frame)
    {
        c.Clear(_barColour);
        if (_barArt is null) return;
        var info = c.DeviceClipBounds;
        var wide = Math.Max(info.Right, 1);
        var tall = Math.Max(info.Bottom, 1);
        var layout = new SKRect(frame.TransX, frame.TransY, frame.TransX + Layout.Width * frame.ScaleX,
            frame.TransY + Layout.Height * frame.ScaleY);
        if (layout.Left <= 0.5f && layout.Top <= 0.5f && layout.Right >= wide - 0.5f && layout.Bottom >= tall - 0.5f) return;
        var cover = Math.Max(wide / (float)Layout.Width, tall / (float)Layout.Height);
        c.Save();
        c.ResetMatrix();
        c.ClipRect(layout, SKClipOperation.Difference);
        c.SetMatrix(SKMatrix.CreateScaleTranslation(cover, cover, (wide - Layout.Width * cover) / 2, (tall - Layout.Height * cover) / 2));
        _art.Draw(c, _barArt, isButton: false, Layout.Width, Layout.Height, _barTint, _time);
        c.DrawRect(0, 0, Layout.Width, Layout.Height, _paints.Fill(_barColour.WithAlpha(BarVeil)));
        c.Restore();
    }

    private bool CoversLayout(in Drawn d) =>
        d.Alpha == 255 && d.Node.Fill.A <= 0 && _art.CoversOpaque(d.Node.Art, d.W, d.H, ArtTint(d), d.Matrix, _layoutPixels);

    /// <summary>The tint a node's art is drawn with: its image colour, shaded while pressed or locked.</summary>
    private static Rgba ArtTint(in Drawn d)
    {
        var tint = d.Node is ImageNode image ? image.Color : Rgba.White;
        if (d.Look.Pressed) tint = new Rgba(tint.R * PressedShade, tint.G * PressedShade, tint.B * PressedShade, tint.A);
        if (d.Look.Row == RowState.Locked) tint = new Rgba(tint.R * LockedShade, tint.G * LockedShade, tint.B * LockedShade, tint.A);
        return tint;
    }

    private void PaintOwn(SKCanvas c, in Drawn d)
    {
        var node = d.Node;
        var w = d.W;
        var h = d.H;
        if (node.Fill.A > 0)
        {
            var r = node.CornerRadius;
            if (r > 0) c.DrawRoundRect(0, 0, w, h, r, r, _paints.Fill(ToSk(node.Fill)));
            else c.DrawRect(0, 0, w, h, _paints.Fill(ToSk(node.Fill)));
        }
        if (node.Art != null)
        {
            _art.Draw(c, node.Art, node is Button, w, h, ArtTint(d), _time, d.ArtTurn, d.Look.Flare);
            if (d.Look.Row == RowState.Affordable)
            {
                // A row the player can buy now wears the game's accent round its edge.
                var r = Math.Min(24, h / 2);
                c.DrawRoundRect(2, 2, w - 4, h - 4, r - 2, r - 2, _paints.Stroke(_focusColour, 4));
            }
            if (d.Look.Flash > 0 && node is Button)
            {
                // The row just bought lights up as it pops.
                var r = Math.Min(24, h / 2);
                c.DrawRoundRect(0, 0, w, h, r, r, _paints.Fill(SKColors.White.WithAlpha((byte)(d.Look.Flash * 0.3f))));
                c.DrawRoundRect(3, 3, w - 6, h - 6, r - 3, r - 3, _paints.Stroke(CelebrationEffects.Halo.WithAlpha(d.Look.Flash), 6));
            }
        }
        if (d.Look.Ringed) DrawFocusRing(c, node, w, h);
        switch (node)
        {
            case Label label:
                DrawLabel(c, label, w, h, d.Look.Outlined, d.Look.Flash);
                break;
            case InputField input:
                DrawInput(c, input, w, h, d.Look.Focused, d.Look.Caret);
                break;
            case Slider slider:
                DrawSlider(c, slider, w, h);
                break;
        }
    }

    /// <summary>Whether unchanging pieces are copied from pictures kept on the pixel grid rather than drawn again.</summary>
    internal bool KeepsPictures
    {
        get => _art.KeepsPictures;
        set => _art.KeepsPictures = value;
    }

    /// <summary>Draws a named piece of art into the box (0, 0, w, h) of a canvas, as an image node would.</summary>
    public void DrawArt(SKCanvas canvas, string art, float w, float h, Rgba tint, double time = 0) =>
        _art.Draw(canvas, art, isButton: false, w, h, tint, time);

    /// <summary>Draws the scene offscreen at the layout's size times <paramref name="scale"/> and writes a PNG.</summary>
    public void SaveScreenshot(Scene scene, string path, double time, float scale = 1f) =>
        SaveScreenshot(scene, path, time, (int)(Layout.Width * scale), (int)(Layout.Height * scale));

    public void SaveScreenshot(Scene scene, string path, double time, int width, int height)
    {
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        Draw(surface.Canvas, scene, width, height, time);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // A mistyped folder is a mistake to hear about, not a tree of folders to find later; a pipe would wait for ever.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null && !Directory.Exists(dir)) throw new DirectoryNotFoundException($"the folder {dir} does not exist; make it first");
        if (Directory.Exists(path) || InputFile.IsOtherThanRegular(path)) throw new IOException($"{path} is not a regular file");
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    private void Adopt(Scene scene)
    {
        // Nodes belong to their scene: the old scene's text layouts and what was seen of it go with it.
        foreach (var block in _texts.Values) block.Dispose();
        _texts.Clear();
        _appearances.Reset(scene);
        _damage.Adopt(scene);
        _drawnBefore.Clear();
        _scene = scene;
        _focusColour = scene.Theme.Colours.TryGetValue("accent", out var accent) ? ToSk(accent) : SKColors.White;
        _barColour = BarColourOf(scene.Theme);
        _barArt = scene.Theme.Colours.TryGetValue("background", out var background) ? "background-" + scene.Theme.Icon : null;
        _barTint = background;
        _adOverlay.UseTheme(scene.Theme);
        _celebrations.Adopt(scene, _focusColour);

        // The tap effects move in their own ways, and a shop row is drawn by whether its lock icon shows: the screen
        // data names the nodes by their roles.
        _glow = scene.FindRole(NodeRole.Glow);
        _glowTurnPerStep = float.NaN;
        _lastTap = double.NegativeInfinity;
        _rowLocks.Clear();
        foreach (var node in scene.Nodes.Values)
            if (node is { Role: NodeRole.RowLock, Parent: Button row }) _rowLocks[row] = node;
    }

    private static MotionKind MotionOf(Node node)
    {
        if (node.Role == NodeRole.TapText) return MotionKind.TapText;
        if (node.Role == NodeRole.Sparkle) return MotionKind.Sparkle;
        if (node.BlocksPresses) return MotionKind.Open;
        var rect = node.LocalRect;
        return rect.Width >= Layout.Width && rect.Height >= Layout.Height ? MotionKind.Fade : MotionKind.Pop;
    }

    /// <summary>
    /// The effects that run while the player taps move in steps: a pixel of rise, a degree of turn, a hundredth of
    /// size and a thirty-second of opacity. At the display's rate every frame still moves them; a frame a millisecond
    /// after the last, with nothing new to show, need not draw them again.
    /// </summary>
    private Pose InSteps(Pose p)
    {
        var pixel = _art.PixelScale;
        return new Pose(p.Alpha >= 1 ? 1 : MathF.Round(p.Alpha * 32) / 32, MathF.Round(p.Scale * 100) / 100,
            MathF.Round(p.Rise * pixel) / pixel, MathF.Round(p.Spin), p.ContentScale);
    }

    /// <summary>
    /// The glow flares up at every tap and eases back, drawn brighter rather than larger: a picture copied on its
    /// pixel grid costs a tenth of one scaled, and while the player taps it is drawn every frame.
    /// </summary>
    private byte GlowFlare()
    {
        var since = _time - _lastTap;
        if (since < 0) return 0;
        // In steps a little apart, so that a frame a millisecond after the last need not draw it again.
        var flare = ArtLibrary.FlareAtTap * MathF.Exp(-(float)since * GlowFlareFade);
        return (byte)(MathF.Round(flare / GlowFlareStep) * GlowFlareStep);
    }

    private void DrawLabel(SKCanvas c, Label label, float w, float h, bool outlined, byte flash)
    {
        if (label.Text.Length == 0 || label.TextColour.A <= 0) return;
        var block = TextOf(label);
        var scale = label.ScaleFor(_scene!.Services.Comfort);
        block.Update(_font, label.Text, label.FontSize * scale, label.Bold, w, h, wrap: true, Layout.SmallestTextSize * scale,
            _scene.Services.Comfort.LargerText);
        var colour = ToSk(label.TextColour);
        if (flash > 0)
        {
            // A figure that just grew flares: a warm halo in two soft rings, and its ink brightens.
            var share = flash / 255f;
            _outline.Color = CelebrationEffects.Halo.WithAlpha((byte)(colour.Alpha * share * 0.18f));
            _outline.StrokeWidth = block.FontSize * FlashHalo * 2;
            block.Draw(c, label.Align, _outline);
            _outline.Color = CelebrationEffects.Halo.WithAlpha((byte)(colour.Alpha * share * 0.5f));
            _outline.StrokeWidth = block.FontSize * FlashHalo * 0.8f;
            block.Draw(c, label.Align, _outline);
            colour = Blend(colour, CelebrationEffects.FlashInk, share * 0.8f);
        }
        else if (outlined)
        {
            // Floating texts cross the brightest art of the screen: a dark rim keeps them readable on any of it.
            _outline.Color = new SKColor(0, 0, 0, (byte)(colour.Alpha * 0.75f));
            _outline.StrokeWidth = block.FontSize * OutlineShare;
            block.Draw(c, label.Align, _outline);
        }
        else if (label.Bold)
        {
            // Bold texts are the ones that sit on bright buttons and effects: a soft drop shadow keeps them legible.
            _text.Color = new SKColor(0, 0, 0, (byte)(colour.Alpha * ShadowAlpha));
            c.Save();
            c.Translate(0, block.FontSize * ShadowDrop);
            block.Draw(c, label.Align, _text);
            c.Restore();
        }
        _text.Color = colour;
        block.Draw(c, label.Align, _text);
    }

    private void DrawFocusRing(SKCanvas c, Node node, float w, float h)
    {
        var r = Math.Max(node.CornerRadius, Math.Min(w, h) * 0.18f) + RingGap;
        var rect = new SKRect(-RingGap, -RingGap, w + RingGap, h + RingGap);
        // A button at the layout's edge gets its ring drawn inside the edge, where the window does not cut it.
        var area = node.HitArea;
        var scale = Math.Abs(node.HierarchyScale.X) > 0 ? Math.Abs(node.HierarchyScale.X) : 1;
        const float reach = RingGap + RingWidth / 2 + RingRim;
        var inset = new SKRect(
            Math.Max(0, reach - area.X) / scale, Math.Max(0, reach - area.Y) / scale,
            Math.Max(0, area.X + area.Width + reach - Layout.Width) / scale, Math.Max(0, area.Y + area.Height + reach - Layout.Height) / scale);
        rect = new SKRect(rect.Left + inset.Left, rect.Top + inset.Top, rect.Right - inset.Right, rect.Bottom - inset.Bottom);
        c.DrawRoundRect(rect, r, r, _paints.Stroke(new SKColor(0, 0, 0, 150), RingWidth + 2 * RingRim));
        c.DrawRoundRect(rect, r, r, _paints.Stroke(SKColors.White, RingWidth));
    }

    // The caret blinks twice a second.
    private const double CaretBlink = 0.5;
    private static bool CaretShown(double time) => time % (2 * CaretBlink) < CaretBlink;

    private void DrawInput(SKCanvas c, InputField input, float w, float h, bool focused, bool caret)
    {
        var radius = input.CornerRadius > 0 ? input.CornerRadius : 12;
        if (input.Fill.A <= 0) c.DrawRoundRect(0, 0, w, h, radius, radius, _paints.Fill(new SKColor(0, 0, 0, 90)));
        c.DrawRoundRect(1.5f, 1.5f, w - 3, h - 3, radius, radius, _paints.Stroke(focused ? _focusColour : new SKColor(255, 255, 255, 60), 3));

        var empty = input.Text.Length == 0;
        var shown = empty ? input.Placeholder : input.Text;
        var block = TextOf(input);
        var inner = Math.Max(1, w - 2 * InputPadding);
        block.Update(_font, shown, input.FontSize * _scene!.Services.Comfort.TextScale, bold: false, inner, h, wrap: false);
        var colour = ToSk(input.TextColour);
        c.Save();
        c.Translate(InputPadding, 0);
        if (shown.Length > 0)
        {
            _text.Color = empty ? colour.WithAlpha((byte)(colour.Alpha * 0.45f)) : colour;
            block.Draw(c, TextAlign.Left, _text);
        }
        // The caret stands at the end of what was typed.
        if (caret)
        {
            var x = empty ? 0 : block.LineWidth(0) + 2;
            c.DrawLine(x, h * 0.22f, x, h * 0.78f, _paints.Stroke(colour, 3));
        }
        c.Restore();
    }

    private void DrawSlider(SKCanvas c, Slider slider, float w, float h)
    {
        var radius = slider.CornerRadius > 0 ? slider.CornerRadius : h / 2;
        if (slider.Fill.A <= 0) c.DrawRoundRect(0, 0, w, h, radius, radius, _paints.Fill(new SKColor(255, 255, 255, 40)));
        var share = SliderShare(slider);
        if (share <= 0) return;
        // Any amount at all shows: at least a round end's width of bar, so one of five hundred is not an empty bar.
        share = Math.Max(share, Math.Min(1, h / w));
        c.Save();
        c.ClipRect(new SKRect(0, 0, w * share, h));
        c.DrawRoundRect(0, 0, w, h, radius, radius, _paints.Fill(ToSk(slider.Bar)));
        c.Restore();
    }

    private static float SliderShare(Slider slider)
    {
        var span = slider.MaxValue - slider.MinValue;
        return span > 0 ? Math.Clamp((slider.Value - slider.MinValue) / span, 0, 1) : 0;
    }

    private TextBlock TextOf(Node node)
    {
        if (!_texts.TryGetValue(node, out var block))
        {
            block = new TextBlock();
            _texts[node] = block;
        }
        return block;
    }

    private static SKColor Blend(SKColor from, SKColor to, float share)
    {
        static byte Mix(byte a, byte b, float s) => (byte)MathF.Round(a + (b - a) * s);
        return new SKColor(Mix(from.Red, to.Red, share), Mix(from.Green, to.Green, share), Mix(from.Blue, to.Blue, share), from.Alpha);
    }

    internal static SKColor ToSk(Rgba c)
    {
        static byte Byte(float f) => (byte)MathF.Round(Math.Clamp(f, 0, 1) * 255);
        return new SKColor(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
    }

    public void Dispose()
    {
        foreach (var block in _texts.Values) block.Dispose();
        _texts.Clear();
        _adOverlay.Dispose();
        _art.Dispose();
        _font.Dispose();
        _paints.Dispose();
        _text.Dispose();
        _outline.Dispose();
        _layer.Dispose();
        _damage.Dispose();
        _celebrations.Dispose();
    }
}
