/*
 * Starts the game on SQLite files that were spoilt on purpose and checks what becomes of the
 * progress and of the spoilt file. Each test first plays and saves a real game, then changes the
 * file while no store is open on it. One test takes a named kind of damage through start, play,
 * quit and a fresh read of the file. The other overwrites random bytes many times and holds the
 * store's verdict against SQLite's own integrity check.
 */
using System.Buffers.Binary;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;
using TapGame.Platform.Doubles;
using TapGame.Platform.Services;

namespace TapGame.Tests.Reliability;

/// <summary>
/// The whole game started on a store someone or something has spoilt: it must start, play, store what is played,
/// say in one line what it found, and keep whatever was there for a person to look at.
/// </summary>
[Trait(TestCost.Category, TestCost.Fault)]
[Trait(TestCost.Category, TestCost.Slow)]
public sealed class DamagedStoreTests : IDisposable
{
    private readonly StoredFile _file = new("damaged");

    public void Dispose() => _file.Dispose();

    public enum Damage { RandomBytes, Truncated, Empty, Folder, OtherShape, OtherProgram, Locked, NewerFormat, NoPrimaryKey, AbortingTrigger, ScrambledCells }

    [Theory]
    [InlineData(Damage.RandomBytes)]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.Empty)]
    [InlineData(Damage.Folder)]
    [InlineData(Damage.OtherShape)]
    [InlineData(Damage.OtherProgram)]
    [InlineData(Damage.Locked)]
    [InlineData(Damage.NewerFormat)]
    [InlineData(Damage.NoPrimaryKey)]
    [InlineData(Damage.AbortingTrigger)]
    [InlineData(Damage.ScrambledCells)]
    public void The_game_starts_plays_and_keeps_the_damaged_store_aside(Damage damage)
    {
        StoreAGame(taps: Clicker.TapsPerSave);
        using var locker = Spoil(damage);
        // Read after the spoiling and before the store opens the path, so these are the exact
        // bytes to be found aside. It stays null for the folder case, since File.Exists is false
        // for a directory.
        var damagedBytes = File.Exists(_file.Path) ? File.ReadAllBytes(_file.Path) : null;

        var log = new DebugLog(NullLogger.Instance) { KeepLines = true };
        int money;
        using (var store = new SqlitePreferences(_file.Path, log) { RetryAfter = TimeSpan.FromMilliseconds(20), SteadyAfter = TimeSpan.Zero })
        {
            var g = new TestGame(store);
            g.Wait(1.0 / 60);
            // An accepted policy means the old game was read, and it then only needs time to open
            // its scene. Otherwise the game has begun afresh, and the first run is played through
            // to the same game 2.
            var carriedOn = g.Record.Policy == 1;
            if (carriedOn) g.Wait(3.1);
            else g.PlayFirstRun(game: 2);
            Assert.True(g.Ui.MainGamePanel.ActiveInHierarchy, "the game should reach its main panel");
            for (var i = 0; i < Clicker.TapsPerSave; i++) g.Press("Click");
            g.Wait(0.1);
            money = g.Record.Money;
            // Only the locked store still yields its old progress, so the earlier taps add to the
            // new ones. With any other damage the count starts again from zero.
            Assert.Equal(damage == Damage.Locked ? 2 * Clicker.TapsPerSave : Clicker.TapsPerSave, money);
            if (locker != null)
            {
                Assert.False(store.Flush(TimeSpan.FromSeconds(5)), "a locked store should not take the writes yet");
                Assert.False(store.IsWritable);
                // The lock must go before Quit and the final Flush, or the progress could never be
                // written. The using above disposes the connection again, which does no harm.
                locker.Dispose();
            }
            g.Runtime.Quit();
            // Flush answers for the moment: a store between two tries at a lock that is just gone says no.
            Assert.True(SpinWait.SpinUntil(() => store.Flush(), TimeSpan.FromSeconds(10)), "the progress should reach the store once it can be written");
        }

        // Read once the store is closed, straight from the original path: a working store must
        // stand there again with the money of game 2.
        Assert.Equal(money, StoredFile.Read(_file.Path)["StandOffMoney"]);
        var aside = Directory.GetFileSystemEntries(_file.Folder, SqlitePreferences.FileName + ".damaged-*");
        if (damage == Damage.Locked)
        {
            // What went wrong, then that it is mended; nothing to keep aside.
            Assert.Equal(2, log.Lines.Count);
            Assert.All(log.Lines, l => Assert.Contains(_file.Path, l));
            Assert.Empty(aside);
            return;
        }
        var line = Assert.Single(log.Lines);
        // SQLite's -wal and -shm companions may be kept aside as well; without them exactly one
        // entry must remain.
        var kept = Assert.Single(aside, e => !e.EndsWith("-wal", StringComparison.Ordinal) && !e.EndsWith("-shm", StringComparison.Ordinal));
        Assert.Contains(kept, line);
        if (damagedBytes != null) Assert.Equal(damagedBytes, File.ReadAllBytes(kept));
        else Assert.True(Directory.Exists(kept), "the folder should be kept aside as it was");
    }

    /// <summary>A player's game on the store, with a progress save of StandOff's slot, the program closed.</summary>
    private void StoreAGame(int taps)
    {
        using var store = new SqlitePreferences(_file.Path, new NullDebugLog());
        var g = new TestGame(store);
        g.PlayFirstRun(game: 2);
        for (var i = 0; i < taps; i++) g.Press("Click");
        g.Runtime.Quit();
    }

    /// <summary>Spoils the stored game; a lock is held until the returned connection is disposed.</summary>
    private SqliteConnection? Spoil(Damage damage)
    {
        // Microsoft.Data.Sqlite pools connections by default, and a pooled one could keep the old
        // file open while it is being changed or replaced.
        SqliteConnection.ClearAllPools();
        switch (damage)
        {
            case Damage.RandomBytes:
                var noise = new byte[8192];
                // The fixed seed gives the same noise on every run.
                new Random(5).NextBytes(noise);
                File.WriteAllBytes(_file.Path, noise);
                break;
            case Damage.Truncated:
                var bytes = File.ReadAllBytes(_file.Path);
                // The start of the file survives, so it still looks like a database but lacks the
                // pages its header promises.
                File.WriteAllBytes(_file.Path, bytes[..(bytes.Length / 3)]);
                break;
            case Damage.Empty:
                File.WriteAllBytes(_file.Path, []);
                break;
            case Damage.Folder:
                File.Delete(_file.Path);
                Directory.CreateDirectory(_file.Path);
                File.WriteAllText(Path.Combine(_file.Path, "note.txt"), "not a store");
                break;
            case Damage.OtherShape:
                File.Delete(_file.Path);
                // The table has the name the game uses but other columns, so finding a table
                // called prefs is not enough to accept the file.
                Execute(_file.Path, "CREATE TABLE prefs(name TEXT, amount REAL); INSERT INTO prefs VALUES('BrawlMoney', 1.5)");
                break;
            case Damage.OtherProgram:
                File.Delete(_file.Path);
                Execute(_file.Path, "CREATE TABLE bookmarks(url TEXT); INSERT INTO bookmarks VALUES('https://example.com/')");
                break;
            case Damage.NewerFormat:
                // The schema format number, a big-endian word at byte 44: SQLite knows 1 to 4.
                var header = File.ReadAllBytes(_file.Path);
                // Clearing all four bytes and setting the last makes the big-endian word exactly
                // 5, one past the highest known format.
                header.AsSpan(44, 4).Clear();
                header[47] = 5;
                File.WriteAllBytes(_file.Path, header);
                break;
            case Damage.NoPrimaryKey:
                // Every save is an upsert on the key, which this table cannot take; a row without a key besides.
                File.Delete(_file.Path);
                Execute(_file.Path, "CREATE TABLE prefs(key TEXT, value INTEGER); INSERT INTO prefs VALUES('Policy', 1), (NULL, 7)");
                break;
            case Damage.AbortingTrigger:
                // The rows stay readable and only saving fails: an upsert starts as an insert, so
                // the trigger aborts it.
                Execute(_file.Path, "CREATE TRIGGER no_saves BEFORE INSERT ON prefs BEGIN SELECT RAISE(ABORT, 'no saves'); END");
                break;
            case Damage.ScrambledCells:
                // The table's page with its cells listed backwards: every row still reads, out of key order, and
                // a lookup by key finds nothing.
                var file = File.ReadAllBytes(_file.Path);
                // The page size is the 16-bit word at byte 16, and pages count from 1, so with a
                // size of 4096 page 2 starts at byte 4096.
                var page = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(16)) * (TablePage - 1);
                var cells = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(page + 3));
                // Reversing a single cell would change nothing, and the case would then test an
                // undamaged file.
                Assert.True(cells > 1, "the table page should hold several keys");
                // The cell pointers follow the 8-byte header of a leaf page, two bytes each. They
                // are copied out first because the loop writes over the same bytes: with three
                // cells, slots 0, 1 and 2 receive pointers 2, 1 and 0.
                var pointers = file.AsSpan(page + 8, 2 * cells).ToArray();
                for (var i = 0; i < cells; i++) pointers.AsSpan(2 * (cells - 1 - i), 2).CopyTo(file.AsSpan(page + 8 + 2 * i));
                File.WriteAllBytes(_file.Path, file);
                break;
            case Damage.Locked:
                // Without pooling, Dispose really closes the connection, which ends the open
                // transaction and frees the lock.
                var other = new SqliteConnection($"Data Source={_file.Path};Pooling=False");
                other.Open();
                using (var lockIt = other.CreateCommand())
                {
                    lockIt.CommandText = "BEGIN EXCLUSIVE";
                    lockIt.ExecuteNonQuery();
                }
                return other;
        }
        return null;
    }

    // The first page is SQLite's own list of tables; the game's one table is the next.
    private const int TablePage = 2;

    [Fact]
    public void A_store_sqlite_judges_damaged_is_never_read_as_it_stands()
    {
        StoreAGame(taps: Clicker.TapsPerSave);
        SqliteConnection.ClearAllPools();
        var whole = File.ReadAllBytes(_file.Path);
        var random = new Random(22);
        var judgedDamaged = 0;
        for (var round = 0; round < 200; round++)
        {
            var bytes = (byte[])whole.Clone();
            // Overwrites one to eight bytes, as the upper bound of Next is exclusive. A hit on
            // unused space or with the same value does no damage, so not every round yields a bad
            // file.
            for (var n = random.Next(1, 9); n > 0; n--) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            // Files set aside in the last round would otherwise be counted as this round's.
            foreach (var old in Directory.GetFileSystemEntries(_file.Folder)) File.Delete(old);
            File.WriteAllBytes(_file.Path, bytes);
            // SQLite has to judge the file before the store opens it, since the store may move it
            // away.
            var damaged = !IntegrityOk(_file.Path);
            SqliteConnection.ClearAllPools();
            using (new SqlitePreferences(_file.Path, new NullDebugLog())) { }
            var keptAside = Directory.GetFiles(_file.Folder, SqlitePreferences.FileName + ".damaged-*").Length > 0;
            // The rule runs one way: a file SQLite passes may still be set aside without failing
            // the test.
            if (damaged)
            {
                judgedDamaged++;
                Assert.True(keptAside, $"round {round}: a store that fails SQLite's check should be kept aside");
            }
        }
        // Without at least one damaged round the loop would have checked nothing.
        Assert.True(judgedDamaged > 0, "some of the spoilt stores should fail SQLite's check");
    }

    /// <summary>
    /// Opens the file read-only so the check cannot alter it. A sound file gives the single row
    /// "ok"; any other first row, or a file SQLite cannot read at all, counts as damaged.
    /// </summary>
    private static bool IntegrityOk(string path)
    {
        try
        {
            using var c = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA integrity_check";
            return cmd.ExecuteScalar() is "ok";
        }
        catch (SqliteException) { return false; }
    }

    /// <summary>
    /// Creates the database when the path is empty, which is why the cases that want a foreign file
    /// delete the old one first. Pooling is off so nothing holds the file afterwards.
    /// </summary>
    private static void Execute(string path, string sql)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

}
