namespace TapGame.Platform.Runtime;

public enum TextAlign { Centre, Left, Right }

/// <summary>A UI text.</summary>
public class Label(string name) : Node(name)
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 32;
    public Rgba TextColour { get; set; } = Rgba.White;
    public bool Bold { get; set; }
    public TextAlign Align { get; set; } = TextAlign.Centre;
}
