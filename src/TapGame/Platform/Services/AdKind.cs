/*
 * Tells the two ad kinds apart; Rewarded is zero and so the default.
 */
namespace TapGame.Platform.Services;

public enum AdKind { Rewarded, Interstitial }
