using System.Text;
using SkiaSharp;
using TapGame.Desktop.Rendering;

namespace TapGame.Tests.Rendering;

/// <summary>The shipped font is a subset: a text that gains a character it lacks would show an empty box.</summary>
public class FontCoverageTests
{
    private static readonly string FontFile = GameFont.PathIn(Path.Combine(AppContext.BaseDirectory, "assets"));

    [Fact]
    public void Every_character_of_the_texts_and_the_screen_data_has_a_glyph()
    {
        var root = RepositoryRoot();
        var sources = new List<string> { Path.Combine(root, "src", "TapGame", "screens", "layout.json") };
        sources.AddRange(Directory.GetFiles(Path.Combine(root, "src", "TapGame", "Texts"), "*.cs"));
        sources.AddRange(Directory.GetFiles(Path.Combine(root, "src", "TapGame", "Flow"), "*.cs"));
        sources.AddRange(Directory.GetFiles(Path.Combine(root, "src", "TapGame", "screens", "themes"), "*.json"));

        using var font = ShippedFont();
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in sources)
            foreach (var rune in File.ReadAllText(file).EnumerateRunes())
                if (rune.Value > 0x7F && !font.ContainsGlyph(rune.Value))
                    missing.Add($"{rune} (U+{rune.Value:X4}) in {Path.GetFileName(file)}");
        Assert.True(missing.Count == 0, "no glyph for " + string.Join(", ", missing) + "; run assets/fonts/make-font.sh");
    }

    [Theory]
    [InlineData("ӘәҒғҚқҢңӨөҰұҮүҺһІі")]                 // Kazakh beyond Russian
    [InlineData("ЁёЄєЇїҐґ")]                           // Russian and Ukrainian
    [InlineData("ÄäÖöÜüßÁáÂâÃãÇçÉéÊêÍíÓóÔôÕõÚú")]       // German and Portuguese
    [InlineData("，。！？：；、（）「」")]                 // Chinese punctuation
    [InlineData("×★▶♪♬✓↻·…—$%")]                       // the layout's signs
    public void The_font_covers_every_script_the_game_speaks(string characters)
    {
        using var font = ShippedFont();
        var missing = characters.EnumerateRunes().Where(r => !font.ContainsGlyph(r.Value)).Select(r => r.ToString());
        Assert.Empty(missing);
    }

    // The font is a Chinese one: its curly quotes are full-width, so in a Latin or Cyrillic line “ shows a wide gap
    // before itself and ” one after. Only the Chinese wordings may use such marks.
    [Fact]
    public void Texts_outside_Chinese_use_no_full_width_glyph()
    {
        using var font = ShippedFont();
        var em = font.Size;
        var wide = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (name, text) in OwnTexts.ByName)
            foreach (var language in new[] { 1, 2, 3, 4, 5, 7 })
                foreach (var rune in text.For(language).EnumerateRunes())
                    if (rune.Value > 0x7F && IsMostlyBlank(font, rune.ToString(), em))
                        wide.Add($"{rune} (U+{rune.Value:X4}) in {name}, language {language}");
        Assert.True(wide.Count == 0, "drawn full-width: " + string.Join(", ", wide));
    }

    // A full-width cell whose ink fills less than half of it: a Chinese punctuation mark, not a wide letter.
    private static bool IsMostlyBlank(SKFont font, string glyph, float em)
    {
        var advance = font.MeasureText(glyph, out var ink);
        return advance >= em * 0.95f && ink.Width < advance / 2;
    }

    private static SKFont ShippedFont()
    {
        var typeface = SKTypeface.FromFile(FontFile);
        Assert.True(typeface != null, $"{FontFile} is missing or not a font");
        return new SKFont(typeface);
    }

    /// <summary>
    /// Walks up from the output directory to the first one holding TapGame.slnx; Parent is null at
    /// the drive's root, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "TapGame.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The tests run outside the repository: TapGame.slnx is not above " + AppContext.BaseDirectory);
    }
}
