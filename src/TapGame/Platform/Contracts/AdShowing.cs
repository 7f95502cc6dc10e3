namespace TapGame.Platform.Contracts;

/// <summary>One full-window ad on screen, for the window to draw and the player to skip or close.</summary>
public sealed record AdShowing(AdKind Kind, string Placement, double StartedAt, double Length, double ClosableAfter);
