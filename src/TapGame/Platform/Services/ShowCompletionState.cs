/*
 * Says how a show ended: skipping a rewarded video gives Skipped, closing an interstitial
 * Completed.
 */
namespace TapGame.Platform.Services;

public enum ShowCompletionState { Completed, Skipped, Unknown }
