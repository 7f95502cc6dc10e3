using BenchmarkDotNet.Attributes;

namespace TapGame.Benchmarks.Micro;

/// <summary>One frame of the runtime on the main panel, without drawing: at rest, and with a tap in it.</summary>
[MemoryDiagnoser]
public class RuntimeFrameBenchmarks
{
    private BenchGame _game = null!;

    [GlobalSetup]
    public void Setup() => _game = new BenchGame().OnTheMainPanel();

    [Benchmark(Baseline = true)]
    public void SteadyFrame() => _game.Runtime.RunFrame(BenchGame.Frame);

    [Benchmark]
    public void FrameWithTap()
    {
        _game.Runtime.PressBound("Click", null);
        _game.Runtime.RunFrame(BenchGame.Frame);
    }
}
