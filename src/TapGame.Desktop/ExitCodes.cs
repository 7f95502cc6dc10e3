namespace TapGame.Desktop;

/// <summary>What the program's exit code tells whoever started it; README.md lists the same.</summary>
public static class ExitCodes
{
    /// <summary>The player closed the window, or the script ran to its end.</summary>
    public const int Done = 0;

    /// <summary>A script line failed, or no window could be opened.</summary>
    public const int Failed = 1;

    /// <summary>An unknown option, or settings or screen data that cannot be used.</summary>
    public const int BadConfiguration = 2;
}
