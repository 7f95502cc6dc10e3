/*
 * Guards the wording of the seven language sets in TextSets. Some tests go through
 * TextSets.ForLanguage with a number, others take each set by name and look over its texts by
 * reflection. Together they pin the number mapping, the white space that lets texts be joined to
 * amounts, the texts that must be equal, and some exact wordings.
 */
using System.Reflection;

namespace TapGame.Tests;

public class TextSetsTests
{
    /// <summary>
    /// The order is part of the test: language number n must give the set at index n - 1.
    /// </summary>
    private static readonly TextSet[] AllSets =
    [
        TextSets.Russian, TextSets.Ukrainian, TextSets.English, TextSets.German,
        TextSets.Portuguese, TextSets.Chinese, TextSets.Kazakh,
    ];

    /// <summary>
    /// The cases carry names, not sets, so a failure shows which language it was. Named turns a
    /// name back into its set.
    /// </summary>
    public static TheoryData<string> SetNames() =>
        new(nameof(TextSets.Russian), nameof(TextSets.Ukrainian), nameof(TextSets.English),
            nameof(TextSets.German), nameof(TextSets.Portuguese), nameof(TextSets.Chinese),
            nameof(TextSets.Kazakh));

    /// <summary>
    /// Looks for a public static field. If a set became a property, GetField would return null and
    /// the tests using it would fail here.
    /// </summary>
    private static TextSet Named(string name) =>
        (TextSet)typeof(TextSets).GetField(name, BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;

    /// <summary>
    /// Takes in whatever public string properties TextSet has, so a new text is checked without
    /// being listed here. Only the expected count needs raising.
    /// </summary>
    private static IEnumerable<(string Field, string Text)> Texts(TextSet set) =>
        typeof(TextSet).GetProperties()
            .Where(p => p.PropertyType == typeof(string))
            .Select(p => (p.Name, (string)p.GetValue(set)!));

    // The no-money message is distinct in every language, so it pins both the number mapping
    // and that each set was filled from its own column.
    [Theory]
    [InlineData(1, "Недостаточно денег")]
    [InlineData(2, "Недостатньо коштів")]
    [InlineData(3, "Not enough money")]
    [InlineData(4, "Nicht genug Geld")]
    [InlineData(5, "Dinheiro insuficiente")]
    [InlineData(6, "没有足够的资金")]
    [InlineData(7, "Ақша жетпейді")]
    public void Language_numbers_pick_their_own_set(int language, string noMoney)
    {
        var set = TextSets.ForLanguage(language);
        Assert.NotNull(set);
        // Asks for the very same object, so a fresh set with equal texts would fail.
        Assert.Same(AllSets[language - 1], set);
        Assert.Equal(noMoney, set.NoMoney);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void Numbers_outside_one_to_seven_have_no_set(int language)
    {
        // The answer is null, not an exception or a default language, so callers have to handle
        // it. 0 and 8 sit just outside the range, and the extremes catch index arithmetic that
        // wraps.
        Assert.Null(TextSets.ForLanguage(language));
    }

    [Theory]
    [MemberData(nameof(SetNames))]
    public void Every_text_is_filled_and_only_the_prefixes_end_in_a_space(string name)
    {
        var texts = Texts(Named(name)).ToList();
        // Without the count, texts turned into fields or another type would slip out of the
        // reflection and the loop would check less, or nothing.
        Assert.Equal(30, texts.Count);
        foreach (var (field, text) in texts)
        {
            Assert.False(string.IsNullOrWhiteSpace(text), $"{name}.{field} is empty");
            // Indexing the first character relies on the check above having ruled out an empty
            // text.
            Assert.False(char.IsWhiteSpace(text[0]), $"{name}.{field} starts with white space");
            Assert.DoesNotContain('\r', text);
            bool isPrefix = field is nameof(TextSet.lvl) or nameof(TextSet.oneclick);
            // Exactly one space passes: "LvL. " is right, while none or two would spoil the joined
            // text.
            bool endsInOneSpace = text.EndsWith(' ') && !text.EndsWith("  ");
            Assert.True(isPrefix ? endsInOneSpace : !char.IsWhiteSpace(text[^1]),
                $"{name}.{field} has wrong trailing white space");
        }
    }

    [Theory]
    [MemberData(nameof(SetNames))]
    public void Number_fragments_join_to_amounts(string name)
    {
        var set = Named(name);
        // The amount goes before click and pass but after oneclick. In English, 5 gives "5$ for
        // CLICK" and "1 CLICK = 5".
        Assert.StartsWith("$ ", set.click);
        Assert.StartsWith("$ ", set.pass);
        Assert.EndsWith(" = ", set.oneclick);
    }

    [Theory]
    [MemberData(nameof(SetNames))]
    public void Both_offer_panels_share_their_heading_label_and_refusal(string name)
    {
        var set = Named(name);
        // The numbering of the two panels is shifted: Dear1T2 pairs with Dear2T3 and Dear1T3 with
        // Dear2T4. Dear2T2 has no partner in this test.
        Assert.Equal(set.Dear1T1, set.Dear2T1);
        Assert.Equal(set.Dear1T2, set.Dear2T3);
        Assert.Equal(set.Dear1T3, set.Dear2T4);
    }

    [Fact]
    public void Texts_borrowed_across_languages_match()
    {
        // The literal pins the wording and the comparison ties the other language to it, so a
        // change to one side alone fails.
        Assert.Equal("ЗА:", TextSets.Russian.Dear1T1);
        Assert.Equal(TextSets.Russian.Dear1T1, TextSets.Ukrainian.Dear1T1);
        Assert.Equal(TextSets.Russian.Dear2T1, TextSets.Ukrainian.Dear2T1);
        Assert.Equal("EXPORT", TextSets.German.BttnExport);
        Assert.Equal(TextSets.English.BttnExport, TextSets.German.BttnExport);
        Assert.Equal("LvL. ", TextSets.German.lvl);
        Assert.Equal(TextSets.English.lvl, TextSets.German.lvl);
        Assert.Equal("$ в 30 сек", TextSets.Kazakh.pass);
        Assert.Equal(TextSets.Russian.pass, TextSets.Kazakh.pass);
    }

    [Theory]
    [MemberData(nameof(SetNames))]
    public void No_internet_title_is_two_lines_except_in_chinese(string name)
    {
        // One line break makes two lines. Only \n is counted, which fits the ban on \r above.
        int breaks = Named(name).NoInternet.Count(c => c == '\n');
        Assert.Equal(name == nameof(TextSets.Chinese) ? 0 : 1, breaks);
    }

    [Theory]
    [InlineData(3, "No connection\nwith the Internet!", "1 CLICK = ", "$ for CLICK")]
    [InlineData(5, "Sem conexão\ncom a internet!", "1 CLIQUE = ", "$ por CLIQUE")]
    [InlineData(6, "没有网络连接！", "1 次点击 = ", "$ 每次点击")]
    [InlineData(7, "Интернет байланысы\nжоқ!", "1 БАСУ = ", "$ үшін БАСУ")]
    public void Texts_are_kept_character_for_character(int language, string noInternet, string oneclick, string click)
    {
        var set = TextSets.ForLanguage(language)!;
        // The comparison is exact, so even swapping the full-width exclamation mark in the Chinese
        // text for a plain one would fail.
        Assert.Equal(noInternet, set.NoInternet);
        Assert.Equal(oneclick, set.oneclick);
        Assert.Equal(click, set.click);
    }

    [Fact]
    public void Portuguese_confirmation_keeps_its_lower_case_start()
    {
        Assert.Equal("eu entendo vá em frente", TextSets.Portuguese.Ac5);
    }
}
