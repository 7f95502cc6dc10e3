using SkiaSharp;

namespace TapGame.Desktop.Rendering;

/// <summary>
/// One fill and one stroke paint that a drawer reuses for every shape it paints: setting a colour costs nothing, a
/// new paint for each shape would cost an allocation in every frame.
/// </summary>
internal sealed class Paints(SKStrokeCap strokeCap = SKStrokeCap.Butt, SKStrokeJoin strokeJoin = SKStrokeJoin.Miter) : IDisposable
{
    private readonly SKStrokeCap _cap = strokeCap;
    private readonly SKPaint _fill = new() { IsAntialias = true, Style = SKPaintStyle.Fill };
    private readonly SKPaint _stroke = new() { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeJoin = strokeJoin };

    public SKPaint Fill(SKColor colour)
    {
        _fill.Color = colour;
        return _fill;
    }

    /// <summary>A stroke with the drawer's own line ends.</summary>
    public SKPaint Stroke(SKColor colour, float width) => Stroke(colour, width, _cap);

    public SKPaint Stroke(SKColor colour, float width, SKStrokeCap cap)
    {
        _stroke.Color = colour;
        _stroke.StrokeWidth = width;
        _stroke.StrokeCap = cap;
        return _stroke;
    }

    public void Dispose()
    {
        _fill.Dispose();
        _stroke.Dispose();
    }
}
