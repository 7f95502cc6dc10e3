namespace TapGame.Platform.Runtime;

/// <summary>A picture tinted by its colour: every pixel is multiplied by it, so white leaves the picture as drawn.</summary>
public class ImageNode(string name) : Node(name)
{
    public Rgba Color { get; set; } = Rgba.White;
}
