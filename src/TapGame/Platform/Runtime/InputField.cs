namespace TapGame.Platform.Runtime;

/// <summary>A one-line text box; the host feeds it typed text while it has the focus.</summary>
public class InputField(string name) : TextNode(name, fontSize: 30)
{
    public const int MaxLength = 32;

    public string Placeholder { get; set; } = "";
}
