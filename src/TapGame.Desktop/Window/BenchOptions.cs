namespace TapGame.Desktop.Window;

/// <summary>The window's hidden options for bench/run.sh; none of them changes what the game does.</summary>
public sealed record BenchOptions
{
    /// <summary>Where the figure lines go; none are written when absent.</summary>
    public string? ReportFile { get; init; }

    /// <summary>Seconds after the first frame whose frames are not counted.</summary>
    public double WarmUpSeconds { get; init; }

    /// <summary>Frames to present after the warm-up before closing as a player would; unbounded when absent.</summary>
    public long? Frames { get; init; }

    /// <summary>Present as fast as frames are made: no vsync and no pacing.</summary>
    public bool NoVsync { get; init; }

    public bool Watching => ReportFile != null || Frames != null;
}
