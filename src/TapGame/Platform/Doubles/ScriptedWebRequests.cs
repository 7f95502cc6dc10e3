using TapGame.Platform.Contracts;

namespace TapGame.Platform.Doubles;

/// <summary>Web requests answered as a test says: up, down, hanging (until the time-out, on game time) or a status.</summary>
public sealed class ScriptedWebRequests(double timeoutSeconds) : IWebRequests, IFrameService
{
    public enum State { Up, Down, Hang, Status }

    private readonly List<(double At, WebResult Result, Action<WebResult> Done)> _pending = new();
    private double _now;

    public State Mode { get; set; } = State.Up;
    public int StatusCode { get; set; } = 200;

    // Addresses told apart from the rest; the others answer as Mode and StatusCode say.
    private readonly Dictionary<string, (State Mode, int StatusCode)> _byAddress = new(StringComparer.Ordinal);

    /// <summary>From now on, every address answers as <paramref name="mode"/> says.</summary>
    public void ScriptAll(State mode, int statusCode)
    {
        _byAddress.Clear();
        Mode = mode;
        StatusCode = statusCode;
    }

    /// <summary>From now on, <paramref name="address"/> answers as <paramref name="mode"/> says, and the others as before.</summary>
    public void ScriptAddress(string address, State mode, int statusCode) => _byAddress[address] = (mode, statusCode);

    public void Get(string address, Action<WebResult> done)
    {
        var (mode, status) = _byAddress.TryGetValue(address, out var own) ? own : (Mode, StatusCode);
        var (delay, result) = mode switch
        {
            State.Up => (0.0, new WebResult(false, 200)),
            State.Status => (0.0, new WebResult(false, status)),
            State.Down => (0.0, new WebResult(true, 0)),
            _ => (timeoutSeconds, new WebResult(true, 0)),
        };
        _pending.Add((_now + Math.Max(delay, 1e-4), result, done));
    }

    public void Tick(double time)
    {
        _now = time;
        for (var i = 0; i < _pending.Count;)
        {
            if (_pending[i].At > time + 1e-6) { i++; continue; }
            var (_, result, done) = _pending[i];
            _pending.RemoveAt(i);
            done(result);
        }
    }
}
