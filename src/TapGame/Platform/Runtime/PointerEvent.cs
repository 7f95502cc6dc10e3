using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace TapGame.Platform.Runtime;

/// <summary>A press or release as the host saw it, in layout pixels.</summary>
[SuppressMessage("Naming", "CA1720", Justification = "Pointer is which finger or mouse pressed, as the hosts' input events name it.")]
public readonly record struct PointerEvent(PointerAction Action, long Pointer, Vector2 Point);
