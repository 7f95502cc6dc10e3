namespace TapGame;

/// <summary>What the game's own keys beside the saved game can hold, for whatever reads them: the game and an import.</summary>
public static class ExtraKeys
{
    /// <summary>
    /// A count is never negative, a level lies from 0 to 100, a switch is 0 or 1. A key this version does not know is
    /// kept as it stands.
    /// </summary>
    public static bool InRange(string key, long value) => key switch
    {
        _ when key.StartsWith("stats.", StringComparison.Ordinal) => value >= 0,
        _ when key.StartsWith("volume.", StringComparison.Ordinal) => value is >= 0 and <= 100,
        AchievementsPanel.LanguagesSeenKey => value is >= 0 and <= 127,
        _ when key.StartsWith("ach.", StringComparison.Ordinal) || key.StartsWith("seen.", StringComparison.Ordinal)
            || key.StartsWith("comfort.", StringComparison.Ordinal) => value is 0 or 1,
        _ => true,
    };
}
