using Microsoft.Extensions.Logging;
using TapGame.Platform.Contracts;

namespace TapGame.Platform.Services;

/// <summary>The debug log: every line goes to the program's logger and is kept for whoever reads the log back.</summary>
public sealed partial class DebugLog(ILogger logger) : IDebugLog
{
    private readonly List<string> _lines = new();

    /// <summary>Whether every line is also kept in <see cref="Lines"/>, which the scenario runner reads.</summary>
    public bool KeepLines { get; init; }

    public event Action<string>? LineWritten;

    // The store's writer thread reports from off the main thread.
    public void Write(string line)
    {
        LogLine(logger, line);
        Keep(line);
    }

    public void Problem(string line)
    {
        LogProblem(logger, line);
        Keep(line);
    }

    private void Keep(string line)
    {
        lock (_lines)
        {
            if (KeepLines) _lines.Add(line);
        }
        LineWritten?.Invoke(line);
    }

    // Made once at build time: a line costs no format parsing and no argument array.
    [LoggerMessage(Level = LogLevel.Information, Message = "{Line}")]
    private static partial void LogLine(ILogger logger, string line);

    [LoggerMessage(Level = LogLevel.Warning, Message = "{Line}")]
    private static partial void LogProblem(ILogger logger, string line);

    public IReadOnlyList<string> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }
}
