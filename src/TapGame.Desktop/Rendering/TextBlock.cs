using System.Text;
using SkiaSharp;
using TapGame.Platform.Runtime;

namespace TapGame.Desktop.Rendering;

/// <summary>
/// One text laid out in a box: broken into lines at spaces, between Chinese characters and at "\n", and set smaller
/// when it would not fit. The lines are kept as text blobs, so drawing it again costs no allocation; it is laid out
/// anew only when the text, the size or the box changes.
/// </summary>
internal sealed class TextBlock : IDisposable
{
    // Below this share of the asked-for size a text is broken inside its words rather than shrunk further.
    private const float SmallestShare = 0.4f;
    private const float ShrinkStep = 0.92f;

    private readonly List<Line> _lines = new();
    private string? _text;
    private float _size;
    private bool _bold;
    private float _width;
    private float _height;
    private bool _wrap;
    private float _floor;
    private bool _breakFirst;

    private readonly record struct Line(SKTextBlob? Blob, float Width, float Baseline);

    /// <summary>The size the text ended up set in, after any shrinking.</summary>
    public float FontSize { get; private set; }

    public float LineHeight { get; private set; }

    public int LineCount => _lines.Count;

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    public float LineWidth(int line) => _lines[line].Width;

    /// <summary>
    /// Lays the text out unless it already is, for this text, size and box. It is shrunk to fit no further than
    /// <paramref name="floor"/> (larger text raises it with every size), and broken inside its words below that.
    /// With <paramref name="breakFirst"/> a word too wide for the box is broken at its edge before anything shrinks,
    /// where the box has the height for the lines that makes: larger text grows its boxes to hold them.
    /// </summary>
    public void Update(GameFont face, string text, float size, bool bold, float width, float height, bool wrap,
        float floor = Platform.Runtime.Layout.SmallestTextSize, bool breakFirst = false)
    {
        if (string.Equals(_text, text, StringComparison.Ordinal) && _size == size && _bold == bold && _width == width
            && _height == height && _wrap == wrap && _floor == floor && _breakFirst == breakFirst)
            return;
        _floor = floor;
        _breakFirst = breakFirst;
        _text = text;
        _size = size;
        _bold = bold;
        _width = width;
        _height = height;
        _wrap = wrap;
        Layout(face);
    }

    /// <summary>Draws the lines aligned in a box of the laid-out width, vertically centred in its height.</summary>
    public void Draw(SKCanvas canvas, TextAlign align, SKPaint paint)
    {
        foreach (var line in _lines)
        {
            if (line.Blob is null) continue;
            var x = align switch
            {
                TextAlign.Left => 0,
                TextAlign.Right => _width - line.Width,
                _ => (_width - line.Width) / 2,
            };
            canvas.DrawText(line.Blob, x, line.Baseline, paint);
        }
    }

    private void Layout(GameFont face)
    {
        Clear();
        using var font = face.CreateFont(_size);
        font.Embolden = _bold;
        var texts = new List<string>();
        // Shrinking to fit stops where the text would become hard to read in the smallest window.
        var smallest = Math.Min(_size, Math.Max(_floor, _size * SmallestShare));
        var size = _size;
        while (true)
        {
            font.Size = size;
            var fitsWidth = Break(_text!, font, _width, _wrap, breakWords: false, texts);
            if (fitsWidth && texts.Count * font.Spacing <= _height + 0.5f) break;
            if (!fitsWidth && _breakFirst && _wrap)
            {
                Break(_text!, font, _width, _wrap, breakWords: true, texts);
                if (texts.Count * font.Spacing <= _height + 0.5f) break;
            }
            if (size <= smallest)
            {
                Break(_text!, font, _width, _wrap, breakWords: true, texts);
                break;
            }
            size = Math.Max(smallest, size * ShrinkStep);
        }

        FontSize = size;
        LineHeight = font.Spacing;
        font.GetFontMetrics(out var metrics);
        var top = (_height - texts.Count * LineHeight) / 2;
        for (var i = 0; i < texts.Count; i++)
        {
            var width = font.MeasureText(texts[i]);
            var blob = texts[i].Length == 0 ? null : SKTextBlob.Create(texts[i], font, SKPoint.Empty);
            _lines.Add(new Line(blob, width, top + i * LineHeight - metrics.Ascent));
            Width = Math.Max(Width, width);
        }
    }

