namespace TapGame.Platform.Runtime;

/// <summary>The timed tasks of one scene, resumed in the order they were started.</summary>
public sealed class TimedTaskScheduler
{
    // Waits are asked for in single precision; a frame that lands a hair before the asked time still counts.
    private const double Tolerance = 1e-6;

    private readonly List<TimedTask> _tasks = new();
    private readonly GameClock _clock;

    internal TimedTaskScheduler(GameClock clock) => _clock = clock;

    internal double Now => _clock.Time;

    public int Count => _tasks.Count;

    public TimedTask Start(IEnumerator<float> routine)
    {
        var task = new TimedTask(this, routine);
        if (task.Step()) _tasks.Add(task);
        return task;
    }

    /// <summary>Runs every task whose wait has run out; tasks started meanwhile wait for the next frame.</summary>
    internal void RunDue()
    {
        var count = _tasks.Count;
        var now = _clock.Time + Tolerance;
        for (var i = 0; i < count; i++)
        {
            var task = _tasks[i];
            if (!task.Finished && task.ResumeAt <= now) task.Step();
        }
        _tasks.RemoveAll(static t => t.Finished);
    }

    internal void EndAll()
    {
        foreach (var task in _tasks) task.End();
        _tasks.Clear();
    }
}
