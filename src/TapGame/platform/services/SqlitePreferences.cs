using Microsoft.Data.Sqlite;

namespace TapGame.Platform.Services;

/// <summary>
/// The store on disk: one SQLite table of text keys and integers in WAL mode. Reads come from memory; the writes of a
/// frame are kept until <see cref="Commit"/> and then stored in one transaction, so a group of keys saved together
/// is never half-stored, whenever the program dies.
/// </summary>
public sealed class SqlitePreferences : IPreferences, IDisposable
{
    public const string FileName = "preferences.db";

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _pending = new(StringComparer.Ordinal);
    private readonly IDebugLog _log;
    private readonly SqliteConnection? _connection;
    private readonly SqliteCommand? _upsert, _deleteAll;
    private readonly SqliteParameter? _key, _value;
    private bool _pendingDeleteAll;
    private bool _failing;

    public SqlitePreferences(string path, IDebugLog log)
    {
        _log = log;
        Path = path;
        try
        {
            _connection = Open(path);
        }
        catch (SqliteException e)
        {
            // A damaged file is kept aside for whoever wants to look at it; the game goes on with a fresh store.
            var aside = $"{path}.damaged-{DateTime.UtcNow:yyyyMMddHHmmss}";
            try { File.Move(path, aside); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            _log.Write($"The saved game at {path} could not be opened ({e.SqliteErrorCode}: {e.Message}); it was moved to {aside} and a new one was started.");
            try { _connection = Open(path); }
            catch (SqliteException e2)
            {
                _log.Write($"No saved game can be kept at {path} ({e2.Message}); progress is kept in memory only.");
                _connection = null;
            }
        }
        if (_connection is null) return;
        _upsert = _connection.CreateCommand();
        _upsert.CommandText = "INSERT INTO prefs(key, value) VALUES($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
        _key = _upsert.Parameters.Add("$key", SqliteType.Text);
        _value = _upsert.Parameters.Add("$value", SqliteType.Integer);
        _deleteAll = _connection.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM prefs";
    }

    public string Path { get; }

    private SqliteConnection Open(string path)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        try
        {
            connection.Open();
            using (var pragma = connection.CreateCommand())
            {
                pragma.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=2000;" +
                                     "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID;";
                pragma.ExecuteNonQuery();
            }
            using var read = connection.CreateCommand();
            read.CommandText = "SELECT key, value FROM prefs";
            using var reader = read.ExecuteReader();
            _values.Clear();
            while (reader.Read())
            {
                var v = reader.GetInt64(1);
                _values[reader.GetString(0)] = (int)Math.Clamp(v, int.MinValue, int.MaxValue);
            }
            return connection;
        }
        catch
        {
            connection.Dispose();
            SqliteConnection.ClearAllPools();
            throw;
        }
    }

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

    public void Commit()
    {
        if (!HasPendingWrites || _connection is null) return;
        try
        {
            using var transaction = _connection.BeginTransaction();
            _upsert!.Transaction = transaction;
            _deleteAll!.Transaction = transaction;
            if (_pendingDeleteAll) _deleteAll.ExecuteNonQuery();
            foreach (var (key, value) in _pending)
            {
                _key!.Value = key;
                _value!.Value = value;
                _upsert.ExecuteNonQuery();
            }
            transaction.Commit();
            _pending.Clear();
            _pendingDeleteAll = false;
            if (_failing)
            {
                _failing = false;
                _log.Write($"The saved game at {Path} can be written again; progress kept in memory is stored.");
            }
        }
        catch (SqliteException e)
        {
            // Nothing is dropped: the writes stay pending and go out with the next commit that works.
            if (!_failing) _log.Write($"The saved game at {Path} cannot be written ({e.Message}); progress is kept in memory and stored when writing works again.");
            _failing = true;
        }
    }

    public void Dispose()
    {
        Commit();
        _upsert?.Dispose();
        _deleteAll?.Dispose();
        _connection?.Dispose();
    }
}
