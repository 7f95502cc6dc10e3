using Microsoft.Data.Sqlite;
using TapGame.Platform.Services;

namespace TapGame.Tests;

/// <summary>
/// A store's file in a folder of its own, gone when the test ends; and what such a file holds, read beside the
/// game's own connection.
/// </summary>
public sealed class StoredFile(string purpose) : IDisposable
{
    public string Folder { get; } = Directory.CreateTempSubdirectory($"tapgame-{purpose}-").FullName;

    public string Path => System.IO.Path.Combine(Folder, SqlitePreferences.FileName);

    public void Dispose()
    {
        // A pooled connection would keep the file open, and the folder with it.
        SqliteConnection.ClearAllPools();
        Directory.Delete(Folder, recursive: true);
    }

    public static Dictionary<string, long> Read(string path)
    {
        using var c = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        c.Open();
        return Values(c);
    }

    /// <summary>
    /// What the file holds after SQLite's integrity check has passed, opened as the game would open it next: writable,
    /// so that what a killed writer left in its journal is rolled back first.
    /// </summary>
    public static Dictionary<string, long> ReadChecked(string path)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using (var check = c.CreateCommand())
        {
            check.CommandText = "PRAGMA integrity_check";
            Assert.Equal("ok", check.ExecuteScalar());
        }
        return Values(c);
    }

    private static Dictionary<string, long> Values(SqliteConnection c)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM prefs";
        using var r = cmd.ExecuteReader();
        var d = new Dictionary<string, long>();
        while (r.Read()) d[r.GetString(0)] = r.GetInt64(1);
        return d;
    }
}
