namespace TapGame.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record GameOptions
{
    public string? DataDirectory { get; init; }
    public string? SettingsFile { get; init; }
    public int? Seed { get; init; }
    public bool Headless { get; init; }
    public string? Script { get; init; }
    public string? ScreensDirectory { get; init; }

    /// <summary>$XDG_DATA_HOME/tapgame, else ~/.local/share/tapgame, unless --data-dir says otherwise.</summary>
    public string ResolveDataDirectory()
    {
        if (!string.IsNullOrEmpty(DataDirectory)) return Path.GetFullPath(DataDirectory);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "tapgame");
    }
}
