namespace TapGame.Desktop.Rendering;

/// <summary>What a press on the simulated ads lands on.</summary>
public enum AdTarget
{
    /// <summary>Nothing of the ads, or a control that is not yet active: the press does nothing.</summary>
    None,

    /// <summary>The ad itself, as a player who taps the advertisement.</summary>
    Ad,

    /// <summary>The rewarded video's skip button or the interstitial's close button, once it is active.</summary>
    Skip,

    Banner,
}
