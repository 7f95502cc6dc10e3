namespace TapGame.Platform.Runtime;

/// <summary>
/// The player's comfort settings: with reduced motion the glow stands still and tap texts and celebrations are brief
/// and do not fly (a tap text's shorter life is the game's, so a window and a screenshot show the same); with larger
/// text every text is set a quarter larger, in boxes that <see cref="LargerTextLayout"/> grows to
/// hold it.
/// </summary>
public sealed class Comfort
{
    public const float LargerTextScale = 1.25f;

    /// <summary>How long a tap text shows with reduced motion: it stands where it came, and goes.</summary>
    public const float StillTapTextSeconds = 0.35f;

    public bool ReduceMotion { get; set; }
    public bool LargerText { get; set; }

    public float TextScale => LargerText ? LargerTextScale : 1f;
}