    /// <summary>
    /// Breaks the text into lines no wider than <paramref name="maxWidth"/> where it can; false when a word (or,
    /// without wrapping, the whole text) is still too wide.
    /// </summary>
    internal static bool Break(string text, SKFont font, float maxWidth, bool wrap, bool breakWords, List<string> lines)
    {
        lines.Clear();
        var fits = true;
        var line = new StringBuilder();
        foreach (var paragraph in text.Split('\n'))
        {
            if (!wrap)
            {
                lines.Add(paragraph);
                fits &= font.MeasureText(paragraph) <= maxWidth;
                continue;
            }
            line.Clear();
            var i = 0;
            while (NextWord(paragraph, ref i, out var start, out var end, out var spaced))
            {
                var word = paragraph.AsSpan(start, end - start);
                var joined = line.Length == 0 ? word.ToString() : string.Concat(line.ToString(), spaced ? " " : "", word);
                if (font.MeasureText(joined) <= maxWidth)
                {
                    line.Clear().Append(joined);
                    continue;
                }
                if (line.Length > 0)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                }
                if (font.MeasureText(word) <= maxWidth)
                {
                    line.Append(word);
                    continue;
                }
                if (!breakWords)
                {
                    fits = false;
                    line.Append(word);
                    continue;
                }
                // Only a size too small to shrink further gets here: split the word wherever the box ends.
                var rest = word;
                while (rest.Length > 0)
                {
                    var take = Math.Max(1, (int)font.BreakText(rest, maxWidth));
                    if (take < rest.Length && char.IsHighSurrogate(rest[take - 1])) take = take > 1 ? take - 1 : take + 1;
                    if (take >= rest.Length)
                    {
                        line.Append(rest);
                        break;
                    }
                    lines.Add(rest[..take].ToString());
                    rest = rest[take..];
                }
            }
            lines.Add(line.ToString());
        }
        return fits;
    }

    /// <summary>
    /// The next unit a line may break before: a run of letters and signs up to a space, or a single Chinese character,
    /// with the opening punctuation that must not end a line before it and the closing punctuation that must not begin
    /// one after it.
    /// </summary>
    private static bool NextWord(string s, ref int i, out int start, out int end, out bool spaced)
    {
        spaced = false;
        while (i < s.Length && s[i] == ' ')
        {
            spaced = true;
            i++;
        }
        start = i;
        while (i < s.Length && IsOpeningPunctuation(s[i])) i++;
        if (i >= s.Length)
        {
            end = i;
            return end > start;
        }
        if (IsIdeographic(s[i]))
        {
            i++;
        }
        else
        {
            while (i < s.Length && s[i] != ' ' && !IsIdeographic(s[i])) i++;
        }
        while (i < s.Length && IsClosingPunctuation(s[i])) i++;
        end = i;
        return true;
    }

    private static bool IsIdeographic(char c) =>
        c is >= '\u2E80' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF';

    private static bool IsClosingPunctuation(char c) => "，。！？：；、）」』】》〉〕〗〙〛｝］｠”’…‥·・,.!?:;)]}%".Contains(c);

    private static bool IsOpeningPunctuation(char c) => "（「『【《〈〔〖〘〚｛［｟“‘([{".Contains(c);

    private void Clear()
    {
        foreach (var line in _lines) line.Blob?.Dispose();
        _lines.Clear();
        Width = 0;
    }

    public void Dispose() => Clear();
}
