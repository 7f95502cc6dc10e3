using TapGame.Platform.Contracts;
using TapGame.Platform.Services;

namespace TapGame.Desktop;

/// <summary>
/// The two stores of a data directory: the saved game, and beside it the game's own keys for long play, in a file
/// of the same kind. Whatever asks whether progress is stored asks both.
/// </summary>
public sealed class GameStores(SqlitePreferences record, SqlitePreferences extras) : IDisposable
{
    public const string ExtrasFileName = "extras.db";

    /// <summary>What the extras' file is called in the log's lines about it.</summary>
    public const string ExtrasWhat = "The file of statistics, achievements and settings";

    public static string RecordPath(string dataDirectory) => Path.Combine(dataDirectory, SqlitePreferences.FileName);

    public static string ExtrasPath(string dataDirectory) => Path.Combine(dataDirectory, ExtrasFileName);

    /// <summary>The saved game, which holds the record's keys and no others.</summary>
    public static SqlitePreferences OpenRecord(string dataDirectory, IDebugLog log, IStoreClaim? claim) =>
        new(RecordPath(dataDirectory), log, claim, knownKeys: UserData.StoredKeys);

    public static SqlitePreferences OpenExtras(string dataDirectory, IDebugLog log, IStoreClaim? claim) =>
        new(ExtrasPath(dataDirectory), log, claim, ExtrasWhat, inRange: ExtraKeys.InRange);

    /// <summary>Both, one after the other, so that what they say comes in the log in that order.</summary>
    public static GameStores Open(string dataDirectory, IDebugLog log, IStoreClaim? claim) =>
        new(OpenRecord(dataDirectory, log, claim), OpenExtras(dataDirectory, log, claim));

    public SqlitePreferences Record { get; } = record;

    public SqlitePreferences Extras { get; } = extras;

    public bool IsWritable => Record.IsWritable && Extras.IsWritable;

    /// <summary>Waits for what the game handed both; false when some of it could not be stored.</summary>
    public bool Flush() => Record.Flush() & Extras.Flush();

    public void Dispose()
    {
        Record.Dispose();
        Extras.Dispose();
    }
}
