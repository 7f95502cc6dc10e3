namespace TapGame;

/// <summary>What <see cref="Sounds.MusicControll"/> plays for each code; the screen data's buttons pass the same numbers.</summary>
public static class SoundCode
{
    /// <summary>Starts the background music.</summary>
    public const int Music = 1;

    public const int Tap = 2;
    public const int Button = 3;
    public const int Resource = 4;
    public const int Choice = 5;

    /// <summary>A refusal, such as too little money.</summary>
    public const int Error = 6;

    /// <summary>A bonus paid.</summary>
    public const int Success = 7;

    /// <summary>A bonus offer pressed.</summary>
    public const int Offer = 8;
}
