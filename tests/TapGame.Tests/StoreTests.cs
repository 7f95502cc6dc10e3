/*
 * Checks SqlitePreferences against a real file: when values are written, and what happens when the
 * file is damaged, locked or writable only at times. SetInt changes the value in memory at once,
 * Commit hands the changes over as one save, and a writer thread puts them in the file. Tests
 * therefore call Flush to wait for the writer and then read the file with StoredFile. Where a test
 * expects damage to be noticed, the old file must turn up under a .damaged- name while the store
 * goes on with a new one.
 */
using Microsoft.Data.Sqlite;
using TapGame.Platform.Doubles;
using TapGame.Platform.Services;

namespace TapGame.Tests;

[Trait(TestCost.Category, TestCost.Fault)]
public sealed class StoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees the file of another.
    /// </summary>
    private readonly StoredFile _file = new("store");

    public void Dispose() => _file.Dispose();


    [Fact]
    public void Writes_reach_the_file_only_at_the_commit_and_all_together()
    {
        using var store = new SqlitePreferences(_file.Path, new NullDebugLog());
        store.SetInt("a", 1);
        store.SetInt("b", -2);
        Assert.Equal(1, store.GetInt("a"));
        // Flush waits for saves already handed over and does not commit by itself. It answers true
        // here while the file stays empty.
        Assert.True(store.Flush());
        Assert.Empty(StoredFile.Read(_file.Path));
        store.Commit();
        Assert.True(store.Flush());
        Assert.Equal(new Dictionary<string, long> { ["a"] = 1, ["b"] = -2 }, StoredFile.Read(_file.Path));
        // The wipe and the new value belong to one save: a and b must be gone from the file and c
        // present after a single Commit.
        store.DeleteAll();
        store.SetInt("c", int.MaxValue);
        store.Commit();
        Assert.True(store.Flush());
        Assert.Equal(new Dictionary<string, long> { ["c"] = int.MaxValue }, StoredFile.Read(_file.Path));
        Assert.Equal(0, store.GetInt("a"));
    }

    [Fact]
    public void The_writer_thread_goes_when_there_is_nothing_to_write_and_comes_back_for_the_next_save()
    {
        // A short idle time lets the thread end between rounds without slowing the test. No thread
        // runs before the first save is handed over.
        using var store = new SqlitePreferences(_file.Path, new NullDebugLog()) { WriterIdleEnd = TimeSpan.FromMilliseconds(20) };
        Assert.False(store.WriterRunning);
        for (var round = 1; round <= 3; round++)
        {
            store.SetInt("taps", round);
            store.Commit();
            Assert.True(store.Flush());
            Assert.Equal(round, StoredFile.Read(_file.Path)["taps"]);
            // The thread ends in its own time, so the test polls for up to ten seconds rather than
            // trusting one fixed sleep.
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (store.WriterRunning && DateTime.UtcNow < deadline) Thread.Sleep(5);
            Assert.False(store.WriterRunning);
        }
        // A save handed over as the store closes still reaches the file.
        store.SetInt("taps", 4);
        // No Commit follows the last SetInt, so Dispose itself has to save the value. The using
        // disposes the store once more at the end, which must do no harm.
        store.Dispose();
        Assert.Equal(4, StoredFile.Read(_file.Path)["taps"]);
    }

    [Fact]
    public void Keys_are_values_never_sql()
    {
        // Pasted into the SQL text, this key would end a quoted literal and drop the prefs table.
        // As a bound value it is just a name, and the count of 2 after reopening shows that both
        // rows are there.
        const string hostile = "x'); DROP TABLE prefs; --";
        using (var store = new SqlitePreferences(_file.Path, new NullDebugLog()))
        {
            store.SetInt(hostile, 7);
            store.SetInt("Sounds", 2);
            store.Commit();
        }
        using var again = new SqlitePreferences(_file.Path, new NullDebugLog());
        Assert.Equal((7, 2, 2), (again.GetInt(hostile), again.GetInt("Sounds"), again.Count));
    }

    [Fact]
    public void A_damaged_file_is_kept_aside_and_the_game_starts_fresh_with_one_line()
    {
        // A fixed pattern of bytes beginning 0, 37, 74, without the header that marks an SQLite
        // database.
        File.WriteAllBytes(_file.Path, Enumerable.Range(0, 4096).Select(i => (byte)(i * 37)).ToArray());
        var log = new DebugLog(Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance) { KeepLines = true };
        using var store = new SqlitePreferences(_file.Path, log);
        store.SetInt("Lang", 3);
        store.Commit();
        Assert.True(store.Flush());
        Assert.Single(log.Lines);
        Assert.Single(Directory.GetFiles(_file.Folder, "*.damaged-*"));
        Assert.Equal(3, StoredFile.Read(_file.Path)["Lang"]);
    }

    [Theory]
    [InlineData("BrawlMoney", "BrawlMonex")]
    [InlineData("Policy", "Policz")]
    public void A_key_name_changed_in_the_file_is_damage_not_a_fresh_start(string key, string changed)
    {
        using (var first = new SqlitePreferences(_file.Path, new NullDebugLog(), knownKeys: UserData.StoredKeys))
        {
            first.SetInt(key, 1);
            first.SetInt("Lang", 3);
            first.Commit();
        }
        // Pooled connections can keep the file open after the store is disposed. They are closed
        // here so that the bytes can be changed underneath.
        SqliteConnection.ClearAllPools();
        // One byte on disk, which SQLite's own check does not see: the name is the row's text, not its structure.
        var bytes = File.ReadAllBytes(_file.Path);
        // ASCII decoding gives one character for each byte, so the index in the text is also the
        // offset in the file. Only the last letter is replaced, which keeps the length of the name
        // and the layout of the row.
        var at = System.Text.Encoding.ASCII.GetString(bytes).IndexOf(key, StringComparison.Ordinal);
        bytes[at + key.Length - 1] = (byte)changed[^1];
        File.WriteAllBytes(_file.Path, bytes);

        var log = new DebugLog(Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance) { KeepLines = true };
        using var store = new SqlitePreferences(_file.Path, log, knownKeys: UserData.StoredKeys);
        // One unknown name condemns the whole file: even Lang, which was not touched, is not
        // carried over. The file set aside still has the changed row with its value.
        Assert.Equal(0, store.Count);
        Assert.Contains($"a key the game never writes (\"{changed}\")", Assert.Single(log.Lines));
        var aside = Assert.Single(Directory.GetFiles(_file.Folder, "*.damaged-*"));
        Assert.Equal(1, StoredFile.Read(aside)[changed]);
        store.SetInt("Lang", 5);
        store.Commit();
        Assert.True(store.Flush());
        Assert.Equal(new Dictionary<string, long> { ["Lang"] = 5 }, StoredFile.Read(_file.Path));
    }

    [Fact]
    public void A_second_damage_within_the_same_second_is_kept_aside_beside_the_first()
    {
        // The names of this second and the next are taken already, as by a damage a moment ago.
        var now = DateTime.UtcNow;
        // Two names are taken because the clock may pass into the next second before the store
        // picks its own.
        foreach (var second in new[] { now, now.AddSeconds(1) })
            File.WriteAllText($"{_file.Path}.damaged-{second:yyyyMMdd-HHmmss}", "earlier");
        File.WriteAllBytes(_file.Path, Enumerable.Range(0, 4096).Select(i => (byte)(i * 37)).ToArray());
        using var store = new SqlitePreferences(_file.Path, new NullDebugLog());
        store.SetInt("Lang", 3);
        store.Commit();
        Assert.True(store.Flush());
        Assert.True(store.IsWritable);
        Assert.Equal(3, Directory.GetFiles(_file.Folder, "*.damaged-*").Length);
        // Two of the three files still have the 7 bytes of "earlier", so the new one took a free
        // name and overwrote neither.
        Assert.Equal(2, Directory.GetFiles(_file.Folder, "*.damaged-*").Count(f => new FileInfo(f).Length == "earlier".Length));
    }

    [Fact]
    public void A_locked_file_keeps_progress_in_memory_and_stores_it_once_the_lock_is_gone()
    {
        var log = new DebugLog(Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance) { KeepLines = true };
        // Zero for both times lets the store try again without a pause and report the recovery
        // without a waiting period.
        using var store = new SqlitePreferences(_file.Path, log) { RetryAfter = TimeSpan.Zero, SteadyAfter = TimeSpan.Zero };
        store.SetInt("BrawlMoney", 1);
        store.Commit();
        Assert.True(store.Flush());
        using (var other = new SqliteConnection($"Data Source={_file.Path};Pooling=False"))
        {
            other.Open();
            using var lockIt = other.CreateCommand();
            // An exclusive transaction keeps the store's connection out of the file. Without
            // pooling, disposing the other connection really closes it, which ends the transaction
            // and the lock.
            lockIt.CommandText = "BEGIN EXCLUSIVE";
            lockIt.ExecuteNonQuery();
            store.SetInt("BrawlMoney", 2);
            store.Commit();
            store.SetInt("BrawlMoney", 3);
            store.Commit();
            // The wait is limited because the save cannot succeed while the lock is held. GetInt
            // must still answer with the newest value, 3.
            Assert.False(store.Flush(TimeSpan.FromSeconds(3)));
            Assert.False(store.IsWritable);
            Assert.Equal(3, store.GetInt("BrawlMoney"));
        }
        // Flush answers for the moment: a store between two tries at a lock that is just gone says no.
        Assert.True(SpinWait.SpinUntil(() => store.Flush(), TimeSpan.FromSeconds(10)));
        Assert.True(store.IsWritable);
        Assert.Equal(3, StoredFile.Read(_file.Path)["BrawlMoney"]);
        // One line for the failure and one for the recovery, although two commits were made under
        // the lock.
        Assert.Equal(2, log.Lines.Count);
    }

    [Fact]
    public void A_file_that_takes_some_saves_and_refuses_others_is_said_once_and_its_recovery_once()
    {
        var log = new DebugLog(Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance) { KeepLines = true };
        // The 60 ms gaps below are far shorter than the five seconds of SteadyAfter, so a save
        // that succeeds in a gap must not be reported as a recovery.
        using var store = new SqlitePreferences(_file.Path, log) { RetryAfter = TimeSpan.FromMilliseconds(100), SteadyAfter = TimeSpan.FromSeconds(5) };
        var taps = 0;
        void PlayFor(TimeSpan time)
        {
            // Commits a higher number about every 10 ms, so taps is at any time the newest value
            // handed over and the one the file must end with.
            for (var end = DateTime.UtcNow + time; DateTime.UtcNow < end; Thread.Sleep(10))
            {
                store.SetInt("BrawlMoney", ++taps);
                store.Commit();
            }
        }
        PlayFor(TimeSpan.FromMilliseconds(100));
        Assert.True(store.Flush());
        // Another program takes the file most of the time and leaves the store a moment between, as a nearly
        // full disk takes one save and refuses the next.
        using (var other = new SqliteConnection($"Data Source={_file.Path};Pooling=False"))
        {
            other.Open();
            using var lockIt = other.CreateCommand();
            // Held longer than a save waits for a busy file, so each of these rounds fails a save.
            for (var round = 0; round < 3; round++)
            {
                lockIt.CommandText = "BEGIN EXCLUSIVE";
                lockIt.ExecuteNonQuery();
                PlayFor(TimeSpan.FromMilliseconds(1500));
                lockIt.CommandText = "COMMIT";
                lockIt.ExecuteNonQuery();
                PlayFor(TimeSpan.FromMilliseconds(60));
            }
        }
        // Saves go on for seven seconds, longer than the five of SteadyAfter, so that the recovery
        // is reported before the log is checked.
        PlayFor(TimeSpan.FromSeconds(7));
        Assert.True(store.Flush());
        Assert.Equal(taps, StoredFile.Read(_file.Path)["BrawlMoney"]);
        Assert.Collection(log.Lines,
            failed => Assert.Contains("progress is kept in memory", failed),
            again => Assert.Contains("can be written again", again));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("other shape")]
    [InlineData("truncated")]
    [InlineData("empty")]
    public void Other_damage_is_kept_aside_or_read_as_far_as_it_goes(string damage)
    {
        using (var first = new SqlitePreferences(_file.Path, new NullDebugLog()))
        {
            first.SetInt("Lang", 3);
            first.Commit();
        }
        SqliteConnection.ClearAllPools();
        switch (damage)
        {
            // A directory at the path cannot be opened as a database, so the store has to move it
            // away before it can make its file.
            case "folder": File.Delete(_file.Path); Directory.CreateDirectory(_file.Path); break;
            case "other shape":
                File.Delete(_file.Path);
                using (var c = new SqliteConnection($"Data Source={_file.Path};Pooling=False"))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    // This is a sound SQLite file with a prefs table, but its columns are not the
                    // store's, so only a look at the table's shape can tell.
                    cmd.CommandText = "CREATE TABLE prefs(name TEXT, amount REAL)";
                    cmd.ExecuteNonQuery();
                }
                break;
            case "truncated":
                var bytes = File.ReadAllBytes(_file.Path);
                File.WriteAllBytes(_file.Path, bytes[..(bytes.Length / 3)]);
                break;
            // SQLite takes a file of zero length for a new database, so this case need not look
            // like damage at all.
            case "empty": File.WriteAllBytes(_file.Path, []); break;
        }
        using var store = new SqlitePreferences(_file.Path, new NullDebugLog());
        store.SetInt("Policy", 1);
        store.Commit();
        Assert.True(store.Flush());
        Assert.True(store.IsWritable);
        Assert.Equal(1, StoredFile.Read(_file.Path)["Policy"]);
        // Only these two cases must leave something aside; for the others the test asks just that
        // saving works again. File system entries are listed because in the folder case the thing
        // set aside is a directory, which GetFiles would miss.
        if (damage is "folder" or "other shape") Assert.Single(Directory.GetFileSystemEntries(_file.Folder, "*.damaged-*"));
    }

    [Fact]
    public void Progress_survives_a_restart_of_the_game_on_the_same_file()
    {
        using (var store = new SqlitePreferences(_file.Path, new NullDebugLog()))
        {
            var g = new TestGame(store);
            g.PlayFirstRun(game: 4);
            for (var i = 0; i < 7; i++) g.Press("Click");
            // Seven taps are too few to bring on a progress save, so the money reaches the file
            // through Quit.
            g.Runtime.Quit();
        }
        using var reopened = new SqlitePreferences(_file.Path, new NullDebugLog());
        var again = new TestGame(reopened);
        again.Wait(1.0 / 60);
        // After one frame the restarted game is already back in the scene of game 4, build index
        // 3, with the 7 earned by seven taps. The main panel is checked only after a further 3.1
        // s.
        Assert.Equal((3, 7), (again.Scene.BuildIndex, again.Record.Money));
        again.Wait(3.1);
        Assert.True(again.Ui.MainGamePanel.ActiveInHierarchy);
        Assert.Equal("7$", again.Get<Clicker>().MoneyInGame.Text);
    }
}
