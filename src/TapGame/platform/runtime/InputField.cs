namespace TapGame.Platform.Runtime;

/// <summary>A one-line text box; the host feeds it typed text while it has the focus.</summary>
public class InputField(string name) : Node(name)
{
    public const int MaxLength = 32;

    public string Text { get; set; } = "";
    public string Placeholder { get; set; } = "";
    public float FontSize { get; set; } = 30;
    public Rgba TextColour { get; set; } = Rgba.White;
}
