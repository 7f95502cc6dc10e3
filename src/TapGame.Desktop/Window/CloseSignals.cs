using System.Runtime.InteropServices;

namespace TapGame.Desktop.Window;

/// <summary>
/// Ctrl+C in the terminal (SIGINT), a stop from the desktop (SIGTERM) or the terminal closing under the game (SIGHUP,
/// a logout, a lost connection) end the game as closing the window does, with its save. They are heard from the
/// start, while the game is still being made: one heard before the window is there closes it on its first turn.
/// </summary>
public sealed class CloseSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private readonly Lock _gate = new();
    private Action? _close;
    private bool _heard;
    private volatile string? _name;

    /// <summary>The signal heard first, as SIGTERM; null while none has been. Read by whoever checks between steps.</summary>
    public string? HeardSignal => _name;

    public CloseSignals() =>
        _registrations = [.. new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP }.Select(s => PosixSignalRegistration.Create(s, Heard))];

    /// <summary>Calls <paramref name="close"/> for a signal heard from now on, and at once for one already heard.</summary>
    public void WhenHeard(Action close)
    {
        bool heard;
        lock (_gate)
        {
            _close = close;
            heard = _heard;
        }
        if (heard) close();
    }

    private void Heard(PosixSignalContext signal)
    {
        signal.Cancel = true;
        Action? close;
        lock (_gate)
        {
            _heard = true;
            _name ??= signal.Signal switch
            {
                PosixSignal.SIGINT => "SIGINT",
                PosixSignal.SIGTERM => "SIGTERM",
                PosixSignal.SIGHUP => "SIGHUP",
                var other => other.ToString(),
            };
            close = _close;
        }
        close?.Invoke();
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
    }
}
