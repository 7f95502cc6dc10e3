namespace TapGame.Platform.Runtime;

/// <summary>
/// A value field that screen data may set, as a layout owns it (a resting speed, where a count starts). Screen data
/// wires every reference and sets only fields marked so: the rest is game state, a switch for developers, or a
/// setting of the build, and a layout that sets one is refused.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class LayoutValueAttribute : Attribute;

/// <summary>How many items a list field must hold: the code indexes it up to <see cref="Count"/> − 1.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CountAttribute(int count) : Attribute
{
    public int Count { get; } = count;
}

/// <summary>The values a whole-number field may start from: the code relies on it staying within them.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class WithinAttribute(int min, int max) : Attribute
{
    public int Min { get; } = min;
    public int Max { get; } = max;
}
