namespace TapGame.Platform.Runtime;

/// <summary>
/// What sets one game's scene apart from the others: its names, colours and icon. The currency has a name in each
/// interface language: the one that game's players use there, which is often the English one.
/// </summary>
public sealed record Theme(string File, string Title, OwnText Currency, string Icon, IReadOnlyDictionary<string, Rgba> Colours);
