using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace TapGame.Tests;

/// <summary>The real program, saving in a loop, killed without warning again and again.</summary>
[Trait(TestCost.Category, TestCost.Fault)]
[Trait(TestCost.Category, TestCost.Slow)]
public class KillTests(ITestOutputHelper output)
{
    private const int Workers = 8;
    private const int KillsPerWorker = 25;

    [Fact]
    public async Task Every_kill_leaves_a_store_that_opens_with_each_slot_from_one_save()
    {
        // Threads of their own: the workers wait and sleep, and on the thread pool they would starve the tests
        // that run beside them (a real probe's answer came seconds late).
        var results = await Task.WhenAll(Enumerable.Range(0, Workers).Select(w =>
            Task.Factory.StartNew(() => Worker(w), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default)));
        Assert.Equal(Workers * KillsPerWorker, results.Sum(r => r.Kills));
        output.WriteLine($"{results.Sum(r => r.Kills)} kills survived: every store opened whole, every slot from one save; " +
                         $"{results.Sum(r => r.LastLevel)} purchases stored across them");
        // Progress went on across kills: every worker's store ended well past its first saves.
        Assert.All(results, r => Assert.True(r.LastLevel > KillsPerWorker, $"only {r.LastLevel} purchases survived"));
    }

    private static (int Kills, long LastLevel) Worker(int worker)
    {
        var dir = Directory.CreateTempSubdirectory($"tapgame-kill-{worker}-").FullName;
        var random = new Random(worker);
        var kills = 0;
        long level = 0;
        try
        {
            for (var k = 0; k < KillsPerWorker; k++)
            {
                var store = Path.Combine(dir, "preferences.db");
                var before = level;
                // Killed at a random moment once this run has saved at least once, however slow the machine is.
                RunAndKill(dir, () => StoredLevel(store) > before, TimeSpan.FromMilliseconds(random.Next(0, 400)));
                kills++;
                level = CheckStore(store, level);
            }
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
        return (kills, level);
    }

    private static long StoredLevel(string path)
    {
        if (!File.Exists(path)) return 0;
        try
        {
            using var c = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
            c.Open();
            // The reader waits its turn inside SQLite, as any reader of a busy store does: the program commits every
            // round, and the client library's own retry, every 150 ms, could go a minute on a loaded machine without
            // once finding the store between two commits.
            using (var wait = c.CreateCommand())
            {
                wait.CommandText = "PRAGMA busy_timeout = 2000";
                wait.ExecuteNonQuery();
            }
            using var read = c.CreateCommand();
            read.CommandText = "SELECT value FROM prefs WHERE key = 'BrawlLevel'";
            return read.ExecuteScalar() is long level ? level : 0;
        }
        catch (SqliteException) { return 0; }
    }

    private static void RunAndKill(string dataDir, Func<bool> saved, TimeSpan after)
    {
        using var game = Process.Start(TestedProgram.StartInfo(["--headless", "--script", "-", "--data-dir", dataDir]))!;
        var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, e) => { if (e.Data is { } line) errors.Enqueue(line); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        var feeder = Task.Factory.StartNew(() =>
        {
            try
            {
                var input = game.StandardInput;
                foreach (var line in new[] { "net down", "wait 3", "call Interface.AcceptPolicy", "call Interface.ChooseLangInStart 3",
                             "call Interface.AcceptLang", "call Interface.ChoiseGameFunc 1", "wait 3.1" })
                    input.WriteLine(line);
                // Each round adds a million and one, spends the million on a resource, and saves: money, resources
                // and level move together, so a half-stored save would show them apart.
                // At most about 5,000 rounds a second: a minute of them stays well inside the 256 MiB a script may
                // have, however long a loaded machine takes to show the first save, and the native program, which
                // saves as fast as rounds come, leaves the store unlocked long enough for this test to read it.
                for (var round = 1; !game.HasExited; round++)
                {
                    input.WriteLine("type Interface.InputMoney 1000001");
                    input.WriteLine("call Interface.DevelButton 2");
                    input.WriteLine("call Shop.BuyResourse");
                    input.WriteLine("wait 0.017");
                    if (round % 5 == 0) Thread.Sleep(1);
                }
            }
            catch (IOException) { }
            catch (ObjectDisposedException) { }
            catch (InvalidOperationException) { }
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!saved() && !game.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(10);
        Assert.True(saved(), game.HasExited
            ? $"the game ended with {game.ExitCode} before it saved: {string.Join(" | ", errors)}"
            : $"the game saved nothing within a minute: {string.Join(" | ", errors)}");
        var exited = game.WaitForExit(after);
        Assert.False(exited, exited ? $"the game ended by itself with {game.ExitCode} before it was killed: {string.Join(" | ", errors)}" : "");
        game.Kill(entireProcessTree: true);
        game.WaitForExit();
        feeder.Wait(TimeSpan.FromSeconds(5));
    }

    private static long CheckStore(string path, long previousLevel)
    {
        if (!File.Exists(path)) return previousLevel;
        var values = StoredFile.ReadChecked(path);
        if (!values.TryGetValue("BrawlLevel", out var level)) return previousLevel;
        Assert.Equal(level, values["BrawlRes"]);
        Assert.Equal(level, values["BrawlMoney"]);
        Assert.Equal((1, 500, 0), (values["BrawlClick"], values["BrawlPrice"], values["BrawlPassClick"]));
        Assert.True(level >= previousLevel, $"progress went back from {previousLevel} to {level}");
        return level;
    }
}
