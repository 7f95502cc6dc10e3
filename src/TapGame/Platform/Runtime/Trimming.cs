namespace TapGame.Platform.Runtime;

/// <summary>Why the game's reflection is safe in a trimmed build (Native AOT).</summary>
public static class Trimming
{
    public const string KeptWhole = "Screen data and scenario scripts find controller classes and their members by name; " +
        "the program keeps the game's library whole when it is trimmed (TrimmerRootAssembly in TapGame.Desktop.csproj).";
}
