/*
 * Tells a press from a release in a PointerEvent; there is no value for movement.
 */
namespace TapGame.Platform.Runtime;

public enum PointerAction { Down, Up }
