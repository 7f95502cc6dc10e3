namespace TapGame.Platform.Runtime;

/// <summary>A picture whose colour tints it, as the engine's images are tinted.</summary>
public class ImageNode(string name) : Node(name)
{
    public Rgba Color { get; set; } = Rgba.White;
}
