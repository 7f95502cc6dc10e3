namespace TapGame;

/// <summary>
/// Every <see cref="OwnText"/> the game draws, one partial file per room that needs them
/// (<c>OwnTexts.Ads.cs</c>, <c>OwnTexts.Statistics.cs</c>, …), so each room's wordings sit together.
/// </summary>
public static partial class OwnTexts;
