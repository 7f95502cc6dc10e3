namespace TapGame.Platform.Runtime;

/// <summary>What sets one game's scene apart from the others: its names, colours and icon.</summary>
public sealed record Theme(string File, string Title, string Currency, string Icon, IReadOnlyDictionary<string, Rgba> Colours);
