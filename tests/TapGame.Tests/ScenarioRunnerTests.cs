using System.Text.Json;
using TapGame.Desktop;
using TapGame.Desktop.Headless;

namespace TapGame.Tests;

public class ScenarioRunnerTests
{
    private static (int Code, string Output, string Errors) Run(string script, string? dataDirectory = null, string? settingsFile = null)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var options = new GameOptions { Headless = true, Script = "-", DataDirectory = dataDirectory, SettingsFile = settingsFile };
        var code = HeadlessHost.Run(options, new StringReader(script), output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Theory]
    [InlineData("wait", "wait needs one number of seconds, such as wait 1.5")]
    [InlineData("wait -1", "\"-1\" is not a number of seconds from 0 to 1000000, such as 2.5")]
    [InlineData("wait 1e3", "\"1e3\" is not a number of seconds from 0 to 1000000, such as 2.5")]
    [InlineData("wait 1 2", "wait needs one number of seconds, such as wait 1.5")]
    [InlineData("Wait 1", "unknown command \"Wait\" (commands: wait, until, press, call, type, expect, expect-log, state, log, restart, screenshot, net, ads)")]
    [InlineData("until Time within 5", "until needs a NAME and a VALUE, and may end with within S")]
    [InlineData("until Time 5 within soon", "\"soon\" is not a number of seconds from 0 to 1000000, such as 2.5")]
    [InlineData("press", "press needs an operation and, where its button has one, a whole-number CODE, such as press ButtonFunctions 4")]
    [InlineData("press ButtonFunctions four", "\"four\" is not a whole-number CODE for press")]
    [InlineData("press ButtonFunctions 99999999999", "\"99999999999\" is not a whole-number CODE for press")]
    [InlineData("call .Save 5", "\".Save\" is not Class.operation")]
    [InlineData("call UserData.Save 5 6", "call needs an operation (or Class.operation) and, where it takes one, a whole-number CODE, such as call UserData.Save 5")]
    [InlineData("type Interface.InputMoney.shown 5", "\"Interface.InputMoney.shown\" is not an input field: type needs Class.field")]
    [InlineData("type Prefs.Money 5", "\"Prefs.Money\" is not an input field: type needs Class.field")]
    [InlineData("expect UserData.Money", "expect needs a NAME and the VALUE it should have")]
    [InlineData("expect Money 5", "\"Money\" is not a NAME: use Class.field, Class.field[i], Prefs.KEY, Prefs.count, Scene.index, Time, Browser.last or Browser.count")]
    [InlineData("expect Clicker.LUM[x] shown", "\"Clicker.LUM[x]\": an element is named by a whole number in brackets, as Clicker.LUM[0]")]
    [InlineData("expect Clicker.LUM[0 shown", "\"Clicker.LUM[0\": an element is named by a whole number in brackets, as Clicker.LUM[0]")]
    [InlineData("expect Clicker.mainBlick.colour #FFFFFFFF", "\".colour\" is not a property of a NAME (known: .shown, .position, .scale, .rotation, .color, .value, .plays, .volume)")]
    [InlineData("expect Scene.name 0", "Scene has only .index")]
    [InlineData("expect Browser.first x", "Browser has only .last and .count")]
    [InlineData("expect-log", "expect-log needs the TEXT of a debug line")]
    [InlineData("screenshot", "screenshot needs a FILE to write the PNG to")]
    [InlineData("state all", "state takes nothing after it")]
    [InlineData("restart now", "restart takes nothing after it")]
    [InlineData("net sideways", "net takes up, down, hang or status CODE (an HTTP status from 100 to 599)")]
    [InlineData("net status 999", "net takes up, down, hang or status CODE (an HTTP status from 100 to 599)")]
    [InlineData("ads show maybe", "ads takes init ok|fail, load ok|fail, show completed|skipped|unknown|fail or banner ok|fail")]
    public void A_malformed_line_says_what_is_wrong(string line, string message)
    {
        Assert.False(ScenarioParser.TryParse(line, 7, out var command, out var error));
        Assert.Null(command);
        Assert.Equal(message, error);
    }

