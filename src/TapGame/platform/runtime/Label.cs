/*
 * Extends TextNode with weight and alignment, starting centred, not bold, at size 32.
 */
namespace TapGame.Platform.Runtime;

public enum TextAlign { Centre, Left, Right }

/// <summary>A UI text.</summary>
public class Label(string name) : TextNode(name, fontSize: 32)
{
    public bool Bold { get; set; }
    public TextAlign Align { get; set; } = TextAlign.Centre;
}
