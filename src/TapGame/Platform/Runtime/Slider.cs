/*
 * Adds a value, a range and a bar colour to a node; the setters store what they are given, so
 * callers keep Value in range.
 */
namespace TapGame.Platform.Runtime;

public class Slider(string name) : Node(name)
{
    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1;
    public float Value { get; set; }
    public Rgba Bar { get; set; } = Rgba.White;
}
