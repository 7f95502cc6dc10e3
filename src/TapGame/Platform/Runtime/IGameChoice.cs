namespace TapGame.Platform.Runtime;

/// <summary>
/// Whether the player has chosen a game yet, for the host, which knows no controller. Until one is chosen, the first
/// scene stands for none of the games, and the window's title names none.
/// </summary>
public interface IGameChoice
{
    bool GameChosen { get; }
}
