/*
 * Picks a measurement by the first argument and returns its result as the exit code. Options are
 * looked up by name anywhere in the arguments, with a default for those left out.
 */
using BenchmarkDotNet.Running;
using TapGame.Benchmarks;

// `saves`, `headless`, `repeat`, `allocations` and `draw` print figures measured call by call, `tap-point` where to click;
// anything else goes to BenchmarkDotNet.
return args.FirstOrDefault() switch
{
    "saves" => SaveTimes.Run(IntOption(args, "--count", 10_000), StringOption(args, "--dir")),
    "headless" => HeadlessSpeed.Run(IntOption(args, "--hours", 24), IntOption(args, "--seed", 1)),
    "repeat" => RepeatSpeed.Run(IntOption(args, "--rounds", 1_000_000)),
    "allocations" => Allocations.Run(),
    "draw" => DrawCost.Run(IntOption(args, "--frames", 3000), IntOption(args, "--width", 450), IntOption(args, "--height", 800),
        IntOption(args, "--rate", 60)),
    "tap-point" => TapPoint.Run(StringOption(args, "--operation") ?? "Click", IntOption(args, "--width", 450), IntOption(args, "--height", 800)),
    _ => RunBenchmarks(args),
};

// Gets the whole argument array, so BenchmarkDotNet's own filters and options still work.
static int RunBenchmarks(string[] args)
{
    BenchmarkSwitcher.FromAssembly(typeof(BenchGame).Assembly).Run(args);
    return 0;
}

// Gives null when the name is absent or is the last argument with no value after it.
static string? StringOption(string[] args, string name)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

// The fallback covers only a missing value; text that is not an integer throws. With "headless
// --hours 2", hours is 2 and seed stays 1.
static int IntOption(string[] args, string name, int fallback) =>
    StringOption(args, name) is { } s ? int.Parse(s, System.Globalization.CultureInfo.InvariantCulture) : fallback;
