using System.Globalization;

namespace TapGame;

/// <summary>
/// Short labels for amounts that can reach ten digits on the shop's small text fields.
/// Every form cuts digits instead of rounding (1,999 never becomes "2.00K$") and always uses
/// "." with Latin K/M/B, so a label reads the same in every language and region.
/// </summary>
public static class NumberForms
{
    /// <summary>Floating "+N" texts that pop up on a tap.</summary>
    public static string TapAmount(int n)
    {
        var s = Scaled.Of(n);
        return "+" + s.Cut(0) + s.Letter;
    }

    /// <summary>Passive income label; the "$" goes before the letter here ("+3$K").</summary>
    public static string IncomeAmount(int n)
    {
        var s = Scaled.Of(n);
        return "+" + s.Cut(0) + "$" + s.Letter;
    }

    /// <summary>What one tap is worth, shown after the "1 CLICK = " words.</summary>
    public static string ClickWorth(int n)
    {
        var s = Scaled.Of(n);
        return s.Cut(s.ThreeFigureDecimals) + s.Letter + "$";
    }

    /// <summary>
    /// Price of the next per-tap upgrade. Four-digit prices are shown in full ("1.234$", the
    /// point acting as a thousands mark) and five- or six-digit ones as whole thousands.
    /// </summary>
    public static string Price(int n)
    {
        var s = Scaled.Of(n);
        if (!s.IsThousands)
            return ClickWorth(n);
        return s.Lead == 1 ? s.Cut(3) + "$" : s.Cut(0) + "K$";
    }

    /// <summary>What the next purchase would add; whole thousands only ("+1K").</summary>
    public static string PurchasePreview(int n)
    {
        var s = Scaled.Of(n);
        return "+" + s.Cut(s.IsThousands ? 0 : s.ThreeFigureDecimals) + s.Letter;
    }

    /// <summary>What watching a video would add; thousands keep one decimal where there is room.</summary>
    public static string VideoPreview(int n)
    {
        var s = Scaled.Of(n);
        return "+" + s.Cut(s.IsThousands ? Math.Min(1, s.ThreeFigureDecimals) : s.ThreeFigureDecimals) + s.Letter;
    }

    /// <summary>
    /// The plain digits of n split at its scale: Lead is how many digits stand before the
    /// scale letter (1..3). Values below 1,000, negatives included, have no letter and keep
    /// all their characters as the lead.
    /// </summary>
    private readonly record struct Scaled(string Digits, int Lead, string Letter)
    {
        private static readonly string[] Letters = ["", "K", "M", "B"];

        public static Scaled Of(int n)
        {
            string digits = n.ToString(CultureInfo.InvariantCulture);
            if (n < 1000)
                return new Scaled(digits, digits.Length, "");

            int group = (digits.Length - 1) / 3;
            return new Scaled(digits, digits.Length - 3 * group, Letters[group]);
        }

        public bool IsThousands => Letter == "K";

        /// <summary>Decimals that fill the label up to three figures: 1.23, 12.3, 123.</summary>
        public int ThreeFigureDecimals => Letter.Length == 0 ? 0 : 3 - Lead;

        public string Cut(int decimals) =>
            decimals == 0 ? Digits[..Lead] : string.Concat(Digits.AsSpan(0, Lead), ".", Digits.AsSpan(Lead, decimals));
    }
}
