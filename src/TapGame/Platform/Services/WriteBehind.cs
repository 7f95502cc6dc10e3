using System.Diagnostics;

namespace TapGame.Platform.Services;

/// <summary>
/// Stores a file's batches on a thread of its own, so a frame never waits for the disk. A batch that could not be
/// stored stays queued and is merged with later ones, so a save group still reaches the file whole; a failing disk
/// is tried again once a <see cref="RetryAfter"/>, not once a frame.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "The store's writer itself: its thread and the waits for it never reach game code.")]
internal sealed class WriteBehind(PreferencesFile file)
{
    private readonly object _gate = new();
    private PreferencesBatch? _queued;
    private bool _writing, _stopping;
    private Thread? _writer;

    /// <summary>How long a failed write waits before the next try, so a full disk costs one attempt a second, not one a frame.</summary>
    public TimeSpan RetryAfter { get; set; } = TimeSpan.FromSeconds(1);

    // A player who stops tapping stops saving; the thread goes after this long with nothing to write, and the next
    // save starts one again.
    public TimeSpan IdleEnd { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Whether the writer thread is there now.</summary>
    public bool Running
    {
        get { lock (_gate) return _writer != null; }
    }

    public void Enqueue(PreferencesBatch batch)
    {
        lock (_gate)
        {
            _queued = _queued is null ? batch : _queued.Then(batch);
            Monitor.PulseAll(_gate);
            EnsureWriter();
        }
    }

    /// <summary>Waits until everything queued so far is stored; false if writing does not work right now.</summary>
    public bool Flush(TimeSpan? timeout = null)
    {
        var deadline = Stopwatch.GetTimestamp() + (long)((timeout ?? TimeSpan.FromSeconds(5)).TotalSeconds * Stopwatch.Frequency);
        lock (_gate)
        {
            while (_queued != null || _writing)
            {
                if (file.Failing && !_writing) return false;
                var left = deadline - Stopwatch.GetTimestamp();
                if (left <= 0) return false;
                Monitor.Wait(_gate, TimeSpan.FromSeconds(Math.Min(0.05, left / (double)Stopwatch.Frequency)));
            }
            return !file.Failing;
        }
    }

    /// <summary>Ends the thread once what is queued is written or its write has failed, waiting for that two seconds at most.</summary>
    public void Stop()
    {
        Thread? writer;
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
            writer = _writer;
        }
        writer?.Join(TimeSpan.FromSeconds(2));
    }

    // Called holding the gate, as the writer's own ending is decided under it.
    private void EnsureWriter()
    {
        if (_writer != null) return;
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "tapgame-store" };
        _writer.Start();
    }

    private void WriteLoop()
    {
        while (true)
        {
            PreferencesBatch batch;
            lock (_gate)
            {
                while (_queued is null && !_stopping)
                {
                    if (Monitor.Wait(_gate, IdleEnd) || _queued != null || _stopping) continue;
                    _writer = null;
                    return;
                }
                if (_queued is null) return;
                batch = _queued;
                _queued = null;
                _writing = true;
            }
            var stored = file.TryWrite(batch);
            lock (_gate)
            {
                _writing = false;
                if (!stored) _queued = _queued is null ? batch : batch.Then(_queued);
                Monitor.PulseAll(_gate);
                if (!stored)
                {
                    // Each frame's commit wakes the writer; a failing disk still gets one try a RetryAfter, no more.
                    var retry = Stopwatch.GetTimestamp() + (long)(RetryAfter.TotalSeconds * Stopwatch.Frequency);
                    for (long left; !_stopping && (left = retry - Stopwatch.GetTimestamp()) > 0;)
                        Monitor.Wait(_gate, TimeSpan.FromSeconds(left / (double)Stopwatch.Frequency));
                    if (_stopping) return;
                }
            }
        }
    }
}
