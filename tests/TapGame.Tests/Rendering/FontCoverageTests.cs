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

    private static SKFont ShippedFont()
    {
        var typeface = SKTypeface.FromFile(FontFile);
        Assert.True(typeface != null, $"{FontFile} is missing or not a font");
        return new SKFont(typeface);
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "TapGame.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The tests run outside the repository: TapGame.slnx is not above " + AppContext.BaseDirectory);
    }
}
