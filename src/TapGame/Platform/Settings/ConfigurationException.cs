namespace TapGame.Platform.Settings;

/// <summary>A settings or screen-data file that cannot be used; the program prints <see cref="Exception.Message"/> and exits with code 2.</summary>
public sealed class ConfigurationException(string file, string place, string problem)
    : Exception($"{file}: {place}: {problem}")
{
    public string File { get; } = file;
    public string Place { get; } = place;
    public string Problem { get; } = problem;
}
