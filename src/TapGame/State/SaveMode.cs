namespace TapGame;

/// <summary>The groups of keys <see cref="UserData.Save"/> writes; the screen data and scripts pass the same numbers.</summary>
public static class SaveMode
{
    /// <summary>The rating flag, the two switches and the current game's save slot.</summary>
    public const int Progress = 5;

    /// <summary>The language and the policy.</summary>
    public const int LanguageAndPolicy = 1;

    /// <summary>The chosen game.</summary>
    public const int GameChoice = 2;
}
