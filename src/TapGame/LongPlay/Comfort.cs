namespace TapGame;

/// <summary>
/// The player's comfort settings, for the drawing alone: with reduced motion the glow stands still and tap texts and
/// celebrations are brief and do not fly; with larger text every text is set a quarter larger, and shrunk back only
/// where its box has no room, so nothing is cut.
/// </summary>
public sealed class Comfort
{
    public const float LargerTextScale = 1.25f;

    public bool ReduceMotion { get; set; }
    public bool LargerText { get; set; }

    public float TextScale => LargerText ? LargerTextScale : 1f;
}
