/*
 * Measures time and allocation of six NumberForms label methods, each called on the same Amount.
 */
using BenchmarkDotNet.Attributes;

namespace TapGame.Benchmarks.Micro;

/// <summary>The shop's short labels, at each scale they switch between.</summary>
[MemoryDiagnoser]
public class NumberFormsBenchmarks
{
    /// <summary>
    /// Each value is run against each method, giving 4 x 6 = 24 cases.
    /// </summary>
    [Params(999, 12_345, 1_234_567, int.MaxValue)]
    public int Amount { get; set; }

    /// <summary>
    /// Returning the string keeps the JIT from discarding the call as unused.
    /// </summary>
    [Benchmark] public string TapAmount() => NumberForms.TapAmount(Amount);
    [Benchmark] public string IncomeAmount() => NumberForms.IncomeAmount(Amount);
    [Benchmark] public string ClickWorth() => NumberForms.ClickWorth(Amount);
    [Benchmark] public string Price() => NumberForms.Price(Amount);
    [Benchmark] public string PurchasePreview() => NumberForms.PurchasePreview(Amount);
    [Benchmark] public string VideoPreview() => NumberForms.VideoPreview(Amount);
}
