using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace TapGame.Platform.Services;

/// <summary>
/// The store on disk: one SQLite table of text keys and integers in WAL mode. Reads come from memory; the writes of a
/// frame are kept until <see cref="Commit"/> and then stored in one transaction, so a group of keys saved together
/// is never half-stored, whenever the program dies. When the file cannot be written (a read-only folder, a full
/// disk, another program holding it), progress stays in memory and is stored as soon as writing works again.
/// </summary>
public sealed class SqlitePreferences : IPreferences, IDisposable
{
    public const string FileName = "preferences.db";

    // The writer waits a little for a file another program holds, then tries again later.
    private const int BusyTimeoutMs = 200;

    // A saved game is a few kilobytes; SQLite's own default lets the log grow to 4 MB first, and a nearly full disk
    // would refuse saves that fit many times over. Checkpointing every 16 pages keeps the log near 64 KB.
    private const int LogPages = 16;

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _pending = new(StringComparer.Ordinal);
    private readonly IDebugLog _log;
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert, _deleteAll;
    private SqliteParameter? _key, _value;
    private bool _pendingDeleteAll;
    private volatile bool _failing;

    private readonly object _gate = new();
    private Batch? _queued;
    private bool _writing, _stopping;
    private Thread? _writer;

    public SqlitePreferences(string path, IDebugLog log)
    {
        _log = log;
        Path = System.IO.Path.GetFullPath(path);
        if (!TryConnect(loadValues: true)) LoadReadOnly();
    }

    public string Path { get; }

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

    /// <summary>How long a failed commit waits before the next try, so a full disk costs one attempt a second, not one a frame.</summary>
    internal TimeSpan RetryAfter { get; set; } = TimeSpan.FromSeconds(1);


    /// <summary>False while progress lives in memory only, waiting for the file to be writable.</summary>
    public bool IsWritable => _connection != null && !_failing;

    public int GetInt(string key) => _values.GetValueOrDefault(key);

    public void SetInt(string key, int value)
    {
        _values[key] = value;
        _pending[key] = value;
    }

    public void DeleteAll()
    {
        _values.Clear();
        _pending.Clear();
        _pendingDeleteAll = true;
    }

    public int Count => _values.Count;

    public bool HasPendingWrites => _pendingDeleteAll || _pending.Count > 0;

    /// <summary>
    /// Hands the frame's writes to the writer thread, which stores them in one transaction. The frame never waits
    /// for the disk; batches that could not be stored yet are merged with later ones, so a save group still
    /// reaches the file whole.
    /// </summary>
    public void Commit()
    {
        if (!HasPendingWrites) return;
        var batch = new Batch(_pendingDeleteAll, new Dictionary<string, int>(_pending, StringComparer.Ordinal));
        _pending.Clear();
        _pendingDeleteAll = false;
        lock (_gate)
        {
            _queued = _queued is null ? batch : _queued.Then(batch);
            Monitor.PulseAll(_gate);
        }
        EnsureWriter();
    }

    /// <summary>Waits until everything committed so far is on disk; false if writing does not work right now.</summary>
    public bool Flush(TimeSpan? timeout = null)
    {
        var deadline = Stopwatch.GetTimestamp() + (long)((timeout ?? TimeSpan.FromSeconds(5)).TotalSeconds * Stopwatch.Frequency);
        lock (_gate)
        {
            while (_queued != null || _writing)
            {
                if (_failing && !_writing) return false;
                var left = deadline - Stopwatch.GetTimestamp();
                if (left <= 0) return false;
                Monitor.Wait(_gate, TimeSpan.FromSeconds(Math.Min(0.05, left / (double)Stopwatch.Frequency)));
            }
            return !_failing;
        }
    }

    private sealed record Batch(bool DeleteAll, Dictionary<string, int> Values)
    {
        /// <summary>This batch followed by a later one, as one: the later values win, a later wipe clears the earlier.</summary>
        public Batch Then(Batch later)
        {
            if (later.DeleteAll) return later;
            foreach (var (k, v) in later.Values) Values[k] = v;
            return this;
        }
    }

