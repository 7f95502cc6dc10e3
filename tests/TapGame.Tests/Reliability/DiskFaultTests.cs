using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;
using TapGame.Platform.Doubles;
using TapGame.Platform.Services;
using Xunit.Abstractions;

namespace TapGame.Tests.Reliability;

/// <summary>
/// A data folder on a disk with little room, which then turns read-only or fills up: the game plays on, says so
/// once, keeps the progress in memory, and stores it as soon as the disk takes writes again, losing nothing.
/// </summary>
[Trait(TestCost.Category, TestCost.Fault)]
public sealed class DiskFaultTests(ITestOutputHelper output)
{
    private const int DiskKilobytes = 256;
    private const int Saves = 100;

    public enum Fault { ReadOnly, Full }

    [Theory]
    [InlineData(Fault.ReadOnly)]
    [InlineData(Fault.Full)]
    public void Progress_waits_in_memory_until_the_disk_takes_it_again(Fault fault)
    {
        using var disk = SmallDisk.TryMount(DiskKilobytes, out var problem);
        if (disk is null)
        {
            Assert.False(Environment.GetEnvironmentVariable("CI") == "true", $"CI must be able to mount a small disk: {problem}");
            output.WriteLine($"Not run on this machine: {problem}");
            return;
        }
        var path = Path.Combine(disk.Path, SqlitePreferences.FileName);

        // A long first session: the store's own bookkeeping must not eat the little room there is.
        int earned;
        using (var first = new SqlitePreferences(path, new NullDebugLog()))
        {
            var g = new TestGame(first);
            g.PlayFirstRun(game: 3);
            for (var save = 1; save <= Saves; save++)
            {
                TapOneSave(g);
                Assert.True(first.Flush(), $"save {save} of {Saves} did not fit on a {DiskKilobytes} KB disk");
            }
            g.Runtime.Quit();
            earned = g.Record.Money;
        }
        SqliteConnection.ClearAllPools();

        // Read-only can only be had with nothing open for writing: the fault meets the program at its start.
        if (fault == Fault.ReadOnly) disk.MakeReadOnly();
        var log = new DebugLog(NullLogger.Instance) { KeepLines = true };
        using (var store = new SqlitePreferences(path, log) { RetryAfter = TimeSpan.FromMilliseconds(20), SteadyAfter = TimeSpan.Zero })
        {
            var g = new TestGame(store);
            g.Wait(3.1);
            Assert.True(g.Ui.MainGamePanel.ActiveInHierarchy, "the game should carry on where it was");
            Assert.Equal(earned, g.Record.Money);
            // Nothing in flight when the disk fills: a transaction ending after the fill would free its journal's room.
            Assert.True(store.Flush() || fault == Fault.ReadOnly, "the start-up's writes should be stored before the disk fills");
            var filler = fault == Fault.Full ? disk.Fill() : null;

            TapOneSave(g);
            g.Wait(60);
            TapOneSave(g);
            Assert.False(store.Flush(TimeSpan.FromSeconds(2)), "the disk should refuse the writes");
            Assert.False(store.IsWritable);
            Assert.Equal(g.Record.Money, store.GetInt("PUBGMoney"));
            var line = Assert.Single(log.Lines);
            Assert.Contains(path, line);

            if (filler != null) File.Delete(filler);
            else disk.MakeWritable();
            Assert.True(SpinWait.SpinUntil(() => store.Flush(), TimeSpan.FromSeconds(10)),
                $"the progress should be stored once the disk takes writes again; the store said: {string.Join(" | ", log.Lines)}");
            Assert.Equal(2, log.Lines.Count);
            TapOneSave(g);
            g.Runtime.Quit();
            Assert.True(SpinWait.SpinUntil(() => store.Flush(), TimeSpan.FromSeconds(10)));
            earned = g.Record.Money;
        }

        Assert.Equal((Saves + 3) * Clicker.TapsPerSave, earned);
        using var again = new SqlitePreferences(path, new NullDebugLog());
        Assert.Equal((1, 3, 3, earned), (again.GetInt("Policy"), again.GetInt("Lang"), again.GetInt("ChoiseGame"), again.GetInt("PUBGMoney")));
    }

    [Fact]
    public void A_fresh_install_on_a_full_disk_says_its_progress_is_not_kept_and_ends_on_that()
    {
        using var disk = SmallDisk.TryMount(DiskKilobytes, out var problem);
        if (disk is null)
        {
            Assert.False(Environment.GetEnvironmentVariable("CI") == "true", $"CI must be able to mount a small disk: {problem}");
            output.WriteLine($"Not run on this machine: {problem}");
            return;
        }
        var data = Directory.CreateDirectory(Path.Combine(disk.Path, "data")).FullName;
        disk.Fill();

        var log = new DebugLog(NullLogger.Instance) { KeepLines = true };
        using (var store = new SqlitePreferences(Path.Combine(data, SqlitePreferences.FileName), log) { RetryAfter = TimeSpan.FromMilliseconds(20), SteadyAfter = TimeSpan.Zero })
        {
            var g = new TestGame(store);
            g.PlayFirstRun(game: 1);
            TapOneSave(g);
            Assert.False(store.Flush(TimeSpan.FromSeconds(1)));
            Thread.Sleep(200); // several more tries
            Assert.False(store.IsWritable);
        }
        var line = Assert.Single(log.Lines);
        Assert.Contains("progress is kept in memory", line);
        Assert.DoesNotContain("a new one was started", line);
        Assert.Empty(Directory.GetFileSystemEntries(data, "*.damaged-*"));

        // The whole program: it plays, and ends on a code and a line that say the progress was not kept.
        var errors = new StringWriter();
        var options = new Desktop.GameOptions { Headless = true, Script = "-", DataDirectory = data };
        var script = "net up\nwait 3\ncall Interface.AcceptPolicy\nwait 1\n";
        var code = Desktop.Headless.HeadlessHost.Run(options, new StringReader(script), TextWriter.Null, errors);
        Assert.Equal(Desktop.ExitCodes.ProgressNotStored, code);
        Assert.StartsWith($"tapgame: the progress of this game could not be stored in {data}", errors.ToString());
        Assert.Single(errors.ToString().TrimEnd('\n').Split('\n'));
    }

    private static void TapOneSave(TestGame g)
    {
        for (var i = 0; i < Clicker.TapsPerSave; i++) g.Press("Click");
        g.Wait(1.0 / 60);
    }
}
