using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;
using TapGame.Platform.Services;

namespace TapGame.Benchmarks;

/// <summary>
/// How long a progress save takes on the SQLite store, save by save: a mean hides the one slow commit that makes a
/// frame stutter, so this reports percentiles. Three figures: what the frame pays to hand its writes to the store's
/// writer, how long until they are stored in the file, and the whole frame that carried a save. Beside them, what
/// the disk under the folder allows: the same nine keys committed by a bare SQLite connection with the store's journal
/// and sync settings (no writer thread, no checks of the file), and a page written and synced with nothing else.
/// </summary>
public static class SaveTimes
{
    public static int Run(int saves, string? directory)
    {
        var dir = Path.Combine(directory ?? Path.GetTempPath(), $"tapgame-bench-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        try
        {
            using var store = new SqlitePreferences(Path.Combine(dir, SqlitePreferences.FileName), new DebugLog(NullLogger.Instance));
            var game = new BenchGame(store).OnTheMainPanel();
            var record = game.Record;

            var handOff = new double[saves];
            var stored = new double[saves];
            var frame = new double[saves];
            for (var i = -saves / 10; i < saves; i++) // the first tenth warms up and is not counted
            {
                record.Money++;
                record.Save(5);
                var start = Stopwatch.GetTimestamp();
                store.Commit();
                var handedOff = Stopwatch.GetTimestamp();
                if (!store.Flush()) throw new InvalidOperationException($"the store at {store.Path} could not be written");
                var written = Stopwatch.GetTimestamp();

                // A frame that saves: a tap's handler saves, the frame's end commits.
                record.Money++;
                record.Save(5);
                var frameStart = Stopwatch.GetTimestamp();
                game.Runtime.RunFrame(BenchGame.Frame);
                var frameEnd = Stopwatch.GetTimestamp();
                store.Flush();

                if (i < 0) continue;
                handOff[i] = Stopwatch.GetElapsedTime(start, handedOff).TotalMilliseconds;
                stored[i] = Stopwatch.GetElapsedTime(start, written).TotalMilliseconds;
                frame[i] = Stopwatch.GetElapsedTime(frameStart, frameEnd).TotalMilliseconds;
            }

            Console.WriteLine($"progress save (9 keys) on SQLite in {dir}, {saves} saves");
            Print("save-handoff-ms", handOff);
            Print("save-stored-ms", stored);
            Print("saving-frame-ms", frame);
            Console.WriteLine($"(frame interval {1000 * BenchGame.Frame:F2} ms)");
            Print("bare-sqlite-commit-ms", BareCommits(Path.Combine(dir, "bare.db"), saves));
            Print("page-fsync-ms", PageSyncs(Path.Combine(dir, "page.bin"), saves));
            return 0;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The store's own commit without the store: a rollback journal, full sync, one transaction of nine keys.</summary>
    private static double[] BareCommits(string file, int saves)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        connection.Open();
        using (var setUp = connection.CreateCommand())
        {
            setUp.CommandText = "PRAGMA journal_mode=DELETE; PRAGMA synchronous=FULL; " + PreferencesTable.Definition;
            setUp.ExecuteNonQuery();
        }
        using var upsert = connection.CreateCommand();
        upsert.CommandText = PreferencesTable.UpsertInto();
        var key = upsert.Parameters.Add(PreferencesTable.KeyParameter, SqliteType.Text);
        var value = upsert.Parameters.Add(PreferencesTable.ValueParameter, SqliteType.Integer);
        var times = new double[saves];
        for (var i = -saves / 10; i < saves; i++)
        {
            var start = Stopwatch.GetTimestamp();
            using (var transaction = connection.BeginTransaction())
            {
                upsert.Transaction = transaction;
                for (var k = 0; k < 9; k++)
                {
                    key.Value = "key" + k;
                    value.Value = i + k;
                    upsert.ExecuteNonQuery();
                }
                transaction.Commit();
            }
            if (i >= 0) times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        return times;
    }

    /// <summary>The least a durable write costs on this disk: one 4 KB page rewritten in place and synced.</summary>
    private static double[] PageSyncs(string file, int saves)
    {
        using var stream = new FileStream(file, FileMode.Create, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
        var page = new byte[4096];
        stream.Write(page);
        stream.Flush(flushToDisk: true);
        var times = new double[saves];
        for (var i = -saves / 10; i < saves; i++)
        {
            page[0] = (byte)i;
            var start = Stopwatch.GetTimestamp();
            stream.Position = 0;
            stream.Write(page);
            stream.Flush(flushToDisk: true);
            if (i >= 0) times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        return times;
    }

    private static void Print(string name, double[] values)
    {
        Array.Sort(values);
        Console.WriteLine($"{name} p50 {Percentile(values, 50):F4} p99 {Percentile(values, 99):F4} max {values[^1]:F4}");
    }

    /// <summary>Nearest-rank percentile of sorted values.</summary>
    public static double Percentile(double[] sorted, double p) =>
        sorted[Math.Clamp((int)Math.Ceiling(p / 100 * sorted.Length) - 1, 0, sorted.Length - 1)];
}
