using System.Globalization;

namespace TapGame;

/// <summary>The dotted money text of the counter and the shop balance: "." before every group of three digits, then "$".</summary>
public static class MoneyText
{
    public static string Dotted(int money) => Group(money) + "$";

    /// <summary>The decimal with "." between groups of three digits counted from the right; no dots below 1,000.</summary>
    public static string Group(int amount)
    {
        var digits = amount.ToString(CultureInfo.InvariantCulture);
        if (amount <= 999) return digits;
        var first = digits.Length % 3 == 0 ? 3 : digits.Length % 3;
        var groups = (digits.Length - first) / 3;
        return string.Create(digits.Length + groups, digits, static (span, d) =>
        {
            var first = d.Length % 3 == 0 ? 3 : d.Length % 3;
            var w = 0;
            for (var i = 0; i < d.Length; i++)
            {
                if (i >= first && (i - first) % 3 == 0) span[w++] = '.';
                span[w++] = d[i];
            }
        });
    }
}
