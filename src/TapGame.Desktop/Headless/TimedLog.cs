using TapGame.Platform.Services;

namespace TapGame.Desktop.Headless;

/// <summary>One debug line and the game time it was written at.</summary>
public readonly record struct TimedLine(double Time, string Text);

/// <summary>
/// The debug lines of a script, each with its game time, so a timing can be read from a run. Lines may come from the
/// store's writer thread as well as the game's. Lines are numbered from the start of the run; the runner lets go of
/// those it has shown and matched, and at most <see cref="MostKept"/> wait for it, so a long run keeps a bounded tail.
/// </summary>
public sealed class TimedLog
{
    /// <summary>A soak of a day writes a few thousand lines; a script that waits for years writes millions.</summary>
    public const int MostKept = 100_000;

    private readonly List<TimedLine> _lines = new();
    private readonly Func<double> _time;
    private int _first;

    public TimedLog(DebugLog log, Func<double> time)
    {
        _time = time;
        log.LineWritten += Add;
    }

    /// <summary>How many lines were written since the start.</summary>
    public int Count
    {
        get { lock (_lines) return _first + _lines.Count; }
    }

    /// <summary>The number of the oldest line still kept: those before it were let go, or left out past the bound.</summary>
    public int First
    {
        get { lock (_lines) return _first; }
    }

    public TimedLine this[int index]
    {
        get { lock (_lines) return _lines[index - _first]; }
    }

    /// <summary>Lets go of every line before <paramref name="index"/>: nothing will ask for them again.</summary>
    public void Release(int index)
    {
        lock (_lines)
        {
            var drop = Math.Min(index - _first, _lines.Count);
            // In batches, so that letting go costs nothing a line.
            if (drop < 1024 && drop < _lines.Count) return;
            Drop(drop);
        }
    }

    private void Add(string text)
    {
        var time = _time();
        lock (_lines)
        {
            _lines.Add(new TimedLine(time, text));
            if (_lines.Count > MostKept) Drop(MostKept / 4);
        }
    }

    private void Drop(int count)
    {
        if (count <= 0) return;
        _lines.RemoveRange(0, count);
        _first += count;
    }
}
