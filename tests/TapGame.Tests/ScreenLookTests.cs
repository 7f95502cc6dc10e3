using System.Globalization;
using TapGame.Platform.Runtime;

namespace TapGame.Tests;

// What a player sees of the screen data, as parsed: every colour, size, tint and press block of a few nodes that
// stand for each way a node is written, in each game's theme. A colour read with a channel wrong, a size or a tint
// lost, or a panel that stops presses where it should not, plays on and only shows; here it fails.
public class ScreenLookTests
{
    private static readonly ScreenSet Screens = ScreenSet.Load(ScreenSet.DefaultDirectory);

    [Theory]
    [InlineData(0, "#1A0940", "#FF4A5E", "#FF5BC8", "#CDBBF4", "#3CD070")]
    [InlineData(1, "#0D141A", "#F0553C", "#3CCBFF", "#A9BCCD", "#4CC27A")]
    [InlineData(2, "#18190D", "#E0503C", "#F4C430", "#D6D0A8", "#6DC04A")]
    [InlineData(3, "#1E0705", "#E8364F", "#FF6A2A", "#F2C0AC", "#4CC27A")]
    public void Each_game_looks_as_its_theme_says(int scene, string panelDark, string bad, string accent, string muted, string good)
    {
        const string none = "#00000000", white = "#FFFFFFFF";
        string Opaque(string hex) => hex + "FF";
        var expected = new[]
        {
            // name: fill, corner radius, stops presses | tint | text size, bold, text colour
            $"TopBar: {Opaque(panelDark)} 0 blocks",
            $"MainGamePanel: {none} 0 passes",
            $"StorePanel: #00000099 0 blocks",
            $"NoMoneyPanel: {Opaque(bad)} 28 passes",
            $"PassClickObj: {Opaque(good)} 28 blocks",
            $"MoneyInGame: {none} 0 passes | 72 bold {Opaque(accent)}",
            $"CurrencyHint: {none} 0 passes | 30 plain {Opaque(muted)}",
            $"MainBlick: {none} 0 passes | tint {Opaque(accent)}",
            $"ShopButton: {none} 0 passes | tint {Opaque(accent)}",
            $"FlagRU: {none} 0 passes | tint {white}",
            $"DeveloperButton: {none} 0 passes | tint {none}",
            $"UpgradeBar: {Opaque(panelDark)} 5 passes | bar {Opaque(good)}",
            $"InputMoney: {Opaque(panelDark)} 16 passes | 40 \"\" \"0\" {white}",
        };
        var built = Screens.Build(scene, new TestGame().Services, null, new GameClock());
        Assert.Equal(expected, expected.Select(row => Look(built.FindNode(row[..row.IndexOf(':')])!)));
    }

    private static string Look(Node node)
    {
        var look = $"{node.Name}: {Hex(node.Fill)} {node.CornerRadius.ToString(CultureInfo.InvariantCulture)} {(node.BlocksPresses ? "blocks" : "passes")}";
        return node switch
        {
            Label l => $"{look} | {l.FontSize.ToString(CultureInfo.InvariantCulture)} {(l.Bold ? "bold" : "plain")} {Hex(l.TextColour)}",
            InputField f => $"{look} | {f.FontSize.ToString(CultureInfo.InvariantCulture)} \"{f.Text}\" \"{f.Placeholder}\" {Hex(f.TextColour)}",
            Slider s => $"{look} | bar {Hex(s.Bar)}",
            ImageNode i => $"{look} | tint {Hex(i.Color)}",
            _ => look,
        };
    }

    // Written out here, not with Rgba's own, so that a fault of the colour code cannot hide in both sides.
    private static string Hex(Rgba c)
    {
        static string Byte(float f) => ((int)MathF.Round(f * 255)).ToString("X2", CultureInfo.InvariantCulture);
        return "#" + Byte(c.R) + Byte(c.G) + Byte(c.B) + Byte(c.A);
    }
}
