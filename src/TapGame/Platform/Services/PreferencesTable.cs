using Microsoft.Data.Sqlite;

namespace TapGame.Platform.Services;

/// <summary>
/// The one table a store's file holds, and every statement made on it: the saved game and the extras' file are both
/// this table, whoever reads or writes them (the store, a backup, a script playing another program).
/// </summary>
public static class PreferencesTable
{
    public const string Name = "prefs";

    private const string Columns = Name + "(key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID";

    /// <summary>The table as SQLite keeps its definition: anything else in the file is not a saved game.</summary>
    public const string Definition = "CREATE TABLE " + Columns;

    /// <summary>SQLite keeps this as <see cref="Definition"/>: it drops the clause from what it stores.</summary>
    public const string CreateIfMissing = "CREATE TABLE IF NOT EXISTS " + Columns;

    public const string KeyParameter = "$key";
    public const string ValueParameter = "$value";

    /// <summary>Empties the table of the database attached as <paramref name="schema"/> (the file opened is "main").</summary>
    public static string DeleteAllIn(string schema = "main") => $"DELETE FROM {schema}.{Name}";

    /// <summary>Writes <see cref="KeyParameter"/> as <see cref="ValueParameter"/>, over whatever the key held.</summary>
    public static string UpsertInto(string schema = "main") =>
        $"INSERT INTO {schema}.{Name}(key, value) VALUES({KeyParameter}, {ValueParameter}) ON CONFLICT(key) DO UPDATE SET value = excluded.value";

    /// <summary>
    /// Every key and its value. A row another program left without a key or a value reads as never saved, and a
    /// value past the 32-bit range as the nearest limit: the game reads a file it did not write as best it can.
    /// </summary>
    public static List<(string Key, int Value)> ReadAll(SqliteConnection connection)
    {
        using var read = connection.CreateCommand();
        read.CommandText = "SELECT key, value FROM " + Name;
        using var reader = read.ExecuteReader();
        var list = new List<(string, int)>();
        while (reader.Read())
        {
            if (reader.IsDBNull(0) || reader.IsDBNull(1)) continue;
            list.Add((reader.GetString(0), (int)Math.Clamp(reader.GetInt64(1), int.MinValue, int.MaxValue)));
        }
        return list;
    }

    /// <summary>A connection of its own to the file, as every reader beside the store opens one: never pooled, so closing it lets go of the file.</summary>
    public static SqliteConnection Open(string dataSource, SqliteOpenMode mode, int timeoutSeconds)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = dataSource, Mode = mode, Pooling = false, DefaultTimeout = timeoutSeconds,
        }.ToString());
        try
        {
            connection.Open();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }
}
