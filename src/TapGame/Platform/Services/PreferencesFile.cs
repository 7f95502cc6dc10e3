using System.Diagnostics;
using Microsoft.Data.Sqlite;
using TapGame.Platform.Contracts;
using TapGame.Platform.Files;

namespace TapGame.Platform.Services;

/// <summary>
/// A store's file: opened and checked, what it holds read once, and each batch of writes stored in one transaction.
/// A file the game cannot use is kept aside and a new one begun, and a file deleted or replaced under the running
/// game is given everything it held and has been handed since. Its troubles are told in the log, once a streak.
/// </summary>
/// <remarks>
/// The file keeps a rollback journal, not SQLite's write-ahead log: the log's index is a memory-mapped file beside
/// the store, and anyone who truncates that file kills the program with SIGBUS at its next read. A journal is read
/// and written with plain file calls, so a damaged neighbour is at worst an error the store can answer.
/// Opened on one thread, then written on one other at a time (the store's writer); only <see cref="IsWritable"/> is
/// asked from elsewhere.
/// </remarks>
[System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "The store's file itself: the time stamp of a file kept aside and the length of a streak of failures never reach game code.")]
internal sealed class PreferencesFile : IDisposable
{
    // The writer waits a little for a file another program holds, then tries again later.
    private const int BusyTimeoutMs = 200;

    // SQLite's answer when the file was deleted or renamed since it was opened (SQLITE_READONLY_DBMOVED).
    private const int FileMoved = 8 | (4 << 8);

    /// <summary>The files SQLite keeps beside the store: the journal, and the log and its index of earlier versions.</summary>
    private static readonly string[] Neighbours = ["-journal", "-wal", "-shm"];

    private readonly IDebugLog _log;
    private readonly string _what;
    private readonly IStoreClaim? _claim;
    private readonly IReadOnlySet<string>? _knownKeys;

    // What the file holds, as the writer knows it: what a new file must be given when the old one is lost.
    private readonly Dictionary<string, int> _stored = new(StringComparer.Ordinal);
    private bool _fileLost;
    private volatile bool _claimLost;
    private volatile bool _failing;
    private bool _saidFailing, _lastWriteWorked;
    private long _lastFailure;

    private SqliteConnection? _connection;
    private SqliteCommand? _upsert, _deleteAll;
    private SqliteParameter? _key, _value;

    /// <param name="path">The file.</param>
    /// <param name="log">Where its troubles are told.</param>
    /// <param name="claim">Asked before every write.</param>
    /// <param name="what">What the file holds, as its log lines name it to the player.</param>
    /// <param name="knownKeys">The keys the game writes, so that a file holding another is damaged; null takes any key.</param>
    public PreferencesFile(string path, IDebugLog log, IStoreClaim? claim, string what, IReadOnlySet<string>? knownKeys)
    {
        _log = log;
        _what = what;
        _claim = claim;
        _knownKeys = knownKeys;
        Path = System.IO.Path.GetFullPath(path);
        if (TryConnect(loadValues: true) != null) LoadReadOnly();
        Opened = new Dictionary<string, int>(_stored, StringComparer.Ordinal);
    }

    public string Path { get; }

    /// <summary>What the file held when it was opened, even when it could only be read.</summary>
    public IReadOnlyDictionary<string, int> Opened { get; }

