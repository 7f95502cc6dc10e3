namespace TapGame.Platform.Runtime;

/// <summary>
/// A routine that runs on the main thread and waits between its steps. It yields the seconds to wait, so a wait
/// allocates nothing; <see cref="Suspend"/> waits until someone calls <see cref="Resume"/>.
/// </summary>
public sealed class TimedTask
{
    public const float Suspend = float.PositiveInfinity;

    private readonly IEnumerator<float> _routine;
    private readonly TimedTaskScheduler _scheduler;

    internal TimedTask(TimedTaskScheduler scheduler, IEnumerator<float> routine)
    {
        _scheduler = scheduler;
        _routine = routine;
    }

    /// <summary>Game time at which the next step is due.</summary>
    internal double ResumeAt { get; private set; }

    public bool Finished { get; private set; }

    /// <summary>Runs the next step; false once the routine has ended.</summary>
    internal bool Step()
    {
        if (Finished) return false;
        if (!_routine.MoveNext())
        {
            End();
            return false;
        }
        var wait = _routine.Current;
        ResumeAt = float.IsPositiveInfinity(wait) ? double.PositiveInfinity : _scheduler.Now + Math.Max(0, (double)(decimal)wait);
        return true;
    }

    /// <summary>Makes a suspended task due in the next task phase; a finished task stays finished.</summary>
    public void Resume()
    {
        if (!Finished) ResumeAt = _scheduler.Now;
    }

    internal void End()
    {
        if (Finished) return;
        Finished = true;
        _routine.Dispose();
    }
}
