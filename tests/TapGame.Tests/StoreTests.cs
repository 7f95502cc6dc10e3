using Microsoft.Data.Sqlite;
using TapGame.Platform.Services;

namespace TapGame.Tests;

public class StoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tapgame-store-").FullName;
    private string DbPath => Path.Combine(_dir, SqlitePreferences.FileName);

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, recursive: true);
    }

    private static Dictionary<string, long> ReadBack(string path)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM prefs";
        using var r = cmd.ExecuteReader();
        var d = new Dictionary<string, long>();
        while (r.Read()) d[r.GetString(0)] = r.GetInt64(1);
        return d;
    }

    [Fact]
    public void Writes_reach_the_file_only_at_the_commit_and_all_together()
    {
        using var store = new SqlitePreferences(DbPath, new NullDebugLog());
        store.SetInt("a", 1);
        store.SetInt("b", -2);
        Assert.Equal(1, store.GetInt("a"));
        Assert.Empty(ReadBack(DbPath));
        store.Commit();
        Assert.Equal(new Dictionary<string, long> { ["a"] = 1, ["b"] = -2 }, ReadBack(DbPath));
        store.DeleteAll();
        store.SetInt("c", int.MaxValue);
        store.Commit();
        Assert.Equal(new Dictionary<string, long> { ["c"] = int.MaxValue }, ReadBack(DbPath));
        Assert.Equal(0, store.GetInt("a"));
    }

    [Fact]
    public void Keys_are_values_never_sql()
    {
        const string hostile = "x'); DROP TABLE prefs; --";
        using (var store = new SqlitePreferences(DbPath, new NullDebugLog()))
        {
            store.SetInt(hostile, 7);
            store.SetInt("Sounds", 2);
            store.Commit();
        }
        using var again = new SqlitePreferences(DbPath, new NullDebugLog());
        Assert.Equal((7, 2, 2), (again.GetInt(hostile), again.GetInt("Sounds"), again.Count));
    }

    [Fact]
    public void A_damaged_file_is_kept_aside_and_the_game_starts_fresh_with_one_line()
    {
        File.WriteAllBytes(DbPath, Enumerable.Range(0, 4096).Select(i => (byte)(i * 37)).ToArray());
        var log = new DebugLog(Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance) { KeepLines = true };
        using var store = new SqlitePreferences(DbPath, log);
        store.SetInt("Lang", 3);
        store.Commit();
        Assert.Single(log.Lines);
        Assert.Single(Directory.GetFiles(_dir, "*.damaged-*"));
        Assert.Equal(3, ReadBack(DbPath)["Lang"]);
    }

    [Fact]
    public void Progress_survives_a_restart_of_the_game_on_the_same_file()
    {
        using (var store = new SqlitePreferences(DbPath, new NullDebugLog()))
        {
            var g = new TestGame(store);
            g.PlayFirstRun(game: 4);
            for (var i = 0; i < 7; i++) g.Press("Click");
            g.Runtime.Quit();
        }
        using var reopened = new SqlitePreferences(DbPath, new NullDebugLog());
        var again = new TestGame(reopened);
        again.Wait(1.0 / 60);
        Assert.Equal((3, 7), (again.Scene.BuildIndex, again.Record.Money));
        again.Wait(3.1);
        Assert.True(again.Ui.MainGamePanel.ActiveInHierarchy);
        Assert.Equal("7$", again.Get<Clicker>().MoneyInGame.Text);
    }
}
