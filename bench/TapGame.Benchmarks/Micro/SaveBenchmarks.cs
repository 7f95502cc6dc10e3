using System.Diagnostics.CodeAnalysis;
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging.Abstractions;
using TapGame.Platform.Services;

namespace TapGame.Benchmarks.Micro;

/// <summary>
/// A progress save on the SQLite store: what the frame pays to hand it over, and the whole way into the file.
/// `saves` gives the percentiles; this gives the means and the allocations.
/// </summary>
[MemoryDiagnoser]
[SuppressMessage("Design", "CA1001", Justification = "The store lives from the global setup to the global cleanup, which disposes it.")]
public class SaveBenchmarks
{
    private string _dir = null!;
    private SqlitePreferences _store = null!;
    private UserData _record = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), $"tapgame-bdn-{Environment.ProcessId}");
        Directory.CreateDirectory(_dir);
        _store = new SqlitePreferences(Path.Combine(_dir, SqlitePreferences.FileName), new DebugLog(NullLogger.Instance));
        _record = new BenchGame(_store).OnTheMainPanel().Record;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void SaveAndHandOff()
    {
        _record.Money++;
        _record.Save(5);
        _store.Commit();
    }

    [Benchmark]
    public bool SaveAndStore()
    {
        _record.Money++;
        _record.Save(5);
        _store.Commit();
        return _store.Flush();
    }
}
