namespace TapGame.Platform.Files;

/// <summary>
/// A file from outside that is refused before or while it is read: too large, not a regular file, not UTF-8.
/// Not an <see cref="IOException"/>: it is the file's fault, not the disk's, and whoever reads the file reports it as
/// unusable input (exit code 2) rather than as a failed read.
/// </summary>
public sealed class InputFileException(string problem, string? place = null) : Exception(problem)
{
    /// <summary>What is wrong, to follow the file's name: "is larger than 1 MiB, ...".</summary>
    public string Problem { get; } = problem;

    /// <summary>Where in the file, when that is known ("byte 17").</summary>
    public string? Place { get; } = place;
}
