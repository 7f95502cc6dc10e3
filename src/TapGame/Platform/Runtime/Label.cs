namespace TapGame.Platform.Runtime;

/// <summary>A UI text.</summary>
public class Label(string name) : TextNode(name, fontSize: 32)
{
    public bool Bold { get; set; }
    public TextAlign Align { get; set; } = TextAlign.Centre;

    /// <summary>When set, the text follows the interface language: the scene shows the wording for each language chosen.</summary>
    public OwnText? Wording { get; init; }

    /// <summary>
    /// How much larger than its size the text is set with larger text on: a quarter, or a step less where its panel
    /// would not fit the screen otherwise.
    /// </summary>
    public float LargerScale { get; set; } = Comfort.LargerTextScale;

    /// <summary>How much larger than its size the text is set now.</summary>
    public float ScaleFor(Comfort comfort) => comfort.LargerText ? LargerScale : 1;
}
