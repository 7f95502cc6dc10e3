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
}
