/*
 * Checks the game's own wordings in its seven languages, numbered 1 to 7, and how the language is
 * picked. One test walks the text table, two read labels from a running scene, and the last feeds
 * locale names straight to DesktopPlatform.LanguageOf.
 */
using TapGame.Platform.Runtime;
using TapGame.Platform.Services;

namespace TapGame.Tests;

public class OwnTextsTests
{
    [Fact]
    public void Every_text_of_ours_has_a_wording_in_each_language()
    {
        // An empty table would let the loop pass without checking anything.
        Assert.NotEmpty(OwnTexts.ByName);
        foreach (var (name, text) in OwnTexts.ByName)
            for (var language = 1; language <= 7; language++)
                Assert.False(string.IsNullOrWhiteSpace(text.For(language)), $"{name} has no wording in language {language}");
    }

    [Fact]
    public void Our_labels_and_the_currency_follow_the_language_chosen_in_play()
    {
        var g = TestGame.Playing(language: 6, game: 4);
        string Shown(string node) => ((Label)g.Scene.FindNode(node)!).Text;
        Assert.Equal(("隐私政策", "+1 钻石", "▶ 观看视频"), (Shown("PolicyTitle"), Shown("BuyResourseTitle"), Shown("VideoClickHint")));
        Assert.Equal("✓ 中文", Shown("FlagCNName"));

        g.Record.Language = 4;
        // Changing the record alone is not enough here; Translate rewrites the labels and moves
        // the tick to the chosen language.
        g.Get<LanguageScript>().Translate();
        Assert.Equal(("Datenschutz", "+1 Diamanten", "中文", "✓ Deutsch"),
            (Shown("PolicyTitle"), Shown("BuyResourseTitle"), Shown("FlagCNName"), Shown("FlagDEName")));
    }

    [Theory]
    [InlineData(0, "Privacy policy")]
    [InlineData(7, "Құпиялылық саясаты")]
    public void Before_a_language_is_chosen_the_policy_speaks_the_systems_language(int system, string title)
    {
        var g = new TestGame(systemLanguage: system);
        g.Wait(3);
        Assert.Equal(title, ((Label)g.Scene.FindNode("PolicyTitle")!).Text);
    }

    /// <summary>
    /// Locales are tried in order and a colon-separated list is tried piece by piece: in the second
    /// row fr is not one of the seven, so pt_BR gives 5 before de_DE is reached. Zero means no
    /// match.
    /// </summary>
    [Theory]
    [InlineData(new[] { "", "C", "ru_RU.UTF-8" }, 1)]
    [InlineData(new[] { "fr:pt_BR:en", "de_DE.UTF-8" }, 5)]
    [InlineData(new[] { "zh-Hans" }, 6)]
    [InlineData(new[] { "C.UTF-8", "fr_FR" }, 0)]
    public void The_system_language_is_the_first_locale_that_names_one_of_the_seven(string[] locales, int language) =>
        Assert.Equal(language, DesktopPlatform.LanguageOf(locales));
}
