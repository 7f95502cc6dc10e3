/*
 * Measures the text of the built scene against three limits: its pixel size in a small window, the
 * width of the box it sits in, and its contrast with the colours behind it. The width tests use
 * the font in the assets folder beside the test binaries, so that folder must be copied there. The
 * contrast test passes the result of Backdrop to Contrast. Offending texts are gathered into a
 * list that must be empty, so one failure names them together with their measurements.
 */
using TapGame.Desktop.Rendering;
using TapGame.Desktop.Window;
using TapGame.Platform.Runtime;
using TapGame.Platform.Settings;

namespace TapGame.Tests;

/// <summary>Every text readable in the smallest window the game opens by itself, on each game's colours.</summary>
public class LegibilityTests
{
    /// <summary>
    /// Counted in window pixels, after the letterbox scale; layout sizes have to be multiplied by
    /// that scale before they are compared with it.
    /// </summary>
    private const float SmallestPixels = 12;
    /// <summary>
    /// The ratio to one that the WCAG accessibility guidelines ask of normal-sized text at level
    /// AA.
    /// </summary>
    private const double SecondaryContrast = 4.5;

    [Fact]
    public void No_text_is_under_12_pixels_in_the_window_a_1024_by_600_screen_gets()
    {
        // The default window size is fitted to a 1024 by 600 desktop first, and the letterbox
        // scale is then taken from the window that results, not from the desktop.
        var settings = new GameSettings();
        var window = WindowPlacement.FitFirst(settings.WindowWidth, settings.WindowHeight, new DesktopRect(0, 0, 1024, 600));
        var scale = Letterbox.Fit(window.Width, window.Height).Scale;
        Assert.True(Layout.SmallestTextSize * scale >= SmallestPixels,
            $"in a {window.Width}×{window.Height} window the smallest text is {Layout.SmallestTextSize * scale:0.0} px");

        // The check above proves only the layout constant. This one ties the scene's text nodes to
        // it, so a node with a smaller font cannot slip under the limit.
        var small = new TestGame().Scene.AllNodes().OfType<TextNode>().Where(t => t.FontSize < Layout.SmallestTextSize).Select(t => $"{t.Name} ({t.FontSize})");
        Assert.Empty(small);
    }

    // A row is one line high and its text cannot shrink below the smallest size: a reached name, with its tick, must
    // fit the row in every language or it wraps into the rows beside it.
    [Fact]
    public void Every_achievement_name_fits_its_row_on_one_line_in_every_language()
    {
        var labels = new TestGame().Scene.AllNodes().OfType<TextNode>().ToList();
        // The first row stands for the others: its two boxes give the width limit for each
        // milestone.
        var (name, progress) = (labels.First(t => t.Name == "AchName1"), labels.First(t => t.Name == "AchProgress1"));
        var face = GameFont.Load(Path.Combine(AppContext.BaseDirectory, "assets"));
        // A label larger than the smallest size is measured at the smallest, since its text may
        // shrink that far; one already smaller keeps its own size.
        using var font = face.CreateFont(Math.Min(name.FontSize, Layout.SmallestTextSize));
        using var bold = face.CreateFont(Math.Min(progress.FontSize, Layout.SmallestTextSize));
        bold.Embolden = true;
        // Names are measured with the tick of a reached row. Progress is measured just short of
        // its goal, where the count has many digits: a target of 1000 gives 999.
        var tooWide = (from milestone in AchievementsPanel.All
                       from language in Enumerable.Range(1, 7)
                       let text = "✓ " + milestone.NameIn(language)
                       where font.MeasureText(text) > name.LocalRect.Width
                       select $"{text} ({font.MeasureText(text):0} > {name.LocalRect.Width})")
            .Concat(from milestone in AchievementsPanel.All
                    let text = LargeNumbers.Abbreviated(milestone.Target * 999 / 1000) + " / " + LargeNumbers.Round(milestone.Target)
                    where bold.MeasureText(text) > progress.LocalRect.Width
                    select $"{text} ({bold.MeasureText(text):0} > {progress.LocalRect.Width})");
        Assert.Empty(tooWide);
    }

