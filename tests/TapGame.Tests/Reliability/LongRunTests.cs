/*
 * Writes far more than the log file and the runner's list of debug lines may hold, then checks
 * that both stay within their bounds. The file test goes through the real logger and looks at the
 * files left on disk; the other works in memory alone.
 */
using Microsoft.Extensions.Logging.Abstractions;
using TapGame.Desktop;
using TapGame.Desktop.Headless;
using TapGame.Platform.Services;

namespace TapGame.Tests.Reliability;

/// <summary>A game left running for days, or a script that waits for years: what it keeps must stay bounded.</summary>
public sealed class LongRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tapgame-long-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_log_file_is_rotated_at_its_bound_while_the_game_runs()
    {
        var path = Path.Combine(_dir, GameSetup.LogFileName);
        var line = new string('x', 200);
        using (var file = GameSetup.OpenLogFile(_dir, console: false, TextWriter.Null)!)
        {
            var log = new DebugLog(file.CreateLogger(GameSetup.LogCategory));
            // Three megabytes of lines, as a few days of play write.
            for (var i = 0; i < 3 * (int)GameSetup.LogFile.MaxBytes / line.Length; i++) log.Write(line);
        }
        // A file may pass its bound by the line that crosses it: 200 characters, plus 64 for what
        // the logger puts around them.
        var slack = line.Length + 64;
        Assert.InRange(new FileInfo(path).Length, 1, GameSetup.LogFile.MaxBytes + slack);
        Assert.InRange(new FileInfo(path + ".old").Length, GameSetup.LogFile.MaxBytes, GameSetup.LogFile.MaxBytes + slack);
        Assert.Equal([path, path + ".old"], Directory.GetFiles(_dir).Order());
    }

    [Fact]
    public void The_runner_keeps_a_bounded_tail_of_the_debug_lines()
    {
        var log = new DebugLog(NullLogger.Instance);
        var lines = new TimedLog(log, () => 0);
        var written = 3 * TimedLog.MostKept + 17;
        for (var i = 0; i < written; i++) log.Write($"line {i}");
        // Count takes in the dropped lines too, and First is the index of the oldest one kept, so
        // a line's index stays valid while others are dropped.
        Assert.Equal(written, lines.Count);
        Assert.InRange(lines.Count - lines.First, 1, TimedLog.MostKept);
        Assert.Equal($"line {written - 1}", lines[written - 1].Text);
        Assert.Equal($"line {lines.First}", lines[lines.First].Text);
        // Releasing up to the count leaves nothing kept, and First then equals Count.
        lines.Release(written);
        Assert.Equal(written, lines.First);

    }
}
