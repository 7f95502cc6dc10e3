using TapGame.Platform.Services;

namespace TapGame.Desktop.Headless;

/// <summary>One debug line and the game time it was written at.</summary>
public readonly record struct TimedLine(double Time, string Text);

/// <summary>
/// The debug lines of a whole script, each with its game time, so a timing can be read from a run. Lines may come
/// from the store's writer thread as well as the game's.
/// </summary>
public sealed class TimedLog
{
    private readonly List<TimedLine> _lines = new();
    private readonly Func<double> _time;

    public TimedLog(DebugLog log, Func<double> time)
    {
        _time = time;
        log.LineWritten += Add;
    }

    public int Count
    {
        get { lock (_lines) return _lines.Count; }
    }

    public TimedLine this[int index]
    {
        get { lock (_lines) return _lines[index]; }
    }

    private void Add(string text)
    {
        var time = _time();
        lock (_lines) _lines.Add(new TimedLine(time, text));
    }
}
