/*
 * Answers GETs without a network: Get picks the result from Mode at the time of the call and
 * queues it with a due time. Tick moves the clock and runs the callbacks that are due, so without
 * a Tick none runs.
 */
namespace TapGame.Platform.Services;

/// <summary>Web requests answered as a test says: up, down, hanging (until the time-out, on game time) or a status.</summary>
public sealed class ScriptedWebRequests(double timeoutSeconds) : IWebRequests, IFrameService
{
    public enum State { Up, Down, Hang, Status }

    private readonly List<(double At, WebResult Result, Action<WebResult> Done)> _pending = new();
    private double _now;

    public State Mode { get; set; } = State.Up;
    public int StatusCode { get; set; } = 200;

    public void Get(string address, Action<WebResult> done)
    {
        var (delay, result) = Mode switch
        {
            State.Up => (0.0, new WebResult(false, 200)),
            State.Status => (0.0, new WebResult(false, StatusCode)),
            State.Down => (0.0, new WebResult(true, 0)),
            _ => (timeoutSeconds, new WebResult(true, 0)),
        };
        // The minimum delay exceeds Tick's 1e-6 tolerance, so a Get made inside a callback waits
        // for a later tick.
        _pending.Add((_now + Math.Max(delay, 1e-4), result, done));
    }

    public void Tick(double time)
    {
        _now = time;
        for (var i = 0; i < _pending.Count;)
        {
            if (_pending[i].At > time + 1e-6) { i++; continue; }
            var (_, result, done) = _pending[i];
            // Removed before the callback, which may append to the list; i stays, as the next
            // entry has moved into its place.
            _pending.RemoveAt(i);
            done(result);
        }
    }
}
