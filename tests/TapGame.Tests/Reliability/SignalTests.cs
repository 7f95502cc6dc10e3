using System.Diagnostics;
using System.Runtime.InteropServices;

namespace TapGame.Tests.Reliability;

/// <summary>A stop from outside ends a headless run as it ends the window: the game quits with its save, exit 0.</summary>
[Trait(TestCost.Category, TestCost.Fault)]
[Trait(TestCost.Category, TestCost.Slow)]
public class SignalTests
{
    [Theory]
    [InlineData(2, "SIGINT")]
    [InlineData(15, "SIGTERM")]
    [InlineData(1, "SIGHUP")]
    public async Task A_signal_stops_the_script_at_its_line_and_the_game_quits_with_its_save(int signal, string name)
    {
        var dir = Directory.CreateTempSubdirectory("tapgame-signal-").FullName;
        var script = Path.Combine(dir, "script.txt");
        var data = Path.Combine(dir, "data");
        try
        {
            // Seven taps, which no save of the play itself stores, then a wait far longer than the test.
            File.WriteAllLines(script, ["net down", "wait 3", "call Interface.AcceptPolicy", "call Interface.ChooseLangInStart 3",
                "call Interface.AcceptLang", "call Interface.ChoiseGameFunc 1", "wait 3.1", "repeat 7 call Click", "wait 1000000",
                "expect Time 0"]);
            using var game = Process.Start(TestedProgram.StartInfo(["--headless", "--script", script, "--data-dir", data]))!;
            var errors = game.StandardError.ReadToEndAsync();
            _ = game.StandardOutput.ReadToEndAsync();
            var store = Path.Combine(data, "preferences.db");
            Assert.True(SpinWait.SpinUntil(() => File.Exists(store), TimeSpan.FromSeconds(60)), "the game never opened its store");
            // Well into the long wait by now: the lines before it take a fraction of a second.
            Thread.Sleep(1500);
            Assert.Equal(0, Kill(game.Id, signal));
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), $"{name}: the program went on");
            Assert.Equal((0, $"line 9: {name} was heard; the game quit with its save and the script stops here"),
                (game.ExitCode, (await errors).TrimEnd()));
            Assert.False(File.Exists(store + "-journal"));
            Assert.Equal(7, StoredFile.ReadChecked(store)["BrawlMoney"]);
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
