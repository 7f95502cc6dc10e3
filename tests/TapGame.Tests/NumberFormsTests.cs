/*
 * Pins down the six short forms in which NumberForms writes an amount, each with its own rules for
 * decimals, unit letters and the place of the dollar sign. The table runs one number through the
 * six forms, with rows on both sides of each change of range, and a second test repeats a few
 * under unusual regional settings. A change to one form should alter one column here.
 */
using System.Globalization;

namespace TapGame.Tests;

public class NumberFormsTests
{
    // Columns: n, tap amount, income amount, click worth, price, purchase preview, video preview.
    [Theory]
    [InlineData(7, "+7", "+7$", "7$", "7$", "+7", "+7")]
    [InlineData(1_234, "+1K", "+1$K", "1.23K$", "1.234$", "+1K", "+1.2K")]
    [InlineData(12_345, "+12K", "+12$K", "12.3K$", "12K$", "+12K", "+12.3K")]
    [InlineData(123_456, "+123K", "+123$K", "123K$", "123K$", "+123K", "+123K")]
    [InlineData(1_234_567, "+1M", "+1$M", "1.23M$", "1.23M$", "+1.23M", "+1.23M")]
    [InlineData(12_345_678, "+12M", "+12$M", "12.3M$", "12.3M$", "+12.3M", "+12.3M")]
    [InlineData(123_456_789, "+123M", "+123$M", "123M$", "123M$", "+123M", "+123M")]
    [InlineData(1_234_567_890, "+1B", "+1$B", "1.23B$", "1.23B$", "+1.23B", "+1.23B")]
    // Each boundary pair: the top of a range stays in it, the next value starts the next one.
    [InlineData(999, "+999", "+999$", "999$", "999$", "+999", "+999")]
    [InlineData(1_000, "+1K", "+1$K", "1.00K$", "1.000$", "+1K", "+1.0K")]
    [InlineData(9_999, "+9K", "+9$K", "9.99K$", "9.999$", "+9K", "+9.9K")]
    [InlineData(10_000, "+10K", "+10$K", "10.0K$", "10K$", "+10K", "+10.0K")]
    [InlineData(99_999, "+99K", "+99$K", "99.9K$", "99K$", "+99K", "+99.9K")]
    [InlineData(100_000, "+100K", "+100$K", "100K$", "100K$", "+100K", "+100K")]
    [InlineData(999_999, "+999K", "+999$K", "999K$", "999K$", "+999K", "+999K")]
    [InlineData(1_000_000, "+1M", "+1$M", "1.00M$", "1.00M$", "+1.00M", "+1.00M")]
    [InlineData(9_999_999, "+9M", "+9$M", "9.99M$", "9.99M$", "+9.99M", "+9.99M")]
    [InlineData(10_000_000, "+10M", "+10$M", "10.0M$", "10.0M$", "+10.0M", "+10.0M")]
    [InlineData(99_999_999, "+99M", "+99$M", "99.9M$", "99.9M$", "+99.9M", "+99.9M")]
    [InlineData(100_000_000, "+100M", "+100$M", "100M$", "100M$", "+100M", "+100M")]
    [InlineData(999_999_999, "+999M", "+999$M", "999M$", "999M$", "+999M", "+999M")]
    [InlineData(1_000_000_000, "+1B", "+1$B", "1.00B$", "1.00B$", "+1.00B", "+1.00B")]
    [InlineData(int.MaxValue, "+2B", "+2$B", "2.14B$", "2.14B$", "+2.14B", "+2.14B")]
    // Cut, never rounded.
    [InlineData(1_999, "+1K", "+1$K", "1.99K$", "1.999$", "+1K", "+1.9K")]
    [InlineData(19_999, "+19K", "+19$K", "19.9K$", "19K$", "+19K", "+19.9K")]
    [InlineData(1_999_999_999, "+1B", "+1$B", "1.99B$", "1.99B$", "+1.99B", "+1.99B")]
    // Zero and negatives fall into the lowest range and are shown as plain digits.
    [InlineData(0, "+0", "+0$", "0$", "0$", "+0", "+0")]
    [InlineData(-5, "+-5", "+-5$", "-5$", "-5$", "+-5", "+-5")]
    [InlineData(-1_234_567, "+-1234567", "+-1234567$", "-1234567$", "-1234567$", "+-1234567", "+-1234567")]
    [InlineData(int.MinValue, "+-2147483648", "+-2147483648$", "-2147483648$", "-2147483648$", "+-2147483648", "+-2147483648")]
    public void Every_form_matches_its_table(
        int n, string tap, string income, string clickWorth, string price, string purchase, string video)
    {
        // Taking 1,234 through the forms: tap and income keep whole thousands, and income puts the
        // dollar sign before the K. Click worth keeps three digits, 1.23K$. Price below 10,000 is
        // written in full with a dot between the thousands, so 1.234$ means 1,234 dollars.
        // Purchase preview shows whole thousands but three digits from a million up. Video preview
        // has one decimal below 100,000, giving +1.2K. Comparing them as one tuple shows the six
        // results together when a row fails.
        Assert.Equal(
            (tap, income, clickWorth, price, purchase, video),
            (NumberForms.TapAmount(n), NumberForms.IncomeAmount(n), NumberForms.ClickWorth(n),
             NumberForms.Price(n), NumberForms.PurchasePreview(n), NumberForms.VideoPreview(n)));
    }

    /// <summary>
    /// Number formatting in .NET follows the current culture unless told otherwise, so a label
    /// could change with the player's system settings.
    /// </summary>
    [Fact]
    public void Regional_number_settings_do_not_leak_into_labels()
    {
        // The invariant culture is read-only, and setting its separators would throw. The clone
        // can be changed.
        var regional = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // U+2212 is the true minus sign, a different character from the ASCII hyphen the labels
        // use, so a label that followed the culture would fail the comparison.
        regional.NumberFormat.NegativeSign = "\u2212";
        regional.NumberFormat.NumberDecimalSeparator = ",";
        regional.NumberFormat.NumberGroupSeparator = " ";

        // The current culture belongs to the running thread, not to this test, so it is kept here
        // to be put back.
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = regional;
        try
        {
            Assert.Equal("+-5", NumberForms.TapAmount(-5));
            Assert.Equal("-5$", NumberForms.Price(-5));
            // With the regional separator this would read 1,23K$.
            Assert.Equal("1.23K$", NumberForms.ClickWorth(1_234));
            Assert.Equal("+1.2K", NumberForms.VideoPreview(1_234));
        }
        finally
        {
            // Restored in finally so that a failed assertion can't leave the changed culture
            // behind for code that runs later on this thread.
            CultureInfo.CurrentCulture = saved;
        }
    }
}
