using System.Diagnostics;
using TapGame.Desktop;
using TapGame.Desktop.Headless;

namespace TapGame.Benchmarks;

/// <summary>
/// Wall time of one scenario line that repeats a tap, <c>repeat N call Click</c> on the main panel, and of the frames
/// of the second after it, while whatever those taps started plays out.
/// </summary>
public static class RepeatSpeed
{
    public static int Run(int rounds)
    {
        string[] lines =
        [
            "net up", "wait 3", "press AcceptPolicy", "press ChooseLangInStart 3", "press AcceptLang", "wait 0.3",
            "press ChoiseGameFunc 1", "wait 3.1", "repeat 1000 call Click", $"repeat {rounds} call Click", "wait 1", "expect Clicker.click 0",
        ];
        var script = new TimedScript(lines);
        var errors = new StringWriter();
        var code = HeadlessHost.Run(new GameOptions { Headless = true, Script = "-" }, script, TextWriter.Null, errors);
        if (code != 0)
        {
            Console.Error.WriteLine($"the script failed: {errors}");
            return 1;
        }
        // From handing out the repeat line to asking for the next: the rounds alone, the warm-up line before excluded.
        var seconds = script.SecondsOn(lines.Length - 3);
        Console.WriteLine($"repeat-call-click-s {seconds:F3} rounds {rounds} ({1e9 * seconds / rounds:F0} ns a round)");
        var frames = HeadlessGame.FramesIn(1);
        Console.WriteLine($"repeat-frame-ms {1e3 * script.SecondsOn(lines.Length - 2) / frames:F3} frames {frames}");
        return 0;
    }

    /// <summary>A script that notes when each of its lines is asked for.</summary>
    private sealed class TimedScript(string[] lines) : TextReader
    {
        private readonly long[] _askedAt = new long[lines.Length + 1];
        private int _next;

        public override string? ReadLine()
        {
            _askedAt[_next] = Stopwatch.GetTimestamp();
            return _next < lines.Length ? lines[_next++] : null;
        }

        public double SecondsOn(int line) => (_askedAt[line + 1] - _askedAt[line]) / (double)Stopwatch.Frequency;
    }
}
