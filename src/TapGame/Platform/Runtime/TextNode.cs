namespace TapGame.Platform.Runtime;

/// <summary>A node that shows a text: a label, or an input field.</summary>
public abstract class TextNode(string name, float fontSize) : Node(name)
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = fontSize;
    public Rgba TextColour { get; set; } = Rgba.White;
}
