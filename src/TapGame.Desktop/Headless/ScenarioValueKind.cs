/*
 * Names the kinds of value that decide how a script's text is compared with a reading.
 */
using System.Diagnostics.CodeAnalysis;

namespace TapGame.Desktop.Headless;

[SuppressMessage("Naming", "CA1720", Justification = "The kinds of value a script writes, named as a script's reader says them.")]
public enum ScenarioValueKind { Integer, Number, Boolean, Text, Visibility, Vector, Colour }
