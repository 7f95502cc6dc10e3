using Microsoft.Data.Sqlite;
using TapGame.Platform.Doubles;
using TapGame.Platform.Services;

namespace TapGame.EndToEnd;

/// <summary>The store in a data directory: laid down before a game starts, read while it runs (WAL lets readers in) or after it closed.</summary>
internal static class SavedGame
{
    /// <summary>
    /// A player who accepted the policy and chose English and Brawl Stars on an earlier day: the game opens on its
    /// main panel. <paramref name="slot"/> holds Brawl Stars' own keys (BrawlMoney, BrawlClick, ...).
    /// </summary>
    public static Dictionary<string, int> ReturningPlayer(params (string Key, int Value)[] slot)
    {
        var values = new Dictionary<string, int> { ["Policy"] = 1, ["Lang"] = 3, ["ChoiseGame"] = 1 };
        foreach (var (key, value) in slot) values[key] = value;
        return values;
    }

    /// <summary>Writes the keys through the game's own store, so the file is exactly what the game would have left.</summary>
    public static void Write(string dataDirectory, IReadOnlyDictionary<string, int> values)
    {
        Directory.CreateDirectory(dataDirectory);
        using var store = new SqlitePreferences(Path.Combine(dataDirectory, SqlitePreferences.FileName), new NullDebugLog());
        foreach (var (key, value) in values) store.SetInt(key, value);
        store.Commit();
        if (!store.Flush(TimeSpan.FromSeconds(10))) throw new InvalidOperationException($"cannot write the saved game in {dataDirectory}");
    }

    /// <summary>Every stored key; empty while the game has not stored anything yet.</summary>
    public static IReadOnlyDictionary<string, int> Read(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, SqlitePreferences.FileName);
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        if (!File.Exists(path)) return values;
        var source = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        try
        {
            using var connection = new SqliteConnection(source.ToString());
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT key, value FROM prefs";
            using var reader = command.ExecuteReader();
            while (reader.Read()) values[reader.GetString(0)] = reader.GetInt32(1);
        }
        // A file the game has created but not yet given its table reads as an empty store.
        catch (SqliteException e) when (e.Message.Contains("no such table", StringComparison.Ordinal)) { }
        return values;
    }

    public static int Get(this IReadOnlyDictionary<string, int> store, string key) => store.GetValueOrDefault(key);

    public static string Describe(IReadOnlyDictionary<string, int> store) =>
        store.Count == 0 ? "an empty store" : "the store " + string.Join(", ", store.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}"));
}
