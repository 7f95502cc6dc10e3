using Microsoft.Extensions.Logging;

namespace TapGame.Platform.Services;

/// <summary>The debug log: every line goes to the program's logger and is kept for whoever reads the log back.</summary>
public sealed class DebugLog(ILogger logger) : IDebugLog
{
    private readonly List<string> _lines = new();

    /// <summary>Lines written since the last <see cref="TakeLines"/>; the scenario runner reads them.</summary>
    public bool KeepLines { get; init; }

    public event Action<string>? LineWritten;

    // The store's writer thread reports from off the main thread.
    public void Write(string line)
    {
        logger.LogInformation("{Line}", line);
        lock (_lines)
        {
            if (KeepLines) _lines.Add(line);
        }
        LineWritten?.Invoke(line);
    }

    public IReadOnlyList<string> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }
}
