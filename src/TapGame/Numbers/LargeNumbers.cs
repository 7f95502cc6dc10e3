using System.Globalization;

namespace TapGame;

/// <summary>
/// Counts that outgrow the shop's 32-bit labels, in the same forms: up to three figures and a Latin K, M or B, digits
/// cut rather than rounded, "." before the decimals. Past the billions the figures before the B simply grow.
/// </summary>
public static class LargeNumbers
{
    private static readonly string[] Letters = ["", "K", "M", "B"];

    public static string Abbreviated(long n)
    {
        if (n < 1000) return n.ToString(CultureInfo.InvariantCulture);
        var digits = n.ToString(CultureInfo.InvariantCulture);
        var group = Math.Min((digits.Length - 1) / 3, Letters.Length - 1);
        var lead = digits.Length - 3 * group;
        var decimals = Math.Max(0, 3 - lead);
        var cut = decimals == 0 ? digits[..lead] : string.Concat(digits.AsSpan(0, lead), ".", digits.AsSpan(lead, decimals));
        return cut + Letters[group];
    }

    /// <summary>A round figure in the same form without the decimals that say nothing: "1K", "10M", but "1.5K".</summary>
    public static string Round(long n)
    {
        var text = Abbreviated(n);
        var letter = text.Length > 0 && char.IsLetter(text[^1]) ? text[^1..] : "";
        var figures = text[..^letter.Length];
        return (figures.Contains('.', StringComparison.Ordinal) ? figures.TrimEnd('0').TrimEnd('.') : figures) + letter;
    }

    /// <summary>Hours, minutes and seconds, as a clock shows them: "0:05:09", "312:00:41".</summary>
    public static string Duration(long seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"{seconds / 3600}:{seconds / 60 % 60:00}:{seconds % 60:00}");
}
