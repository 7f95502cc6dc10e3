namespace TapGame;

/// <summary>
/// One achievement: reached once <paramref name="Progress"/> comes to <paramref name="Target"/>, and remembered under
/// <paramref name="Key"/> in the store beside the record. <paramref name="Argument"/> fills the name's {0}.
/// </summary>
public sealed record Milestone(string Key, OwnText Name, string Argument, Func<AchievementsPanel, long> Progress, long Target)
{
    public string NameIn(int language) => Name.For(language).Replace("{0}", Argument, StringComparison.Ordinal);
}