    private void EnsureWriter()
    {
        if (_writer != null) return;
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "tapgame-store" };
        _writer.Start();
    }

    private void WriteLoop()
    {
        while (true)
        {
            Batch batch;
            lock (_gate)
            {
                while (_queued is null && !_stopping) Monitor.Wait(_gate);
                if (_queued is null) return;
                batch = _queued;
                _queued = null;
                _writing = true;
            }
            var stored = TryWrite(batch);
            lock (_gate)
            {
                _writing = false;
                if (!stored) _queued = _queued is null ? batch : batch.Then(_queued);
                Monitor.PulseAll(_gate);
                if (!stored)
                {
                    if (_stopping) return;
                    Monitor.Wait(_gate, RetryAfter);
                }
            }
        }
    }

    private bool TryWrite(Batch batch)
    {
        if (_connection is null && !TryConnect(loadValues: false))
        {
            Failed("cannot be opened for writing");
            return false;
        }
        try
        {
            using var transaction = _connection!.BeginTransaction();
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
            if (_failing)
            {
                _failing = false;
                _log.Write($"The saved game at {Path} can be written again; the progress kept in memory is stored.");
            }
            return true;
        }
        catch (SqliteException e)
        {
            Failed($"cannot be written ({e.Message.TrimEnd('.')})");
            return false;
        }
    }

    private void Failed(string what)
    {
        // Nothing is dropped: the batch stays queued and goes out with the next attempt that works.
        if (!_failing) _log.Write($"The saved game at {Path} {what}; progress is kept in memory and stored when writing works again.");
        _failing = true;
    }

    private bool TryConnect(bool loadValues)
    {
        try
        {
            Connect(loadValues);
            return true;
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            if (!MoveAside(e.Message.TrimEnd('.'))) return false;
            try
            {
                Connect(loadValues);
                return true;
            }
            catch (SqliteException) { return false; }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            if (loadValues) Failed($"cannot be opened for writing ({e.Message.TrimEnd('.')})");
            return false;
        }
    }

    private static bool IsDamage(SqliteException e) =>
        e.SqliteErrorCode is 11 /* corrupt */ or 26 /* not a database */ || e.Message.Contains("no such column", StringComparison.Ordinal);

    /// <summary>A damaged file is kept for whoever wants to look at it; the game goes on with a fresh store.</summary>
    private bool MoveAside(string reason)
    {
        var aside = $"{Path}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        try
        {
            SqliteConnection.ClearAllPools();
            if (Directory.Exists(Path)) Directory.Move(Path, aside);
            else File.Move(Path, aside);
            foreach (var suffix in new[] { "-wal", "-shm" })
                if (File.Exists(Path + suffix)) File.Move(Path + suffix, aside + suffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write($"The saved game at {Path} is damaged ({reason}) and cannot be moved aside ({e.Message}); progress is kept in memory only.");
            return false;
        }
        _log.Write($"The saved game at {Path} was damaged ({reason}); it was kept as {aside} and a new one was started.");
        return true;
    }

    private void Connect(bool loadValues)
    {
        if (Directory.Exists(Path)) throw new SqliteException("a folder stands where the file should be", 26);
        if (new FileInfo(Path) is { Exists: true, Length: 0 }) throw new SqliteException("the file is empty", 26);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        var connection = OpenConnection(Path);
        try
        {
            var stored = SetUp(connection);
            if (loadValues)
                foreach (var (k, v) in stored) _values[k] = v;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        _connection = connection;
        _upsert = connection.CreateCommand();
        _upsert.CommandText = "INSERT INTO prefs(key, value) VALUES($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
        _key = _upsert.Parameters.Add("$key", SqliteType.Text);
        _value = _upsert.Parameters.Add("$value", SqliteType.Integer);
        _deleteAll = connection.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM prefs";
    }

    private static SqliteConnection OpenConnection(string dataSource)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = dataSource, Pooling = false, DefaultTimeout = 1,
        }.ToString());
        try
        {
            connection.Open();
            using var wait = connection.CreateCommand();
            wait.CommandText = $"PRAGMA busy_timeout={BusyTimeoutMs}";
            wait.ExecuteNonQuery();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Reads what the database holds, then makes it the game's: the log's mode, and the table.</summary>
    private static List<(string Key, int Value)> SetUp(SqliteConnection connection)
    {
        // Read before anything is written, so a file that is not a saved game is kept aside as it was found.
        var stored = ReadStored(connection);
        using var setup = connection.CreateCommand();
        setup.CommandText = $"PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA wal_autocheckpoint={LogPages}; " +
                            $"PRAGMA journal_size_limit={LogPages * 4096};" +
                            "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID;";
        setup.ExecuteNonQuery();
        return stored;
    }

    /// <summary>What a saved game holds: nothing for a new file, and damage for a database without the game's table.</summary>
    private static List<(string Key, int Value)> ReadStored(SqliteConnection connection)
    {
        using var tables = connection.CreateCommand();
        tables.CommandText = "SELECT count(*), count(*) FILTER (WHERE name = 'prefs') FROM sqlite_master WHERE type = 'table'";
        using (var reader = tables.ExecuteReader())
        {
            reader.Read();
            if (reader.GetInt64(0) == 0) return [];
            if (reader.GetInt64(1) == 0) throw new SqliteException("it is a database of another program", 26);
        }
        return ReadAll(connection);
    }

    private static List<(string Key, int Value)> ReadAll(SqliteConnection connection)
    {
        using var read = connection.CreateCommand();
        read.CommandText = "SELECT key, value FROM prefs";
        using var reader = read.ExecuteReader();
        var list = new List<(string, int)>();
        while (reader.Read())
        {
            if (reader.IsDBNull(0) || reader.IsDBNull(1)) continue;
            list.Add((reader.GetString(0), (int)Math.Clamp(reader.GetInt64(1), int.MinValue, int.MaxValue)));
        }
        return list;
    }

    /// <summary>When the file cannot be opened for writing, what it holds is still worth playing on with.</summary>
    private void LoadReadOnly()
    {
        if (!File.Exists(Path)) return;
        // A file of the log's kind needs its index file beside it, which a read-only disk cannot give; such a disk
        // cannot change under us either, so the file is then read as one that never changes.
        foreach (var source in new[] { Path, new Uri(Path).AbsoluteUri + "?immutable=1" })
        {
            try
            {
                using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
                {
                    DataSource = source, Mode = SqliteOpenMode.ReadOnly, Pooling = false,
                }.ToString());
                connection.Open();
                foreach (var (k, v) in ReadAll(connection)) _values[k] = v;
                return;
            }
            catch (SqliteException) { }
        }
    }

    public void Dispose()
    {
        Commit();
        Flush();
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        _writer?.Join(TimeSpan.FromSeconds(2));
        _upsert?.Dispose();
        _deleteAll?.Dispose();
        _connection?.Dispose();
        _connection = null;
    }
}
