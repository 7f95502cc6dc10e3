/*
 * Throws random text at the money box and compares the game with a separate reference. RandomInput
 * makes the text, Reference says which number it stands for, if any, and the test checks both the
 * parser's answer and the money after the panel's button is pressed. The random seed is fixed, so
 * a failing run can be repeated with the same inputs.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace TapGame.Tests.Reliability;

/// <summary>
/// The developer panel's money box takes whatever the keyboard gives. Only a signed 32-bit decimal number, in ASCII
/// digits and nothing around it, may change the money, and the sum stops at the 32-bit limits.
/// </summary>
[Trait(TestCost.Category, TestCost.Fault)]
public sealed partial class MoneyInputFuzzTests(ITestOutputHelper output)
{
    private const int Inputs = 20_000;

    // What the box accepts, said independently of the parser: digits 0-9 only, one optional sign, nothing else.
    [GeneratedRegex(@"\A[+-]?[0-9]+\z", RegexOptions.CultureInvariant)]
    private static partial Regex SignedDecimal();

    /// <summary>
    /// BigInteger cannot overflow, so the range is checked after parsing: 2147483648 matches the
    /// pattern but gives null, while a 1 behind many zeros gives 1. The pattern ends in \z because
    /// $ would let a final newline through.
    /// </summary>
    private static int? Reference(string text)
    {
        if (!SignedDecimal().IsMatch(text)) return null;
        var value = BigInteger.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        return value >= int.MinValue && value <= int.MaxValue ? (int)value : null;
    }

    private static readonly string[] Pieces =
    [
        "0", "7", "42", "+", "-", "--", "+-", " ", "\t", "\n", "\r\n", "\u00A0", "\u2007", "\u200B", "\uFEFF", "\0",
        "\u2212", "\uFF0B", "\uFF0D", "e", "E5", "x", "0x1F", "abc", "Ω", ",", ".", "_", "'", "1,000", "1.5", "1e3",
        "\u0660\u0661\u0662", "\u06F1\u06F2", "\u0967\u0968", "\uFF11\uFF12", "\u00B2", "\u2460", "💰", "\uD800",
        "2147483647", "2147483648", "-2147483648", "-2147483649", "4294967296", "99999999999999999999", "000000000000000000001",
        "(", ")", "$", "∞", "NaN",
    ];

    /// <summary>
    /// One time in three the text is an optional sign and 1 to 12 digits, which can overflow, as
    /// the largest int has 10. Otherwise 1 to 4 pieces are joined, which may by chance form a valid
    /// number, such as "+" and "42".
    /// </summary>
    private static string RandomInput(Random random)
    {
        var text = new StringBuilder();
        if (random.Next(3) == 0)
        {
            // A well-formed number of any length, so the valid side gets as many tries as the broken one.
            text.Append(random.Next(3) switch { 0 => "+", 1 => "-", _ => "" });
            var digits = random.Next(1, 13);
            for (var i = 0; i < digits; i++) text.Append((char)('0' + random.Next(10)));
            return text.ToString();
        }
        var count = random.Next(1, 5);
        for (var i = 0; i < count; i++) text.Append(Pieces[random.Next(Pieces.Length)]);
        return text.ToString();
    }

    /// <summary>
    /// Balances at or near both limits make small amounts saturate: int.MaxValue - 3 plus 42 must
    /// stop at int.MaxValue.
    /// </summary>
    private static readonly int[] Balances = [0, 1, -1, 500, int.MaxValue, int.MaxValue - 3, int.MinValue, int.MinValue + 3, 1_000_000_000];

    [Fact]
    public void Only_signed_32_bit_decimal_text_changes_the_money_and_the_sum_saturates()
    {
        var g = new TestGame();
        g.PlayFirstRun();
        var random = new Random(4242);
        var faults = new List<string>();
        var accepted = 0;
        for (var i = 0; i < Inputs && faults.Count < 10; i++)
        {
            var text = RandomInput(random);
            var expected = Reference(text);
            var parsed = Interface.TryParseMoneyInput(text, out var amount) ? amount : (int?)null;
            var before = Balances[random.Next(Balances.Length)];
            // The balance is set anew for each input, so one wrong result does not spread to the
            // next.
            g.Record.Money = before;
            g.Ui.InputMoney.Text = text;
            g.Ui.DevelButton(2);
            // The sum is made in long, where two ints cannot overflow, and then clamped. Text that
            // is no number must leave the balance as it was.
            var wanted = expected is { } a ? (int)Math.Clamp((long)before + a, int.MinValue, int.MaxValue) : before;
            if (parsed != expected || g.Record.Money != wanted)
                faults.Add($"\"{Escaped(text)}\": parsed {parsed?.ToString() ?? "nothing"}, money {before} became {g.Record.Money}; expected {expected?.ToString() ?? "nothing"} and {wanted}");
            if (expected != null) accepted++;
        }
        output.WriteLine($"{Inputs} inputs, {accepted} of them signed 32-bit decimal numbers");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // Guards the generator: if nearly all inputs were valid, or nearly none, one side of the
        // rule would go almost untested.
        Assert.InRange(accepted, Inputs / 5, Inputs * 4 / 5);
    }

    private static string Escaped(string text) =>
        string.Concat(text.Select(c => c is >= ' ' and <= '~' ? c.ToString() : $"\\u{(int)c:X4}"));
}