    [Fact]
    public void Lines_are_taken_apart_into_their_parts()
    {
        static ScenarioCommand Parse(string line)
        {
            Assert.True(ScenarioParser.TryParse(line, 1, out var command, out var error), error);
            return command!;
        }

        Assert.True(ScenarioParser.TryParse("   # a comment", 1, out var none, out _));
        Assert.Null(none);
        Assert.True(ScenarioParser.TryParse("", 1, out none, out _));
        Assert.Null(none);

        var until = Parse("until Interface.VisualBonusText +5 000$ within 2.5");
        Assert.Equal((ScenarioNameKind.Field, "Interface", "VisualBonusText", "+5 000$", 2.5), (until.Name!.Kind, until.Name.Class, until.Name.Field, until.Text, until.Seconds));
        Assert.Equal(ScenarioParser.DefaultWithinSeconds, Parse("until Scene.index 2").Seconds);

        var call = Parse("call UserData.Save 5");
        Assert.Equal(("UserData", "Save", (int?)5), (call.Class, call.Operation, call.Code));
        var press = Parse("press ButtonFunctions -3");
        Assert.Equal((null, "ButtonFunctions", (int?)-3), (press.Class, press.Operation, press.Code));

        var element = Parse("expect Clicker.animtextobj[7].position 0.5,-1,0").Name!;
        Assert.Equal(("animtextobj", (int?)7, "position"), (element.Field, element.Index, element.Property));
        Assert.Equal("Lang", Parse("expect Prefs.Lang 3").Name!.Field);
        Assert.Equal(ScenarioNameKind.PrefsCount, Parse("expect Prefs.count 3").Name!.Kind);
        Assert.Equal("", Parse("type Interface.InputMoney").Text);
    }

    [Theory]
    [InlineData("\n# setup\n\nexpect UserData.Money 5", "line 4: UserData.Money is 0, expected 5")]
    [InlineData("bogus", "line 1: unknown command \"bogus\" (commands: wait, until, press, call, type, expect, expect-log, state, log, restart, screenshot, net, ads)")]
    [InlineData("expect Interface.Nope 1", "line 1: Interface has no public field \"Nope\"")]
    [InlineData("expect Clicker.LUM[9] shown", "line 1: Clicker.LUM has 6 elements, so [9] is none of them")]
    [InlineData("expect Clicker.LUM shown", "line 1: Clicker.LUM is a list of 6: name one element, as Clicker.LUM[0]")]
    [InlineData("expect Interface.PolicyPanel.value 1", "line 1: Interface.PolicyPanel is a panel, and .value belongs to sliders")]
    [InlineData("expect Wallet.Money 1", "line 1: no controller \"Wallet\" in the scene (there are UserData, LanguageScript, Sounds, Shop, Clicker, InternetAccess, Ads, BannerAds, InterstitialAds, RewardedAds, Interface, Destroyer)")]
    [InlineData("until Scene.index 3 within 1", "line 1: Scene.index is still 0 after 1 s, expected 3")]
    [InlineData("expect-log nothing like it", "line 1: no debug line \"nothing like it\" since the last expect-log (written: Загрузка вознаград. Rewarded_Android)")]
    [InlineData("call Nothing", "line 1: no controller of the scene has a public operation \"Nothing\"")]
    [InlineData("call Start", "line 1: no controller of the scene has a public operation \"Start\"")]
    [InlineData("call Interface.WaitBeforeGame", "line 1: Interface.WaitBeforeGame is a timed task, not a button operation: call runs operations that return nothing")]
    [InlineData("call Interface.ButtonFunctions", "line 1: Interface.ButtonFunctions needs a whole-number CODE")]
    [InlineData("call Clicker.Click 1", "line 1: Clicker.Click takes no CODE")]
    [InlineData("type UserData.Money 5", "line 1: UserData.Money is a whole number, not an input field")]
    [InlineData("type Interface.InputMoney 123456789012345678901234567890123", "line 1: Interface.InputMoney takes at most 32 characters, not 33")]
    public void A_failing_line_is_reported_with_its_number_and_exits_1(string script, string message)
    {
        var (code, _, errors) = Run(script);
        Assert.Equal(1, code);
        Assert.Equal(message + Environment.NewLine, errors);
    }

