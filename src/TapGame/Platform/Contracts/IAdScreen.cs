namespace TapGame.Platform.Contracts;

/// <summary>What the ad service has on screen, read-only, for the side that draws it and routes presses around it.</summary>
public interface IAdScreen
{
    /// <summary>The full-window ad on screen; null when there is none.</summary>
    AdShowing? Showing { get; }

    /// <summary>The placement of the banner on screen; null when there is none.</summary>
    string? BannerShown { get; }

    BannerPosition BannerPosition { get; }

    /// <summary>The game asked for test ads: they say so.</summary>
    bool TestMode { get; }
}
