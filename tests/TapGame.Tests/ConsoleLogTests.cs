/*
 * Sends one ordinary line and one problem through the debug log to two providers, a console writer
 * and the log file, and compares what each received. The console's lowest level varies by case,
 * while the file must hold both lines every time.
 */
using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;
using TapGame.Desktop;
using TapGame.Platform.Services;

namespace TapGame.Tests;

/// <summary>What a player at a terminal reads of the debug log: the log file's own lines, the problems or all of them.</summary>
public sealed partial class ConsoleLogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tapgame-console-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(false, new[] { "Прогресс не сохраняется" })]
    [InlineData(true, new[] { "Сцена Shop", "Прогресс не сохраняется" })]
    public void The_console_shows_the_file_s_lines_the_problems_only_unless_asked_for_all(bool everyLine, string[] shown)
    {
        var console = new StringWriter();
        var path = Path.Combine(_dir, GameSetup.LogFileName);
        // The factory is disposed at the end of this block, before the file is read, so that the
        // log file is closed and complete by then.
        using (var logging = LoggerFactory.Create(b => b.AddProvider(new GameSetup.ConsoleLog(console, everyLine ? LogLevel.Information : LogLevel.Warning))))
        {
            logging.AddProvider(GameSetup.OpenLogFile(_dir, console: true, TextWriter.Null)!);
            var log = new DebugLog(logging.CreateLogger(GameSetup.LogCategory));
            log.Write("Сцена Shop");
            log.Problem("Прогресс не сохраняется");
        }

        var consoleLines = console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // Removes the time stamp so that texts can be compared. A line without one gets a prefix
        // instead, which makes the comparison fail and shows the line at fault.
        string Unstamped(string line) => Stamp().Match(line) is { Success: true } m ? line[m.Length..] : "unstamped: " + line;
        Assert.Equal(shown, consoleLines.Select(Unstamped));
        Assert.Equal(["Сцена Shop", "Прогресс не сохраняется"], File.ReadAllLines(path).Select(Unstamped));
    }

    /// <summary>
    /// Matches a date, a time to the millisecond and the single space after it, at the start of a
    /// line only.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ")]
    private static partial Regex Stamp();
}
