/*
 * Pairs a value read from the game with its kind, the text that displays it and, for numbers and
 * vectors, the raw figures. The factories fill in these parts, and Matches picks a comparison by
 * kind when a script's text is checked against the value. Parsing and formatting use the invariant
 * culture, so a script gives the same result on a machine with any locale.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace TapGame.Desktop.Headless;

/// <summary>
/// A value a NAME has, and how a script's VALUE is compared with it: integers exactly, numbers and the parts of a
/// vector within <see cref="Tolerance"/>, colours as #RRGGBBAA in any case, texts exactly with \n for a line break.
/// </summary>
public readonly record struct ScenarioValue(ScenarioValueKind Kind, string Display, double Number = 0, Vector3 Vector = default)
{
    /// <summary>
    /// An absolute margin, inclusive at its edge. Display rounds to four decimals and so is off by
    /// at most 0.00005, which lets a displayed number copied into a script match again.
    /// </summary>
    public const double Tolerance = 0.0001;

    public static ScenarioValue Of(long n) => new(ScenarioValueKind.Integer, n.ToString(CultureInfo.InvariantCulture), n);
    public static ScenarioValue Of(double d) => new(ScenarioValueKind.Number, FormatNumber(d), d);
    public static ScenarioValue Of(bool b) => new(ScenarioValueKind.Boolean, b ? "true" : "false");
    public static ScenarioValue OfText(string text) => new(ScenarioValueKind.Text, Escape(text));
    public static ScenarioValue OfVisibility(bool shown) => new(ScenarioValueKind.Visibility, shown ? "shown" : "hidden");
    public static ScenarioValue Of(Vector3 v) => new(ScenarioValueKind.Vector, $"{FormatNumber(v.X)},{FormatNumber(v.Y)},{FormatNumber(v.Z)}", Vector: v);
    public static ScenarioValue OfColour(string hex) => new(ScenarioValueKind.Colour, hex);

    public bool Matches(string expected)
    {
        switch (Kind)
        {
            case ScenarioValueKind.Integer:
                // Only digits with an optional sign parse, so "5.0" or " 5" does not match 5.
                return long.TryParse(expected, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n == (long)Number;
            case ScenarioValueKind.Number:
                return TryParseNumber(expected, out var d) && Math.Abs(d - Number) <= Tolerance;
            case ScenarioValueKind.Vector:
                var parts = expected.Split(',');
                return parts.Length == 3
                    && TryParseNumber(parts[0].Trim(), out var x) && Math.Abs(x - Vector.X) <= Tolerance
                    && TryParseNumber(parts[1].Trim(), out var y) && Math.Abs(y - Vector.Y) <= Tolerance
                    && TryParseNumber(parts[2].Trim(), out var z) && Math.Abs(z - Vector.Z) <= Tolerance;
            case ScenarioValueKind.Colour:
                return string.Equals(expected, Display, StringComparison.OrdinalIgnoreCase);
            case ScenarioValueKind.Text:
                // Both sides are decoded, so a lone backslash matches a doubled one: a\x and a\\x
                // both decode to a\x.
                return Unescape(expected) == Unescape(Display);
            default:
                return expected == Display;
        }
    }

    /// <summary>The text a script writes for a line break is \n, and \\ for a backslash.</summary>
    public static string Unescape(string text)
    {
        if (!text.Contains('\\')) return text;
        var b = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            // A backslash at the end, or before any other character, is kept as it stands.
            if (text[i] == '\\' && i + 1 < text.Length && text[i + 1] is 'n' or '\\')
            {
                // The increment consumes both characters of the pair, so \\n decodes to a
                // backslash and the letter n, not to a line break.
                b.Append(text[++i] == 'n' ? '\n' : '\\');
                continue;
            }
            b.Append(text[i]);
        }
        return b.ToString();
    }

    /// <summary>
    /// Backslashes are doubled first; the other way round, the backslash written for a line break
    /// would be doubled too.
    /// </summary>
    private static string Escape(string text) =>
        text.Contains('\\') || text.Contains('\n') ? text.Replace("\\", "\\\\").Replace("\n", "\\n") : text;

    private static string FormatNumber(double d) => d.ToString("0.####", CultureInfo.InvariantCulture);

    private static bool TryParseNumber(string text, out double d) =>
        double.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out d);
}
