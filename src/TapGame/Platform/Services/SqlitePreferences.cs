using TapGame.Platform.Contracts;

namespace TapGame.Platform.Services;

/// <summary>
/// The store on disk: one SQLite table of text keys and integers. Reads come from memory; the writes of a frame are
/// kept until <see cref="Commit"/> and then stored in one transaction, so a group of keys saved together is never
/// half-stored, whenever the program dies. When the file cannot be written (a read-only folder, a full disk, another
/// program holding it), progress stays in memory and is stored as soon as writing works again.
/// </summary>
public sealed class SqlitePreferences : IPreferences, IDisposable
{
    public const string FileName = "preferences.db";

    public const string SavedGame = "The saved game";

    private readonly Dictionary<string, int> _values;
    private readonly Dictionary<string, int> _pending = new(StringComparer.Ordinal);
    private bool _pendingDeleteAll;
    private readonly PreferencesFile _file;
    private readonly WriteBehind _writer;

    /// <param name="path">The file.</param>
    /// <param name="log">Where its troubles are told.</param>
    /// <param name="claim">Asked before every write.</param>
    /// <param name="what">What the file holds, as its log lines name it to the player.</param>
    /// <param name="knownKeys">The keys the game writes, so that a file holding another is damaged; null takes any key.</param>
    /// <param name="inRange">
    /// What each key may hold: a value outside it (an edited file) reads as the key's default, as if absent, with one
    /// line in the log; null takes any value.
    /// </param>
    public SqlitePreferences(string path, IDebugLog log, IStoreClaim? claim = null, string what = SavedGame, IReadOnlySet<string>? knownKeys = null,
        Func<string, long, bool>? inRange = null)
    {
        _file = new PreferencesFile(path, log, claim, what, knownKeys);
        _values = new Dictionary<string, int>(_file.Opened, StringComparer.Ordinal);
        var outside = inRange is null ? [] : _values.Where(v => !inRange(v.Key, v.Value)).OrderBy(v => v.Key, StringComparer.Ordinal).ToList();
        if (outside.Count > 0)
        {
            foreach (var (key, _) in outside) _values.Remove(key);
            log.Problem($"{what} at {path} holds values no game writes, read as their defaults: "
                + string.Join(", ", outside.Select(v => $"{v.Key} = {v.Value}")) + ".");
        }
        _writer = new WriteBehind(_file);
    }

    public string Path => _file.Path;

    /// <inheritdoc cref="PreferencesFile.Prepare"/>
    public static void Prepare() => PreferencesFile.Prepare();

    /// <inheritdoc cref="WriteBehind.RetryAfter"/>
    internal TimeSpan RetryAfter
    {
        get => _writer.RetryAfter;
        set => _writer.RetryAfter = value;
    }

    /// <inheritdoc cref="WriteBehind.IdleEnd"/>
    internal TimeSpan WriterIdleEnd
    {
        get => _writer.IdleEnd;
        init => _writer.IdleEnd = value;
    }

    /// <inheritdoc cref="PreferencesFile.SteadyAfter"/>
    internal TimeSpan SteadyAfter
    {
        get => _file.SteadyAfter;
        init => _file.SteadyAfter = value;
    }

    /// <inheritdoc cref="WriteBehind.Running"/>
    internal bool WriterRunning => _writer.Running;

    /// <summary>False while progress lives in memory only, waiting for the file to be writable.</summary>
    public bool IsWritable => _file.IsWritable;

    public int GetInt(string key) => _values.GetValueOrDefault(key);

    public void SetInt(string key, int value)
    {
        _values[key] = value;
        _pending[key] = value;
        Version++;
    }

    public void DeleteAll()
    {
        _values.Clear();
        _pending.Clear();
        _pendingDeleteAll = true;
        Version++;
    }

    public int Count => _values.Count;

    public int Version { get; private set; }

    /// <summary>Every key the store holds, stored or still to be.</summary>
    public IEnumerable<string> Keys => _values.Keys;

    public bool HasPendingWrites => _pendingDeleteAll || _pending.Count > 0;

    /// <summary>Hands the frame's writes to the writer, which stores them in one transaction; the frame never waits for the disk.</summary>
    public void Commit()
    {
        if (!HasPendingWrites) return;
        var batch = new PreferencesBatch(_pendingDeleteAll, new Dictionary<string, int>(_pending, StringComparer.Ordinal));
        _pending.Clear();
        _pendingDeleteAll = false;
        _writer.Enqueue(batch);
    }

    /// <summary>Waits until everything committed so far is on disk; false if writing does not work right now.</summary>
    public bool Flush(TimeSpan? timeout = null) => _writer.Flush(timeout);

    public void Dispose()
    {
        Commit();
        Flush();
        _writer.Stop();
        _file.Dispose();
    }
}
