namespace TapGame.Platform.Runtime;

/// <summary>Game time: real time in the window, virtual in tests, so a test of a long timer takes no wall time.</summary>
public sealed class GameClock
{
    /// <summary>Seconds since the program started.</summary>
    public double Time { get; private set; }

    /// <summary>Length of the current frame in seconds.</summary>
    public double DeltaTime { get; private set; }

    public long Frame { get; private set; }

    internal void Advance(double seconds)
    {
        DeltaTime = seconds;
        Time += seconds;
        Frame++;
    }
}
