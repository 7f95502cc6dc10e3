/*
 * Feeds a headless game process its script through standard input, one level a round, and disturbs
 * its data directory from the middle round on. Start launches both the game and the rival copy,
 * StoredLevel reads the level back from the database file, and RunSecondCopy runs the rival to its
 * end while the first game is still open. The input has to be closed before the wait for exit,
 * since its end is the end of the script. The verdict then rests on the exit code, the stored
 * level and the log lines that name the store.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using TapGame.Desktop;
using TapGame.Platform.Services;

namespace TapGame.Tests.Reliability;

/// <summary>
/// The real program saving in a loop while someone meddles with its data directory: files beside the store
/// truncated, the store deleted or swapped for another, a second copy started on it. The game plays on to the end of
/// its script, and the store then holds every save it made.
/// </summary>
[Trait(TestCost.Category, TestCost.Fault)]
[Trait(TestCost.Category, TestCost.Slow)]
public sealed class RunningStoreTests : IDisposable
{
    /// <summary>
    /// Each round earns one level, so this is also the level expected in the store at the end. With
    /// 300, the store is checked at round 100 and the attack starts at round 150.
    /// </summary>
    private const int Rounds = 300;

    private readonly StoredFile _file = new("running");

    public void Dispose() => _file.Dispose();

    public enum Attack { TruncateNeighbours, DeleteStore, ReplaceStore, SecondCopy }

    [Theory]
    [InlineData(Attack.TruncateNeighbours)]
    [InlineData(Attack.DeleteStore)]
    [InlineData(Attack.ReplaceStore)]
    [InlineData(Attack.SecondCopy)]
    public async Task The_game_plays_on_and_stores_every_save(Attack attack)
    {
        using var game = Start(_file.Folder, "-");
        var input = game.StandardInput;
        foreach (var line in new[] { "net down", "wait 3", "call Interface.AcceptPolicy", "call Interface.ChooseLangInStart 3",
                     "call Interface.AcceptLang", "call Interface.ChoiseGameFunc 1", "wait 3.1" })
            input.WriteLine(line);
        // Reading starts now and is awaited only after the exit, so a full error pipe cannot block
        // the game.
        var errors = game.StandardError.ReadToEndAsync();
        var older = Path.Combine(_file.Folder, "older.db");
        string? secondCopy = null;
        for (var round = 1; round <= Rounds; round++)
        {
            // A million and one earned, the million spent on a resource, saved: one level a round.
            try
            {
                input.WriteLine("type Interface.InputMoney 1000001");
                input.WriteLine("call Interface.DevelButton 2");
                input.WriteLine("call Shop.BuyResourse");
                input.WriteLine("wait 0.017");
                input.Flush();
            }
            // The game died under the attack: its exit code below says how.
            catch (IOException) { break; }
            if (round == Rounds / 3)
            {
                // Waiting here makes sure the attack meets a store already in use, and that the
                // copy taken next holds at least one level.
                WaitUntil(() => StoredLevel() > 0, "the game stored nothing");
                if (attack == Attack.ReplaceStore) File.Copy(_file.Path, older);
            }
            // Truncation repeats every round from here to the last; the other attacks carry a
            // guard for the middle round, and later rounds match no case.
            if (round < Rounds / 2) continue;
            switch (attack)
            {
                case Attack.TruncateNeighbours:
                    // The dash in the pattern leaves the database itself out. A file may vanish
                    // between the listing and the opening, which the catch lets pass.
                    foreach (var file in Directory.GetFiles(_file.Folder, SqlitePreferences.FileName + "-*"))
                        try { new FileStream(file, FileMode.Truncate, FileAccess.Write, FileShare.ReadWrite).Dispose(); }
                        catch (IOException) { }
                    Thread.Sleep(2);
                    break;
                case Attack.DeleteStore when round == Rounds / 2:
                    File.Delete(_file.Path);
                    break;
                case Attack.ReplaceStore when round == Rounds / 2:
                    File.Move(older, _file.Path, overwrite: true);
                    break;
                case Attack.SecondCopy when round == Rounds / 2:
                    secondCopy = RunSecondCopy();
                    break;
            }
        }
        // Closing can fail when the game has already died; the exit code check below reports that
        // case.
        try { input.Close(); }
        catch (IOException) { }
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not finish its script");
        Assert.True(game.ExitCode == 0, $"the game ended with {game.ExitCode}: {await errors}");
        Assert.Equal(Rounds, StoredLevel());

        var log = File.ReadAllLines(Path.Combine(_file.Folder, GameSetup.LogFileName));
        var storeLines = log.Where(l => l.Contains(_file.Path, StringComparison.Ordinal)).ToArray();
        switch (attack)
        {
            case Attack.DeleteStore or Attack.ReplaceStore:
                Assert.Contains("was deleted or replaced while the game ran", Assert.Single(storeLines));
                break;
            case Attack.SecondCopy:
                Assert.StartsWith($"tapgame: the data directory {_file.Folder} is in use by another copy of the game", secondCopy);
                Assert.Empty(storeLines);
                break;
            default:
                Assert.Empty(storeLines);
                break;
        }
        if (attack == Attack.ReplaceStore)
            Assert.Single(Directory.GetFiles(_file.Folder, SqlitePreferences.FileName + ".replaced-*"));
    }

    /// <summary>The second copy's standard error; it must give up at once, with its own exit code.</summary>
    private string RunSecondCopy()
    {
        // A copy that was wrongly let in would finish this short script and fail on its exit code
        // instead of hanging the test.
        var script = Path.Combine(_file.Folder, "second.txt");
        File.WriteAllText(script, "net down\nwait 3\n");
        using var second = Start(_file.Folder, script);
        second.StandardInput.Close();
        var errors = second.StandardError.ReadToEnd();
        Assert.True(second.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Equal(ExitCodes.DataDirectoryInUse, second.ExitCode);
        return errors.Trim();
    }

    private static Process Start(string dataDir, string script)
    {
        var process = Process.Start(TestedProgram.StartInfo(["--headless", "--script", script, "--data-dir", dataDir]))!;
        // The output is thrown away but must be read, or a full pipe would stop the game.
        process.OutputDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        return process;
    }

    private long StoredLevel()
    {
        // A missing key or a database error counts as level 0, so the polling goes on and the
        // final comparison fails with a number.
        try { return StoredFile.Read(_file.Path).GetValueOrDefault("BrawlLevel"); }
        catch (SqliteException) { return 0; }
    }

    private static void WaitUntil(Func<bool> condition, string failure) =>
        Assert.True(SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(60)), failure);
}
