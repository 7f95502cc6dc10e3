namespace TapGame.Platform.Contracts;

/// <summary>How a text stands when set at a size and broken into lines within a width, as the drawing breaks it.</summary>
public interface ITextMeasure
{
    /// <summary>
    /// The lines' height, and the widest line's width: wider than asked when one word is, unless
    /// <paramref name="breakWords"/> breaks such a word at the width.
    /// </summary>
    (float Height, float Width) Measure(string text, float size, bool bold, float width, bool breakWords);
}
