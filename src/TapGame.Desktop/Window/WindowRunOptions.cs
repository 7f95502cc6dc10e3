using TapGame.Desktop.Rendering;
using TapGame.Platform.Runtime;
using TapGame.Platform.Services;

namespace TapGame.Desktop.Window;

/// <summary>What <see cref="WindowHost.Run"/> runs, and how.</summary>
public sealed record WindowRunOptions
{
    /// <summary>The game, whose frames the window drives.</summary>
    public required GameRuntime Runtime { get; init; }

    /// <summary>Draws the runtime's scene into the window.</summary>
    public required SceneRenderer Renderer { get; init; }

    /// <summary>The buffer the first frame was drawn into ahead of the window (<see cref="FrameBuffer.Ahead"/>); the window then owns it.</summary>
    public FrameBuffer? Frame { get; init; }

    /// <summary>The simulated ads of the runtime's services, which the player drives here: they draw over the game and take its presses while on screen.</summary>
    public required SimulatedAdService Ads { get; init; }

    /// <summary>The stops from outside, heard since the program started; each closes the window as the player would.</summary>
    public required CloseSignals Signals { get; init; }

    /// <summary>The size the settings ask for, shrunk with its aspect kept to fit the screen.</summary>
    public required int WindowWidth { get; init; }

    public required int WindowHeight { get; init; }

    /// <summary>Where the window's size, position, fullscreen and renderer choice are kept between runs; null keeps none.</summary>
    public string? PlacementFile { get; init; }

    /// <summary>What that file held when the game started, read once (see <see cref="WindowPlacement.Load"/>).</summary>
    public WindowPlacement? KeptPlacement { get; init; }

    /// <summary>What a benchmark run asks of the window; null for play.</summary>
    public BenchOptions? Bench { get; init; }

    /// <summary>Where a benchmark run's figures go.</summary>
    public BenchReport? Report { get; init; }

    /// <summary>
    /// Puts what the runtime committed on disk and gives the exit code to end with: run when the display is lost
    /// under the window, after the runtime's close save.
    /// </summary>
    public Func<int>? StoreProgress { get; init; }

    /// <summary>Where the buttons' places in the window are written for tests, when asked for.</summary>
    public ButtonMap? ButtonMap { get; init; }

    /// <summary>Work the first frame need not wait for, done once it is presented.</summary>
    public Action? AfterFirstFrame { get; init; }

    /// <summary>A second copy's asks to bring this window to the front, read from the data directory.</summary>
    public FrontRequest? FrontRequests { get; init; }
}
