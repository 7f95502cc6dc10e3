using TapGame.Platform.Runtime;

namespace TapGame;

/// <summary>
/// Undoes a tap's effect a fixed time after the tap, for any number of taps, with one timed task. Taps whose undoing
/// falls due at the same moment are one entry, so a million taps in one frame cost one entry, and the entries are
/// bounded by the frames within the delay. Each tap is still undone on its own, in the order the taps came, at the
/// frame a task of its own would have undone it.
/// </summary>
internal sealed class DelayedUndo(Action undo)
{
    // A wait is asked for in single precision: asking a little early and looking again never undoes a tap late.
    private const float AskEarly = 1e-5f;
    // The scheduler's own allowance for a frame that lands a hair before the asked time.
    private const double Tolerance = 1e-6;

    private readonly Queue<(double At, int Taps)> _due = new();
    private (double At, int Taps) _last;
    private TimedTask? _task;

    public void After(TimedTaskScheduler tasks, float seconds)
    {
        // The seconds as a task's own wait would read them.
        var at = tasks.Now + (double)(decimal)seconds;
        if (_last.Taps > 0 && _last.At == at)
        {
            _last.Taps++;
            return;
        }
        Flush();
        _last = (at, 1);
        if (_task is null || _task.Finished) _task = tasks.Start(Run(tasks));
        else _task.Resume();
    }

    private void Flush()
    {
        if (_last.Taps > 0) _due.Enqueue(_last);
        _last = default;
    }

    private IEnumerator<float> Run(TimedTaskScheduler tasks)
    {
        while (true)
        {
            Flush();
            while (_due.TryPeek(out var next) && next.At <= tasks.Now + Tolerance)
            {
                _due.Dequeue();
                for (var i = 0; i < next.Taps; i++) undo();
            }
            yield return _due.TryPeek(out var first) ? Math.Max(0, (float)(first.At - tasks.Now) - AskEarly) : TimedTask.Suspend;
        }
    }
}
