using System.Diagnostics;
using TapGame.Platform.Contracts;
using TapGame.Platform.Doubles;

namespace TapGame.Desktop.Headless;

/// <summary>
/// Real requests until a script says otherwise with a net line; from then on, the script's answers on game time.
/// A real request takes real time, so while one is out the virtual clock may run no further ahead of it than the
/// wall clock has: a headless run then sees its answer when a player would.
/// </summary>
public sealed class ScriptableWeb(IWebRequests real, MainThreadQueue mainThread, Func<double> gameTime, double timeoutSeconds)
    : IWebRequests, IFrameService, IDisposable
{
    private ScriptedWebRequests? _scripted;
    private readonly List<RealRequest> _inFlight = new();

    private sealed record RealRequest(long SentAt, double SentAtGameTime);

    /// <summary>Real requests sent and not answered yet.</summary>
    public int InFlight => _inFlight.Count;

    /// <summary>From now on, every address (or the one given) answers as a net line says.</summary>
    public void Script(string? address, ScriptedWebRequests.State mode, int statusCode)
    {
        _scripted ??= new ScriptedWebRequests(timeoutSeconds);
        if (address is null) _scripted.ScriptAll(mode, statusCode);
        else _scripted.ScriptAddress(address, mode, statusCode);
    }

    public void Get(string address, Action<WebResult> done)
    {
        if (_scripted != null)
        {
            _scripted.Get(address, done);
            return;
        }
        var request = new RealRequest(Stopwatch.GetTimestamp(), gameTime());
        _inFlight.Add(request);
        real.Get(address, result =>
        {
            _inFlight.Remove(request);
            done(result);
        });
    }

    /// <summary>
    /// Before the clock moves on to <paramref name="nextTime"/>: waits while a real request is out and has had less
    /// real time than that much game time since it was sent, until its answer arrives. The request's own time-out
    /// bounds the wait.
    /// </summary>
    public void HoldClockFor(double nextTime)
    {
        while (_inFlight.Count > 0 && mainThread.IsEmpty)
        {
            var ahead = 0.0;
            foreach (var r in _inFlight)
                ahead = Math.Max(ahead, nextTime - r.SentAtGameTime - Stopwatch.GetElapsedTime(r.SentAt).TotalSeconds);
            if (ahead <= 0) return;
            // The answer is posted from another thread with no signal of its own; a millisecond is well inside a frame.
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(ahead, 0.001)));
        }
    }

    public void Tick(double time) => _scripted?.Tick(time);

    public void Dispose() => (real as IDisposable)?.Dispose();
}
