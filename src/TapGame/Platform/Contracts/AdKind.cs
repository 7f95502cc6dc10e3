/*
 * Tells rewarded ads from interstitials; AdShowing carries it as its Kind.
 */
namespace TapGame.Platform.Contracts;

public enum AdKind { Rewarded, Interstitial }
