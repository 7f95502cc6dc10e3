using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;

namespace TapGame.Platform.Contracts;

/// <summary>Completions from other threads (web answers) wait here until the frame loop runs them.</summary>
[SuppressMessage("Naming", "CA1711", Justification = "It is a queue, and first in is first run.")]
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _pending = new();

    public void Post(Action action) => _pending.Enqueue(action);

    public bool IsEmpty => _pending.IsEmpty;

    internal void RunAll()
    {
        // Only what was posted before this frame's turn; a completion that posts again waits a frame.
        for (var n = _pending.Count; n > 0 && _pending.TryDequeue(out var action); n--) action();
    }
}