    [Fact]
    public void An_operation_two_controllers_share_must_name_its_class()
    {
        var (code, _, errors) = Run("call ShowAd");
        Assert.Equal(1, code);
        Assert.Equal($"line 1: ShowAd is an operation of InterstitialAds and RewardedAds: say which, as InterstitialAds.ShowAd{Environment.NewLine}", errors);
    }

    [Fact]
    public void Values_compare_by_their_kind()
    {
        var (code, _, errors) = Run("""
            wait 3.0001
            expect Time 3.00009
            expect UserData.Reset false
            expect Interface.PolicyPanel shown
            expect Interface.PolicyPanel.shown true
            expect Interface.OkText OK
            expect Interface.PolicyPanel.scale 1,1,1
            expect Interface.PolicyPanel.rotation 0
            expect Sounds.MusicBg.plays 0
            expect Sounds.MusicBg.volume 0.6
            expect Browser.count 0
            type Interface.InputMoney two\nlines
            expect Interface.InputMoney two\nlines
            """);
        Assert.True(code == 0, errors);
    }

    [Fact]
    public void State_is_one_json_object_and_log_shows_each_line_once()
    {
        var (code, output, errors) = Run("wait 3\npress AcceptPolicy\nstate\nlog\nlog\nwait 0.1\nlog");
        Assert.True(code == 0, errors);
        var lines = output.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        using var state = JsonDocument.Parse(lines[0]);
        var root = state.RootElement;
        Assert.Equal(0, root.GetProperty("Scene").GetProperty("index").GetInt32());
        Assert.Equal(3, root.GetProperty("Time").GetDouble(), 6);
        Assert.Equal(["Lang", "Policy"], root.GetProperty("Prefs").EnumerateObject().Select(p => p.Name));
        Assert.Equal(1, root.GetProperty("UserData").GetProperty("Policy").GetInt32());
        Assert.Equal("hidden", root.GetProperty("Interface").GetProperty("PolicyPanel").GetString());
        Assert.Equal("V.3", root.GetProperty("UserData").GetProperty("VersionText").GetString());
        Assert.False(root.GetProperty("Interface").TryGetProperty("userData", out _));
        // Each debug line once, however often log is asked.
        Assert.Equal(lines.Length - 1, lines.Skip(1).Distinct().Count());
        Assert.Contains("Сохранение языка прошло успешно!", lines);
    }

    [Fact]
    public void A_restart_and_a_new_run_keep_the_store()
    {
        var directory = Directory.CreateTempSubdirectory("tapgame-test-").FullName;
        try
        {
            var first = Run("""
                wait 3
                press AcceptPolicy
                restart
                expect Time 0
                expect Prefs.Policy 1
                expect UserData.Policy 1
                wait 3
                expect Interface.ChooseLanguage shown
                """, directory);
            Assert.True(first.Code == 0, first.Errors);
            Assert.True(File.Exists(Path.Combine(directory, "preferences.db")));
            Assert.True(File.Exists(Path.Combine(directory, GameSetup.LogFileName)));

            var second = Run("expect Prefs.Policy 1\nstate", directory);
            Assert.True(second.Code == 0, second.Errors);
            Assert.Contains("\"Prefs\":{", second.Output);
            Assert.Contains("\"Policy\":1", second.Output);

            // Without --data-dir every run is a fresh install.
            var fresh = Run("expect Prefs.Policy 0\nexpect Prefs.count 0");
            Assert.True(fresh.Code == 0, fresh.Errors);
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    [Fact]
    public void A_broken_settings_file_is_one_line_and_exit_2()
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, """{ "windowWidth": "wide" }""");
            var (code, output, errors) = Run("wait 1", settingsFile: file);
            Assert.Equal(2, code);
            Assert.Equal("", output);
            Assert.Equal($"tapgame: {file}: $.windowWidth: must be a number, not text{Environment.NewLine}", errors);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_screenshot_is_a_png_file()
    {
        var file = Path.Combine(Path.GetTempPath(), $"tapgame-shot-{Guid.NewGuid():N}.png");
        try
        {
            var (code, _, errors) = Run($"wait 3\nscreenshot {file}");
            Assert.True(code == 0, errors);
            var head = File.ReadAllBytes(file).Take(4).ToArray();
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, head);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
