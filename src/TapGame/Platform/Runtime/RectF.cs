/*
 * Groups four floats into one immutable value, equal to another when all four match.
 */
namespace TapGame.Platform.Runtime;

public readonly record struct RectF(float X, float Y, float Width, float Height);
