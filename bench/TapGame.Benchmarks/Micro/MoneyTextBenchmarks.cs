using BenchmarkDotNet.Attributes;

namespace TapGame.Benchmarks.Micro;

/// <summary>The dotted money text, redrawn on every tap.</summary>
[MemoryDiagnoser]
public class MoneyTextBenchmarks
{
    [Params(999, 1_234_567, int.MaxValue)]
    public int Money { get; set; }

    [Benchmark] public string Dotted() => MoneyText.Dotted(Money);
}
