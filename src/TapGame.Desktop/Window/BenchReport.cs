using System.Diagnostics;
using System.Globalization;
using TapGame.Platform.Runtime;
using static SDL.SDL3;

namespace TapGame.Desktop.Window;

/// <summary>
/// The window's figures for bench/run.sh (see bench/README.md): one flushed line at each event it measures, and the
/// frame cost at exit. It only watches: the game runs the same frames with it as without. A steady frame costs it a
/// few comparisons and allocates nothing; lines are formatted into a buffer of its own.
/// </summary>
public sealed class BenchReport : IDisposable
{
    // A release that has not changed the counter within this many presents pressed something else.
    private const int TapPatienceFrames = 120;

    private readonly StreamWriter? _writer;
    private readonly double _warmUpSeconds;
    private readonly long? _frames;
    private readonly char[] _line = new char[160];
    private bool _firstFrameSeen;
    private bool _policyShown, _mainShown;
    private Scene? _watched;
    private Node? _policyScreen, _mainScreen;
    private Label? _counter;
    private long _warmUpEnds, _wallAtStart, _counted;
    private TimeSpan _cpuAtStart;
    private string? _shownCounter;
    private ulong _releasedAtNs; // SDL's clock, as event timestamps are; 0 when no release waits to be shown
    private int _presentsSinceRelease;
    private long _drawn;

    public BenchReport(BenchOptions options)
    {
        _warmUpSeconds = options.WarmUpSeconds;
        _frames = options.Frames;
        if (options.ReportFile is { } file) _writer = new StreamWriter(file, append: false);
    }

    /// <summary>A mouse button or finger let go: the counter it changes is timed from this event.</summary>
    public void Released(ulong timestampNs)
    {
        if (_releasedAtNs == 0)
        {
            _releasedAtNs = timestampNs;
            _presentsSinceRelease = 0;
        }
    }

    /// <summary>The window was minimised or hidden, or came back: how many frames were drawn by then, and the game time.</summary>
    public void Visibility(bool seen, double gameTime) =>
        Line(_line.AsSpan().TryWrite(CultureInfo.InvariantCulture, $"{(seen ? "seen" : "unseen")} drawn {_drawn} game-time {gameTime:F3}", out var n), n);

    /// <summary>The window lost or gained the focus: how many frames were drawn by then, and the game time.</summary>
    public void Focus(bool focused, double gameTime) =>
        Line(_line.AsSpan().TryWrite(CultureInfo.InvariantCulture, $"{(focused ? "focused" : "unfocused")} drawn {_drawn} game-time {gameTime:F3}", out var n), n);

    /// <summary>After each present; true once the frames asked for have been presented.</summary>
    public bool Presented(Scene scene, string rendererName, int pixelWidth, int pixelHeight)
    {
        var nowNs = SDL_GetTicksNS();
        _drawn++;
        if (!_firstFrameSeen)
        {
            _firstFrameSeen = true;
            Line(_line.AsSpan().TryWrite(CultureInfo.InvariantCulture, $"first-frame-unix-ms {DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()} renderer {rendererName} pixels {pixelWidth}x{pixelHeight}", out var n), n);
            _warmUpEnds = Stopwatch.GetTimestamp() + (long)(_warmUpSeconds * Stopwatch.Frequency);
        }
        FindWatched(scene);
        WatchScreen(_policyScreen, ref _policyShown);
        WatchScreen(_mainScreen, ref _mainShown);
        WatchCounter(nowNs);
        return CountFrame();
    }

    /// <summary>The nodes watched, found by their roles once a scene: a scene's nodes stay the same while it lasts.</summary>
    private void FindWatched(Scene scene)
    {
        if (ReferenceEquals(scene, _watched)) return;
        _watched = scene;
        _policyScreen = scene.FindRole(NodeRole.PolicyScreen);
        _mainScreen = scene.FindRole(NodeRole.MainScreen);
        _counter = scene.FindRole(NodeRole.Money) as Label;
    }

    /// <summary>The first present with <paramref name="screen"/> on it; the line names the screen's node, which bench/run.sh looks for.</summary>
    private void WatchScreen(Node? screen, ref bool shown)
    {
        if (shown || screen is not { ActiveInHierarchy: true }) return;
        shown = true;
        Line(_line.AsSpan().TryWrite(CultureInfo.InvariantCulture, $"screen-unix-ms {screen.Name} {DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()}", out var n), n);
    }

    private void WatchCounter(ulong nowNs)
    {
        var counter = _counter?.Text;
        var changed = !string.Equals(counter, _shownCounter, StringComparison.Ordinal);
        _shownCounter = counter;
        if (_releasedAtNs == 0) return;
        _presentsSinceRelease++;
        if (changed && nowNs >= _releasedAtNs)
        {
            Line(_line.AsSpan().TryWrite(CultureInfo.InvariantCulture, $"tap-to-present-ms {(nowNs - _releasedAtNs) / 1e6:F3} frames {_presentsSinceRelease}", out var n), n);
            _releasedAtNs = 0;
        }
        else if (_presentsSinceRelease >= TapPatienceFrames) _releasedAtNs = 0;
    }

    private bool CountFrame()
    {
        if (_wallAtStart == 0)
        {
            // The frame that ends the warm-up starts the count; the frames after it are the ones counted.
            if (Stopwatch.GetTimestamp() < _warmUpEnds) return false;
            _wallAtStart = Stopwatch.GetTimestamp();
            _cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
            return false;
        }
        return ++_counted == _frames;
    }

    /// <summary>At exit: the cost of the counted frames and the peak resident memory.</summary>
    public void Finish()
    {
        if (_counted > 0)
        {
            var cpu = (Process.GetCurrentProcess().TotalProcessorTime - _cpuAtStart).TotalMilliseconds;
            var wall = Stopwatch.GetElapsedTime(_wallAtStart).TotalMilliseconds;
            Write($"frames {_counted} cpu-ms {cpu:F1} wall-ms {wall:F1} cpu-per-frame-ms {cpu / _counted:F4}");
        }
        Write($"peak-rss-kb {FrameBuffer.PeakResidentKb()}");
    }

    /// <summary>An event's line, formatted into the report's own buffer, so that a tap's line allocates nothing.</summary>
    private void Line(bool formatted, int length)
    {
        if (_writer is null || !formatted) return;
        _writer.WriteLine(_line.AsSpan(0, length));
        _writer.Flush();
    }

    private void Write(string line)
    {
        if (_writer is null) return;
        _writer.WriteLine(line);
        _writer.Flush();
    }


    public void Dispose() => _writer?.Dispose();
}
