using System.Diagnostics;
using static SDL.SDL3;

namespace TapGame.Desktop.Window;

/// <summary>
/// How long the window waits after a frame: out the rest of a display refresh where presenting did not wait for one;
/// longer while nobody can see the window, while it has no focus, or while the next refresh would show nothing new,
/// once nobody has pressed anything in it for a moment. Any event ends a longer wait at once, so a press is handled
/// on the next frame.
/// </summary>
internal sealed unsafe class FramePacing(bool unpaced)
{
    private const double FallbackRefreshRate = 60;
    // A window nobody can see draws nothing; its game time runs on at this many frames a second.
    private const double UnseenFrameMs = 100;
    // A window without the focus, left running beside other work, draws this often; a press or a key wakes it at
    // once, and it keeps the full rate for a moment after, while the tap's effects play.
    private const double UnfocusedFrameMs = 125;
    private const double AwakeAfterInputSeconds = 1.5;

    private long _framePeriodTicks;
    private long _lastInput;

    public bool Focused { get; set; } = true;

    /// <summary>A key, the mouse, a gamepad or a finger: the full rate for a moment.</summary>
    public void Input() => _lastInput = Stopwatch.GetTimestamp();

    /// <summary>The display's refresh rate in Hz; 0 where it does not say.</summary>
    public void RefreshRate(float hz)
    {
        var rate = hz > 1 ? hz : FallbackRefreshRate;
        _framePeriodTicks = unpaced ? 0 : (long)(Stopwatch.Frequency / rate);
    }

    /// <summary>
    /// Waits for the next frame. <paramref name="stillFor"/> is how long the frame just drawn would stay as it is
    /// with nothing changed in the game: the refreshes that would show nothing new are slept through, up to the one
    /// by which it changes, waking at once for any event; but a wait spans at most <see cref="StillRefreshes"/>
    /// refreshes, so that whatever the game itself changes shows soon and a node that comes on screen meanwhile
    /// still starts its motion.
    /// </summary>
    public void EndFrame(long frameStart, double stillFor = 0)
    {
        var resting = !unpaced && Stopwatch.GetElapsedTime(_lastInput).TotalSeconds > AwakeAfterInputSeconds;
        if (!Focused && resting) WaitForEvents(frameStart, UnfocusedFrameMs);
        else if (resting && _framePeriodTicks > 0 && stillFor * Stopwatch.Frequency > _framePeriodTicks)
            WaitUntil(frameStart + RefreshesStill(stillFor) * _framePeriodTicks);
        else Pace(frameStart);
    }

    // A change due between two refreshes shows at the later one: a wake at the one before would draw nothing.
    private long RefreshesStill(double stillFor) =>
        (long)Math.Min(StillRefreshes, Math.Ceiling(stillFor * Stopwatch.Frequency / _framePeriodTicks));

    // The drawing takes draws further apart than three refreshes for a stall, across which no motion starts.
    private const int StillRefreshes = 2;

    /// <summary>Sleeps until the given timestamp, or until an event comes.</summary>
    private static void WaitUntil(long until)
    {
        var ms = (until - Stopwatch.GetTimestamp()) * 1000 / Stopwatch.Frequency;
        if (ms >= 1 && SDL_WaitEventTimeout(null, (int)ms)) return;
        var rest = until - Stopwatch.GetTimestamp();
        if (rest > 0) SDL_DelayNS((ulong)(rest * 1_000_000_000.0 / Stopwatch.Frequency));
    }

    public static void WaitUnseen(long frameStart) => WaitForEvents(frameStart, UnseenFrameMs);

    /// <summary>
    /// A plain sleep: waking a fraction of a millisecond late costs nothing a player sees, and spinning out that
    /// fraction cost a sixth of an idle window's CPU.
    /// </summary>
    private void Pace(long frameStart)
    {
        var remaining = _framePeriodTicks - (Stopwatch.GetTimestamp() - frameStart);
        if (remaining <= 0) return;
        SDL_DelayNS((ulong)(remaining * 1_000_000_000.0 / Stopwatch.Frequency));
    }

    private static void WaitForEvents(long frameStart, double frameMs)
    {
        var waited = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
        if (waited < frameMs) SDL_WaitEventTimeout(null, (int)(frameMs - waited));
    }
}
