using SkiaSharp;
using TapGame.Platform.Runtime;

namespace TapGame.Desktop.Rendering;

/// <summary>
/// Draws a scene's node tree with SkiaSharp, the same way in the window and offscreen: in tree order, each node
/// turned and scaled about its centre with its children following, the layout letterboxed into the pixels it gets.
/// Paints, text layouts and art are made once and reused, so a frame of an unchanged screen allocates nothing.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    public static readonly SKColor BarColour = new(0x07, 0x07, 0x0B);

    private const float PressedScale = 0.95f;
    private const float PressedShade = 0.8f;
    private const float InputPadding = 20;
    private const float ShadowAlpha = 0.35f;
    private const float ShadowDrop = 0.06f;

    private readonly GameFont _font;
    private readonly ArtLibrary _art;
    private readonly SKPaint _fill = new() { IsAntialias = true, Style = SKPaintStyle.Fill };
    private readonly SKPaint _stroke = new() { IsAntialias = true, Style = SKPaintStyle.Stroke };
    private readonly SKPaint _text = new() { IsAntialias = true };
    private readonly Dictionary<Node, TextBlock> _texts = new();
    private Scene? _scene;
    private SKColor _focusColour = SKColors.White;

    public SceneRenderer(string assetsDirectory)
    {
        AssetsDirectory = assetsDirectory;
        _font = GameFont.Load(assetsDirectory);
        _art = new ArtLibrary(assetsDirectory);
    }

    public string AssetsDirectory { get; }

    /// <summary>
    /// Draws the scene letterboxed into a canvas of the given pixel size; <paramref name="focusedInput"/> gets a
    /// blinking caret.
    /// </summary>
    public void Draw(SKCanvas canvas, Scene scene, int pixelWidth, int pixelHeight, double time, InputField? focusedInput = null)
    {
        if (!ReferenceEquals(scene, _scene)) Adopt(scene);
        canvas.Clear(BarColour);
        var box = Letterbox.Fit(pixelWidth, pixelHeight);
        canvas.Save();
        canvas.Translate(box.OffsetX, box.OffsetY);
        canvas.Scale(box.Scale);
        canvas.ClipRect(new SKRect(0, 0, Layout.Width, Layout.Height));
        canvas.DrawRect(0, 0, Layout.Width, Layout.Height, Fill(SKColors.Black));
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) DrawNode(canvas, roots[i], time, focusedInput);
        canvas.Restore();
    }

    /// <summary>Draws a named piece of art into the box (0, 0, w, h) of a canvas, as an image node would.</summary>
    public void DrawArt(SKCanvas canvas, string art, float w, float h, Rgba tint, double time = 0) =>
        _art.Draw(canvas, art, isButton: false, w, h, tint, time);

    /// <summary>Draws the scene offscreen at the layout's size times <paramref name="scale"/> and writes a PNG.</summary>
    public void SaveScreenshot(Scene scene, string path, double time, float scale = 1f)
    {
        var width = (int)(Layout.Width * scale);
        var height = (int)(Layout.Height * scale);
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        Draw(surface.Canvas, scene, width, height, time);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    private void Adopt(Scene scene)
    {
        // Nodes belong to their scene: the old scene's text layouts go with it.
        foreach (var block in _texts.Values) block.Dispose();
        _texts.Clear();
        _scene = scene;
        _focusColour = scene.Theme.Colours.TryGetValue("accent", out var accent) ? ToSk(accent) : SKColors.White;
    }

    private void DrawNode(SKCanvas c, Node node, double time, InputField? focusedInput)
    {
        if (!node.ActiveSelf) return;
        var rect = node.LocalRect;
        var w = rect.Width;
        var h = rect.Height;
        var pressed = node is Button { Pressed: true };

        c.Save();
        c.Translate(rect.X + w / 2, rect.Y + h / 2);
        // The engine turns counter-clockwise for a positive angle with y up; on a y-down canvas that is negative.
        if (node.Rotation != 0) c.RotateDegrees(-node.Rotation);
        var sx = node.Scale.X;
        var sy = node.Scale.Y;
        if (pressed)
        {
            sx *= PressedScale;
            sy *= PressedScale;
        }
        if (sx != 1 || sy != 1) c.Scale(sx, sy);
        c.Translate(-w / 2, -h / 2);

        if (node.Fill.A > 0)
        {
            var r = node.CornerRadius;
            if (r > 0) c.DrawRoundRect(0, 0, w, h, r, r, Fill(ToSk(node.Fill)));
            else c.DrawRect(0, 0, w, h, Fill(ToSk(node.Fill)));
        }
        if (node.Art != null)
        {
            var tint = node is ImageNode image ? image.Color : Rgba.White;
            if (pressed) tint = new Rgba(tint.R * PressedShade, tint.G * PressedShade, tint.B * PressedShade, tint.A);
            _art.Draw(c, node.Art, node is Button, w, h, tint, time);
        }
        switch (node)
        {
            case Label label:
                DrawLabel(c, label, w, h);
                break;
            case InputField input:
                DrawInput(c, input, w, h, ReferenceEquals(input, focusedInput), time);
                break;
            case Slider slider:
                DrawSlider(c, slider, w, h);
                break;
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++) DrawNode(c, children[i], time, focusedInput);
        c.Restore();
    }

    private void DrawLabel(SKCanvas c, Label label, float w, float h)
    {
        if (label.Text.Length == 0 || label.TextColour.A <= 0) return;
        var block = TextOf(label);
        block.Update(_font, label.Text, label.FontSize, label.Bold, w, h, wrap: true);
        var colour = ToSk(label.TextColour);
        if (label.Bold)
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

    private void DrawInput(SKCanvas c, InputField input, float w, float h, bool focused, double time)
    {
        var radius = input.CornerRadius > 0 ? input.CornerRadius : 12;
        if (input.Fill.A <= 0) c.DrawRoundRect(0, 0, w, h, radius, radius, Fill(new SKColor(0, 0, 0, 90)));
        c.DrawRoundRect(1.5f, 1.5f, w - 3, h - 3, radius, radius, Stroke(focused ? _focusColour : new SKColor(255, 255, 255, 60), 3));

        var empty = input.Text.Length == 0;
        var shown = empty ? input.Placeholder : input.Text;
        var block = TextOf(input);
        var inner = Math.Max(1, w - 2 * InputPadding);
        block.Update(_font, shown, input.FontSize, bold: false, inner, h, wrap: false);
        var colour = ToSk(input.TextColour);
        c.Save();
        c.Translate(InputPadding, 0);
        if (shown.Length > 0)
        {
            _text.Color = empty ? colour.WithAlpha((byte)(colour.Alpha * 0.45f)) : colour;
            block.Draw(c, TextAlign.Left, _text);
        }
        // The caret blinks twice a second at the end of what was typed.
        if (focused && time % 1.0 < 0.5)
        {
            var x = empty ? 0 : block.LineWidth(0) + 2;
            c.DrawLine(x, h * 0.22f, x, h * 0.78f, Stroke(colour, 3));
        }
        c.Restore();
    }

    private void DrawSlider(SKCanvas c, Slider slider, float w, float h)
    {
        var radius = slider.CornerRadius > 0 ? slider.CornerRadius : h / 2;
        if (slider.Fill.A <= 0) c.DrawRoundRect(0, 0, w, h, radius, radius, Fill(new SKColor(255, 255, 255, 40)));
        var span = slider.MaxValue - slider.MinValue;
        var share = span > 0 ? Math.Clamp((slider.Value - slider.MinValue) / span, 0, 1) : 0;
        if (share <= 0) return;
        c.Save();
        c.ClipRect(new SKRect(0, 0, w * share, h));
        c.DrawRoundRect(0, 0, w, h, radius, radius, Fill(ToSk(slider.Bar)));
        c.Restore();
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

    private SKPaint Fill(SKColor colour)
    {
        _fill.Color = colour;
        return _fill;
    }

    private SKPaint Stroke(SKColor colour, float width)
    {
        _stroke.Color = colour;
        _stroke.StrokeWidth = width;
        return _stroke;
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
        _art.Dispose();
        _font.Dispose();
        _fill.Dispose();
        _stroke.Dispose();
        _text.Dispose();
    }
}
