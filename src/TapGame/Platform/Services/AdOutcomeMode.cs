namespace TapGame.Platform.Services;

/// <summary>How the simulated service decides what happens: the player in the window, or the script in tests.</summary>
public enum AdOutcomeMode { Player, Scripted }
