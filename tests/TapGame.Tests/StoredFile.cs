/*
 * Reads the prefs table into a dictionary straight from disk, so tests don't depend on what a
 * store holds in memory.
 */
using Microsoft.Data.Sqlite;

namespace TapGame.Tests;

/// <summary>What a store's file holds, read beside the game's own connection.</summary>
public static class StoredFile
{
    public static Dictionary<string, long> Read(string path)
    {
        // ReadOnly makes a missing file an error instead of creating it.
        using var c = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM prefs";
        using var r = cmd.ExecuteReader();
        var d = new Dictionary<string, long>();
        while (r.Read()) d[r.GetString(0)] = r.GetInt64(1);
        return d;
    }
}
