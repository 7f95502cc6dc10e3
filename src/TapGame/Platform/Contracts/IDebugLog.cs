namespace TapGame.Platform.Contracts;

public interface IDebugLog
{
    void Write(string line);

    /// <summary>
    /// A line the player needs to see, such as progress that cannot be saved: written to the log like any other, and
    /// also shown on the console, which otherwise stays quiet.
    /// </summary>
    void Problem(string line) => Write(line);
}