    [Fact]
    public void The_skip_button_s_words_fit_inside_its_rounded_ends_on_one_line_in_every_language()
    {
        var face = GameFont.Load(Path.Combine(AppContext.BaseDirectory, "assets"));
        using var font = face.CreateFont(Layout.SmallestTextSize);
        using var bold = face.CreateFont(Layout.SmallestTextSize);
        bold.Embolden = true;
        // The countdown wording is filled with 10, so it is measured with a two-digit number, and
        // each wording is measured in its own weight.
        var tooWide = from language in Enumerable.Range(1, 7)
                      from shown in new[]
                      {
                          (Text: OwnTexts.AdSkip.For(language), Font: bold),
                          (Text: string.Format(System.Globalization.CultureInfo.InvariantCulture, OwnTexts.AdSkipIn.For(language), 10), Font: font),
                      }
                      where shown.Font.MeasureText(shown.Text) > AdOverlayLayout.SkipText.Width
                      select $"{shown.Text} ({shown.Font.MeasureText(shown.Text):0} > {AdOverlayLayout.SkipText.Width})";
        Assert.Empty(tooWide);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Secondary_text_stands_out_from_what_is_behind_it(int game)
    {
        var scene = TestGame.Playing(game: game).Scene;
        var muted = scene.Theme.Colours["muted"];
        var poor = new List<string>();
        // Labels are found by their colour being equal to the muted one. If a theme change left
        // none, the loop would pass without checking anything, so an empty list fails.
        var secondary = scene.AllNodes().OfType<Label>().Where(l => l.TextColour == muted).ToList();
        Assert.NotEmpty(secondary);
        foreach (var label in secondary)
        {
            var ratio = Contrast(muted, Backdrop(label, scene.Theme.Colours["background"]));
            if (ratio < SecondaryContrast) poor.Add($"{label.Name} {ratio:0.00}:1");
        }
        Assert.Empty(poor);
    }

    // The colours under a label, from the nearest solid one outwards: panel fills and the tint of buttons' cards
    // (a card is drawn in its tint; other art has colours of its own, and secondary text is never laid on it).
    private static Rgba Backdrop(Node node, Rgba background)
    {
        // Nearest layer first. Fully transparent layers add nothing and are skipped, and the walk
        // stops at the first opaque one because it hides whatever lies further out.
        var layers = new List<Rgba>();
        for (var n = node.Parent; n != null; n = n.Parent)
        {
            var colour = n is ImageNode { Art: "card" } card ? card.Color : n.Fill;
            if (colour.A <= 0) continue;
            layers.Add(colour);
            if (colour.A >= 1) break;
        }
        var result = background;
        // Blending runs from the farthest layer to the nearest, each laid over the result so far:
        // a channel of 1 at alpha 0.5 over 0.2 gives 0.6. An opaque layer replaces the background
        // entirely.
        for (var i = layers.Count - 1; i >= 0; i--)
        {
            var c = layers[i];
            result = new Rgba(c.R * c.A + result.R * (1 - c.A), c.G * c.A + result.G * (1 - c.A), c.B * c.A + result.B * (1 - c.A), 1);
        }
        return result;
    }

    /// <summary>
    /// The WCAG contrast ratio, from 1 for equal colours to 21 for white on black, (1 + 0.05) / (0
    /// + 0.05). The lighter colour is put on top, so the order of the arguments does not matter.
    /// </summary>
    private static double Contrast(Rgba a, Rgba b)
    {
        // Turns an sRGB channel between 0 and 1 into linear light; the luminance weights hold only
        // for linear values.
        static double Channel(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        static double Luminance(Rgba c) => 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
        var (l1, l2) = (Luminance(a), Luminance(b));
        return (Math.Max(l1, l2) + 0.05) / (Math.Min(l1, l2) + 0.05);
    }
}
