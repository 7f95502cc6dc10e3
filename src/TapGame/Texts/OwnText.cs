namespace TapGame;

/// <summary>
/// A text of the game's own, beside the interface's built-in sets and never mixed into them: one wording per
/// interface language, in the order the languages are numbered (1 Russian … 7 Kazakh).
/// </summary>
public sealed record OwnText(string Russian, string Ukrainian, string English, string German, string Portuguese,
    string Chinese, string Kazakh)
{
    /// <summary>The wording for a stored language number; a number outside 1–7 (no language chosen yet) reads English.</summary>
    public string For(int language) => language switch
    {
        1 => Russian,
        2 => Ukrainian,
        4 => German,
        5 => Portuguese,
        6 => Chinese,
        7 => Kazakh,
        _ => English,
    };

    /// <summary>The same text in every language: a name nobody translates.</summary>
    public static OwnText Same(string text) => new(text, text, text, text, text, text, text);

    /// <summary>Each wording rewritten, given its language number.</summary>
    public OwnText Select(Func<int, string, string> rewrite) => new(rewrite(1, Russian), rewrite(2, Ukrainian),
        rewrite(3, English), rewrite(4, German), rewrite(5, Portuguese), rewrite(6, Chinese), rewrite(7, Kazakh));

    /// <summary>The wordings with <paramref name="placeholder"/> replaced by <paramref name="value"/> in the same language.</summary>
    public OwnText Filling(string placeholder, OwnText value) =>
        Select((language, text) => text.Replace(placeholder, value.For(language), StringComparison.Ordinal));
}