    /// <summary>How long saves must go on working after a failure before the log says writing works again.</summary>
    public TimeSpan SteadyAfter { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>False while the last write failed, or the file could not be opened for writing.</summary>
    public bool IsWritable => _connection != null && !_failing;

    /// <summary>Whether the last write failed.</summary>
    public bool Failing => _failing;

    /// <summary>
    /// Opens a store in memory the way the file is opened, twice (the second time it finds its table, as a saved game
    /// does): SQLite's library loads and the code that opens the store runs once, which is most of what opening the
    /// file costs. It touches no file, so the window has it done while the configuration is still being checked.
    /// </summary>
    public static void Prepare()
    {
        using var connection = OpenConnection(":memory:");
        SetUp(connection);
        SetUp(connection);
    }

    /// <summary>Stores the batch whole, or nothing of it: false when the file cannot be written now, which the log has been told.</summary>
    public bool TryWrite(PreferencesBatch batch, bool again = false)
    {
        // The claim said so in its line: from here on another copy saves into this folder, and this one keeps out.
        if (_claimLost || (_claim != null && !_claim.Confirm()))
        {
            _claimLost = _failing = true;
            return false;
        }
        if (_connection is null && TryConnect(loadValues: false) is { } problem)
        {
            Failed($"cannot be opened for writing ({problem})");
            return false;
        }
        try
        {
            Store(_fileLost ? new PreferencesBatch(DeleteAll: true, new Dictionary<string, int>(_stored, StringComparer.Ordinal)).Then(batch) : batch);
        }
        catch (SqliteException e) when (!again && (e.SqliteExtendedErrorCode == FileMoved || IsDamage(e)))
        {
            // The file is no longer the one the game has been saving to: everything the game holds goes into a new one.
            Disconnect();
            _fileLost = true;
            var moved = e.SqliteExtendedErrorCode == FileMoved;
            if (!KeepAside(moved ? "was deleted or replaced while the game ran" : $"became unusable ({Describe(e)})", moved ? "replaced" : "damaged"))
            {
                _saidFailing = _failing = true;
                return false;
            }
            return TryWrite(batch, again: true);
        }
        catch (SqliteException e)
        {
            // The next try opens the file anew: whatever this connection learnt about it (read-only) may have changed.
            Disconnect();
            Failed($"cannot be written ({Describe(e)})");
            return false;
        }
        _fileLost = false;
        _failing = false;
        _lastWriteWorked = true;
        // A nearly full disk takes one save and refuses the next, and each line said about it takes room too: the
        // trouble is over only once saves have gone on working for a while.
        if (_saidFailing && Stopwatch.GetElapsedTime(_lastFailure) >= SteadyAfter)
        {
            _saidFailing = false;
            _log.Problem($"{_what} at {Path} can be written again; the progress kept in memory is stored.");
        }
        return true;
    }

    /// <summary>
    /// The store and its journal must each be a regular file of the data directory, or absent: SQLite opens both
    /// without asking, and a FIFO would hold the opening for ever, a link make SQLite write beside whatever it names.
    /// </summary>
    private string? NotPlain()
    {
        foreach (var file in new[] { Path, Path + Neighbours[0] })
            if (FileKinds.Of(file, followLinks: false) is var kind && !FileKinds.IsPlainOrAbsent(kind) && kind != FileKind.Folder)
                return $"{file} {FileKinds.Describe(kind)}";
        return null;
    }

    private void Store(PreferencesBatch batch)
    {
        if (NotPlain() is { } notPlain) throw new SqliteException(notPlain, 14 /* cannot open */);
        using (var transaction = _connection!.BeginTransaction())
        {
            _upsert!.Transaction = transaction;
            _deleteAll!.Transaction = transaction;
            if (batch.DeleteAll) _deleteAll.ExecuteNonQuery();
            foreach (var (key, value) in batch.Values)
            {
                _key!.Value = key;
                _value!.Value = value;
                _upsert.ExecuteNonQuery();
            }
            transaction.Commit();
        }
        if (batch.DeleteAll) _stored.Clear();
        foreach (var (key, value) in batch.Values) _stored[key] = value;
    }

    /// <summary>A key as read from a damaged file, quoted and cut short, with nothing in it that could break a log line.</summary>
    private static string Quoted(string key) =>
        "\"" + new string([.. key.Take(40).Select(c => char.IsControl(c) ? '?' : c)]) + (key.Length > 40 ? "…\"" : "\"");

    private static string Describe(Exception e) => e.Message.TrimEnd('.');

    private void Failed(string what)
    {
        // Nothing is dropped: the batch stays queued and goes out with the next attempt that works.
        // Once a streak of failures: a failure soon after a save that worked belongs to the same one.
        var newStreak = !_saidFailing || (_lastWriteWorked && Stopwatch.GetElapsedTime(_lastFailure) >= SteadyAfter);
        if (newStreak) _log.Problem($"{_what} at {Path} {what}; progress is kept in memory and stored when writing works again.");
        _saidFailing = _failing = true;
        _lastWriteWorked = false;
        _lastFailure = Stopwatch.GetTimestamp();
    }

    /// <summary>Null when the file is open for writing; else what stood in the way, said once in the log when loading.</summary>
    private string? TryConnect(bool loadValues)
    {
        try
        {
            Connect(loadValues);
            return null;
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            if (!KeepAside($"was damaged ({Describe(e)})", "damaged")) return Describe(e);
            try
            {
                Connect(loadValues);
                return null;
            }
            catch (Exception again) when (again is SqliteException or IOException or UnauthorizedAccessException)
            {
                // The line above said a new one was started; this one says it could not be, and that nothing is kept.
                _saidFailing = false;
                Failed($"cannot be begun anew ({Describe(again)})");
                return Describe(again);
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            if (loadValues) Failed($"cannot be opened for writing ({Describe(e)})");
            return Describe(e);
        }
    }

    /// <summary>
    /// A file that would fail every save, or every load, forever. Busy, full, read-only and I/O errors pass with time
    /// or a person's help; these do not.
    /// </summary>
    private static bool IsDamage(SqliteException e) =>
        e.SqliteErrorCode is 1 /* error: a table or trigger not the game's, a format too new */ or 11 /* corrupt */
            or 19 /* constraint */ or 20 /* mismatch */ or 24 /* format */ or 25 /* range */ or 26 /* not a database */;

    /// <summary>A file the game cannot use is kept for whoever wants to look at it; the game goes on with a fresh store.</summary>
    private bool KeepAside(string reason, string label)
    {
        var aside = FreeName($"{Path}.{label}-{DateTime.UtcNow:yyyyMMdd-HHmmss}");
        try
        {
            SqliteConnection.ClearAllPools();
            if (Directory.Exists(Path)) Directory.Move(Path, aside);
            else if (File.Exists(Path)) File.Move(Path, aside);
            else aside = null;
            foreach (var suffix in Neighbours)
                if (aside != null && File.Exists(Path + suffix)) File.Move(Path + suffix, aside + suffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Problem($"{_what} at {Path} {reason} and cannot be moved aside ({e.Message}); progress is kept in memory only.");
            return false;
        }
        _log.Problem(aside is null
            ? $"{_what} at {Path} {reason}; the progress in memory is stored in a new one."
            : $"{_what} at {Path} {reason}; it was kept as {aside} and a new one was started.");
        return true;
    }

    /// <summary>A second damage within the same second must not fail for want of a name: a number follows the first.</summary>
    private static string FreeName(string name)
    {
        var free = name;
        for (var n = 2; Taken(free) && n < 1000; n++) free = $"{name}-{n}";
        return free;

        static bool Taken(string path) => File.Exists(path) || Directory.Exists(path) || Neighbours.Any(s => File.Exists(path + s));
    }

    private void Disconnect()
    {
        _upsert?.Dispose();
        _deleteAll?.Dispose();
        _connection?.Dispose();
        (_upsert, _deleteAll, _connection) = (null, null, null);
    }

    private void Connect(bool loadValues)
    {
        if (Directory.Exists(Path)) throw new SqliteException("a folder stands where the file should be", 26);
        if (NotPlain() is { } notPlain) throw new IOException(notPlain);
        if (new FileInfo(Path) is { Exists: true, Length: 0 }) throw new SqliteException("the file is empty", 26);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        var made = !File.Exists(Path);
        var connection = OpenConnection(Path);
        try
        {
            var stored = SetUp(connection, _knownKeys);
            // SQLite opens a file it may not write read-only without a word; a store must know it can save.
            Execute(connection, "BEGIN IMMEDIATE; COMMIT");
            if (loadValues)
                foreach (var (k, v) in stored) _stored[k] = v;
        }
        catch
        {
            connection.Dispose();
            // A new file the disk had no room to begin is left empty: it is this program's own, not a damaged game.
            if (made && new FileInfo(Path) is { Exists: true, Length: 0 })
                try { File.Delete(Path); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
        _connection = connection;
        _upsert = connection.CreateCommand();
        _upsert.CommandText = PreferencesTable.UpsertInto();
        _key = _upsert.Parameters.Add(PreferencesTable.KeyParameter, SqliteType.Text);
        _value = _upsert.Parameters.Add(PreferencesTable.ValueParameter, SqliteType.Integer);
        _deleteAll = connection.CreateCommand();
        _deleteAll.CommandText = PreferencesTable.DeleteAllIn();
    }

    private static SqliteConnection OpenConnection(string dataSource)
    {
        var connection = PreferencesTable.Open(dataSource, SqliteOpenMode.ReadWriteCreate, timeoutSeconds: 1);
        try
        {
            Execute(connection, $"PRAGMA busy_timeout={BusyTimeoutMs}");
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Reads what the database holds, then makes it the game's: the journal's mode, and the table.</summary>
    private static List<(string Key, int Value)> SetUp(SqliteConnection connection, IReadOnlySet<string>? knownKeys = null)
    {
        // Exclusive while the file is first read: a file an earlier version left in write-ahead mode is then read
        // without the memory-mapped index, and turned into a journal file before anyone else may open it.
        Execute(connection, "PRAGMA locking_mode=EXCLUSIVE");
        // Read before anything is written, so a file that is not a saved game is kept aside as it was found.
        var stored = ReadStored(connection, knownKeys);
        Execute(connection, "PRAGMA journal_mode=DELETE; PRAGMA synchronous=FULL; PRAGMA locking_mode=NORMAL; " + PreferencesTable.CreateIfMissing);
        // The lock is still held here, so nobody can be using the earlier version's index.
        if (connection.DataSource is { Length: > 0 } file)
            try { File.Delete(file + "-shm"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return stored;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// What a saved game holds: nothing for a new file, and damage for anything but the game's one table, as it was
    /// made: a table without its key, an extra trigger or index would make every save fail.
    /// </summary>
    private static List<(string Key, int Value)> ReadStored(SqliteConnection connection, IReadOnlySet<string>? knownKeys)
    {
        using var schema = connection.CreateCommand();
        schema.CommandText = "SELECT type, name, sql FROM sqlite_master";
        var objects = new List<(string Type, string Name, string? Sql)>();
        using (var reader = schema.ExecuteReader())
            while (reader.Read())
                objects.Add((reader.GetString(0), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2)));
        // A damaged page can read as a table with rows missing, or none at all: the file is checked whole before what
        // it holds is believed. At the size of a saved game the full check costs well under a millisecond.
        using (var check = connection.CreateCommand())
        {
            check.CommandText = "PRAGMA integrity_check(1)";
            if (check.ExecuteScalar() is not "ok" and var problem) throw new SqliteException($"it fails SQLite's integrity check ({problem})", 11);
        }
        if (objects.Count == 0) return [];
        if (!objects.Any(o => o is { Type: "table", Name: PreferencesTable.Name })) throw new SqliteException("it is a database of another program", 26);
        if (objects is not [{ Type: "table", Name: PreferencesTable.Name, Sql: PreferencesTable.Definition }])
            throw new SqliteException("its table is not the game's", 26);
        var stored = PreferencesTable.ReadAll(connection);
        // A changed byte in a key's name passes SQLite's check, and the key then reads as never saved.
        if (knownKeys != null && stored.FirstOrDefault(s => !knownKeys.Contains(s.Key)) is { Key: { } unknown })
            throw new SqliteException($"it holds a key the game never writes ({Quoted(unknown)})", 26);
        return stored;
    }

    /// <summary>When the file cannot be opened for writing, what it holds is still worth playing on with.</summary>
    private void LoadReadOnly()
    {
        if (!File.Exists(Path) || NotPlain() != null) return;
        // A file of the log's kind needs its index file beside it, which a read-only disk cannot give; such a disk
        // cannot change under us either, so the file is then read as one that never changes.
        foreach (var source in new[] { Path, new Uri(Path).AbsoluteUri + "?immutable=1" })
        {
            try
            {
                using var connection = PreferencesTable.Open(source, SqliteOpenMode.ReadOnly, timeoutSeconds: 30);
                foreach (var (k, v) in PreferencesTable.ReadAll(connection)) _stored[k] = v;
                return;
            }
            catch (SqliteException) { }
        }
    }

    public void Dispose() => Disconnect();
}
