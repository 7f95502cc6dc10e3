using System.Globalization;

namespace TapGame.Floor;

/// <summary>
/// The benchmark options, spelled as tapgame spells them, so bench/run.sh drives both programs with one command line.
/// </summary>
public sealed record FloorOptions
{
    public int Width { get; init; } = 450;
    public int Height { get; init; } = 800;

    /// <summary>Frames to present after the warm-up, then exit; unbounded when absent.</summary>
    public long? Frames { get; init; }

    /// <summary>Seconds after the first frame that the frame figures leave out (start-up, the game's first screens).</summary>
    public double WarmUpSeconds { get; init; }

    public bool NoVsync { get; init; }

    /// <summary>
    /// The game's pacing as it was: spin out the end of each frame with <c>SDL_DelayPrecise</c> and clear the
    /// renderer before the copy. Without it the floor does the least a window can: copy, present, sleep.
    /// </summary>
    public bool PrecisePacing { get; init; }

    /// <summary>Where the figures go; standard output when absent.</summary>
    public string? ReportFile { get; init; }

    public static FloorOptions Parse(string[] args)
    {
        var options = new FloorOptions();
        for (var i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{args[i]} needs a value");
            options = args[i] switch
            {
                "--frames" => options with { Frames = long.Parse(Value(), CultureInfo.InvariantCulture) },
                "--bench-warmup" => options with { WarmUpSeconds = double.Parse(Value(), CultureInfo.InvariantCulture) },
                "--no-vsync" => options with { NoVsync = true },
                "--precise-pacing" => options with { PrecisePacing = true },
                "--bench-report" => options with { ReportFile = Value() },
                "--width" => options with { Width = int.Parse(Value(), CultureInfo.InvariantCulture) },
                "--height" => options with { Height = int.Parse(Value(), CultureInfo.InvariantCulture) },
                _ => throw new FormatException($"unknown option {args[i]}"),
            };
        }
        return options;
    }
}
