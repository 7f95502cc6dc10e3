/*
 * Sorts how a showing ended into three outcomes; an unset value reads as Completed, the zero
 * member.
 */
namespace TapGame.Platform.Contracts;

public enum ShowCompletionState { Completed, Skipped, Unknown }
