/*
 * Builds random lines from a fixed vocabulary and stray characters, with fixed seeds so that the
 * same lines come back on the next run. RandomLine serves both tests. The first gives each line to
 * ScenarioParser.TryParse alone; the second uses the parser as a filter, collects accepted lines
 * into scripts and runs them in this process through HeadlessHost.Run. Every run gets its own data
 * directory under one temporary folder, which is removed at the end.
 */
using System.Text;
using TapGame.Desktop;
using TapGame.Desktop.Headless;

namespace TapGame.Tests.Reliability;

/// <summary>Random scenario lines, through the parser and then through the whole runner against the game.</summary>
[Trait(TestCost.Category, TestCost.Fault)]
[Trait(TestCost.Category, TestCost.Slow)]
public sealed class ScenarioFuzzTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// Real commands and targets let some lines parse and reach the game, while lone quotes,
    /// out-of-range numbers and foreign digits probe the refusals.
    /// </summary>
    private static readonly string[] Words =
    [
        "wait", "until", "press", "call", "type", "expect", "expect-log", "state", "log", "restart", "screenshot", "net", "ads",
        "set", "expect-no-log", "expect-log-count", "store", "repeat", "later", "never", "report", "click", "banner", "Rewarded_Android",
        "http://127.0.0.1:9/", "Clicker.clicktxt", "UserData.Reset", "Interface.URL", "Clicker.mainBlick.active", "\"", "\"\"", "\\\"", "\" a \"",
        "Interface.ButtonFunctions", "ButtonFunctions", "Click", "Clicker.Click", "UserData.Save", "UserData.Money", "Prefs.BrawlMoney",
        "Prefs.count", "Scene.index", "Time", "Browser.last", "Clicker.LUM[3]", "Clicker.LUM[-1]", "Clicker.LUM[99]", "Clicker.mainBlick.color",
        "Sounds.MusicBg.plays", "Interface.InputMoney", "Shop.BuyLevelUp", "DevelButton", "ChoiseGameFunc", "RewardedAds.DetectButton",
        "up", "down", "hang", "status", "ok", "fail", "completed", "skipped", "within", "shown", "hidden", "true", "false",
        "0", "1", "3", "5", "38", "-1", "2147483647", "-2147483648", "99999999999", "0.5", "1e9", "NaN", "∞", "٣", "#FFFFFFFF",
        "\\n", "", " ", "\t", "[", "]", ".", "..", "Class.", ".field", "Ваш", "好的", "\u0000", "'; DROP TABLE prefs; --",
    ];

    private static string RandomLine(Random random)
    {
        var b = new StringBuilder();
        // The count is drawn once, from 0 to 5, so empty lines occur too.
        for (int i = 0, n = random.Next(0, 6); i < n; i++)
        {
            if (i > 0) b.Append(random.Next(8) == 0 ? "  " : " ");
            // About one piece in ten is a single character below U+3000, which can be a control
            // character or a line break.
            b.Append(random.Next(10) == 0 ? (char)random.Next(0, 0x3000) : Words[random.Next(Words.Length)]);
        }
        return b.ToString();
    }

    [Fact]
    public void Random_lines_are_parsed_or_refused_and_never_throw()
    {
        var random = new Random(31337);
        var refused = 0;
        for (var i = 0; i < 100_000; i++)
        {
            var line = RandomLine(random);
            var ok = ScenarioParser.TryParse(line, i + 1, out var command, out var error);
            // A refusal needs a reason and no command. Accepted lines are not checked further, and
            // an exception from the parser fails the test by itself.
            if (!ok) { refused++; Assert.False(string.IsNullOrEmpty(error), line); Assert.Null(command); }
        }
        output.WriteLine($"100000 random scenario lines: {refused} refused with a reason, none threw");
    }

    [Fact]
    public void Random_scripts_against_the_game_end_with_a_line_number_never_a_fault_of_the_game()
    {
        var random = new Random(2718);
        var dir = Directory.CreateTempSubdirectory("tapgame-fuzz-").FullName;
        var shots = Directory.CreateDirectory(Path.Combine(dir, "shots")).FullName;
        try
        {
            var failures = 0;
            for (var run = 0; run < 60; run++)
            {
                // Every script opens the same way, so the random lines meet a game already past
                // its policy and language screens.
                var script = new StringBuilder("net up\nwait 3\npress AcceptPolicy\npress ChooseLangInStart 3\npress AcceptLang\npress ChoiseGameFunc 1\nwait 3.1\n");
                // The counter moves only when a line is appended, so each script gets exactly 40
                // random lines however many are rejected.
                for (var i = 0; i < 40;)
                {
                    // Lines the parser takes, so the game itself meets them; an expectation would only end the run.
                    var line = RandomLine(random);
                    if (!ScenarioParser.TryParse(line, 1, out var command, out _) || command is null) continue;
                    if (command is ScenarioCommand.Expect or ScenarioCommand.ExpectLog or ScenarioCommand.ExpectNoLog or ScenarioCommand.ExpectLogCount) continue;
                    // The replacements below look only at the outer command, so a repeat wrapping
                    // one of these has to be dropped whole. A plain restart still gets through.
                    if (command is ScenarioCommand.Repeat { Command: ScenarioCommand.Screenshot or ScenarioCommand.Wait or ScenarioCommand.Until or ScenarioCommand.Restart }) continue;
                    // Real screenshots would only fill the disk; long waits only cost time.
                    if (command is ScenarioCommand.Screenshot) line = $"screenshot {shots}/{run}.png";
                    if (command is ScenarioCommand.Wait or ScenarioCommand.Until) line = "wait 0.1";
                    script.Append(line).Append('\n');
                    i++;
                }
                var errors = new StringWriter();
                // A separate directory for each run keeps the saves of one script from changing
                // how the next one starts.
                var options = new GameOptions { Headless = true, Script = "-", DataDirectory = Path.Combine(dir, run.ToString()) };
                var code = HeadlessHost.Run(options, new StringReader(script.ToString()), TextWriter.Null, errors);
                var said = errors.ToString();
                Assert.DoesNotContain("the game threw", said);
                // A script may stop with a non-zero code as long as the error text opens with its
                // line; such runs are only counted.
                Assert.True(code == 0 || said.StartsWith("line ", StringComparison.Ordinal), said);
                if (code != 0) failures++;
            }
            output.WriteLine($"60 random scripts against the game: {failures} stopped at a line they got wrong, none at a fault of the game");
        }
        finally
        {
            // Pooled connections can keep database files open after a run, which could make
            // deleting the folder fail.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
    }
}
