/*
 * Parses the options, opens the window and runs it, exiting with 2 on a malformed option, 1 when
 * no window opens and 0 after a run.
 */
using TapGame.Floor;

FloorOptions options;
try
{
    options = FloorOptions.Parse(args);
}
catch (FormatException e)
{
    Console.Error.WriteLine($"tapgame-floor: {e.Message}. Options: --frames N, --bench-warmup S, --no-vsync, --precise-pacing, --bench-report FILE.");
    return 2;
}

using var report = options.ReportFile is { } path ? new StreamWriter(path, append: false) : null;
// Declared after the report, so it is disposed before it.
using var window = new FloorWindow(options, report ?? Console.Out);
if (window.Open() is { } problem)
{
    Console.Error.WriteLine($"tapgame-floor: cannot open a window: {problem}. Run with a display (for example under xvfb-run).");
    return 1;
}
window.Run();
return 0;
