namespace TapGame.Desktop;

/// <summary>What the program's exit code tells whoever started it; README.md lists the same.</summary>
public static class ExitCodes
{
    /// <summary>The player closed the window, or the script ran to its end.</summary>
    public const int Done = 0;

    /// <summary>A script line failed, or no window could be opened.</summary>
    public const int Failed = 1;

    /// <summary>An unknown option, or settings, screen data or a script that cannot be used.</summary>
    public const int BadConfiguration = 2;

    /// <summary>The data directory could not be claimed (most often another copy has it); this one stopped before touching it.</summary>
    public const int DataDirectoryInUse = 3;

    /// <summary>A headless run could not write its standard output, so what it was asked to show is lost.</summary>
    public const int OutputLost = 4;

    /// <summary>The game ended with progress the store could not keep (a full or read-only disk, a folder another copy took).</summary>
    public const int ProgressNotStored = 5;
}
