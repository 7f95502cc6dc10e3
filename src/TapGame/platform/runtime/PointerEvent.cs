using System.Numerics;

namespace TapGame.Platform.Runtime;

/// <summary>A press or release as the host saw it, in layout pixels.</summary>
public readonly record struct PointerEvent(PointerAction Action, long Pointer, Vector2 Point);
