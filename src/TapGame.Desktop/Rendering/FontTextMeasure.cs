using SkiaSharp;
using TapGame.Platform.Contracts;

namespace TapGame.Desktop.Rendering;

/// <summary>
/// Measures texts with the face and the line breaking the drawing uses, so a box laid out to this height holds its
/// text at the asked-for size. The font is read at the first measure: a game with larger text off never loads it.
/// </summary>
public sealed class FontTextMeasure(string assetsDirectory) : ITextMeasure, IDisposable
{
    private readonly List<string> _lines = new();
    private GameFont? _face;
    private SKFont? _regular, _bold;

    public (float Height, float Width) Measure(string text, float size, bool bold, float width, bool breakWords)
    {
        _face ??= GameFont.Load(assetsDirectory);
        var font = bold ? _bold ??= Bolded(_face.CreateFont(size)) : _regular ??= _face.CreateFont(size);
        font.Size = size;
        TextBlock.Break(text, font, width, wrap: true, breakWords, _lines);
        var widest = 0f;
        foreach (var line in _lines) widest = Math.Max(widest, font.MeasureText(line));
        return (_lines.Count * font.Spacing, widest);
    }

    private static SKFont Bolded(SKFont font)
    {
        font.Embolden = true;
        return font;
    }

    public void Dispose()
    {
        _regular?.Dispose();
        _bold?.Dispose();
        _face?.Dispose();
    }
}
