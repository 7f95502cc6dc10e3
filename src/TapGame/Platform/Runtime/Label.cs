namespace TapGame.Platform.Runtime;

/// <summary>A UI text.</summary>
public class Label(string name) : TextNode(name, fontSize: 32)
{
    public bool Bold { get; set; }
    public TextAlign Align { get; set; } = TextAlign.Centre;

    /// <summary>When set, the text follows the interface language: the scene shows the wording for each language chosen.</summary>
    public OwnText? Wording { get; init; }
}
