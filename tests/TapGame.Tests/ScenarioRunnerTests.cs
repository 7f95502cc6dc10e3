/*
 * Runs scenario scripts, the line-by-line commands that drive a headless game, and checks both how
 * a line is parsed and what it does to the game. Parser tests call ScenarioParser.TryParse
 * directly; the others go through Run, which feeds a script to HeadlessHost and hands back the
 * exit code, output and errors. The tests expect code 0 when the script holds, 1 when a line fails
 * and 2 when the settings are refused. Tests that need a game under way put ToTheGame before their
 * own lines, so its length and duration enter into the line numbers and times they expect.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using TapGame.Desktop;
using TapGame.Desktop.Headless;
using TapGame.Platform.Contracts;
using TapGame.Platform.Doubles;
using TapGame.Platform.Services;

namespace TapGame.Tests;

[Trait(TestCost.Category, TestCost.Fault)]
public class ScenarioRunnerTests
{
    /// <summary>
    /// Plays a script through the same host entry point with in-memory readers and writers, so no
    /// process is started. Script is "-" and the text comes from the StringReader. With
    /// dataDirectory left null the game starts with an empty store; pass a directory to carry the
    /// store from one call to the next.
    /// </summary>
    private static (int Code, string Output, string Errors) Run(string script, string? dataDirectory = null, string? settingsFile = null)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var options = new GameOptions { Headless = true, Script = "-", DataDirectory = dataDirectory, SettingsFile = settingsFile };
        var code = HeadlessHost.Run(options, new StringReader(script), output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// The usage texts are constants because InlineData accepts only compile-time values. They are
    /// compared whole, so a change of wording in the parser must be repeated here.
    /// </summary>
    private const string NetUsage = "net takes up, down, hang or status CODE (an HTTP status from 100 to 599), after an ADDRESS (its number in probeAddresses from 1, or the address) or for all";
    private const string AdsUsage = "ads takes init ok|fail|never, init later S, load ok|fail, show completed|skipped|unknown|fail, banner ok|fail|click|hidden, report PLACEMENT completed|skipped|unknown or click";

    /// <summary>
    /// Each row is a line that must be refused before any game exists, so the messages speak only
    /// of form: a missing part, a number outside its range, an unknown word. The ranges are tried
    /// just past their ends, as with 1000001 rounds or 2147483648 for a store value. Faults that
    /// need the scene or the settings to be seen, such as an unknown field, belong to the runner's
    /// test further down.
    /// </summary>
    [Theory]
    [InlineData("wait", "wait needs one number of seconds, such as wait 1.5")]
    [InlineData("wait -1", "\"-1\" is not a number of seconds from 0 to 1000000, such as 2.5")]
    [InlineData("wait 1e3", "\"1e3\" is not a number of seconds from 0 to 1000000, such as 2.5")]
    [InlineData("wait 1 2", "wait needs one number of seconds, such as wait 1.5")]
    [InlineData("\0wait 1", "a control character (U+0000) at column 1; a script is plain text")]
    [InlineData("wait 1\0", "a control character (U+0000) at column 7; a script is plain text")]
    [InlineData("expect UserData.Money \"1\u001b[2J\"", "a control character (U+001B) at column 25; a script is plain text")]
    [InlineData("Wait 1", "unknown command \"Wait\" (commands: wait, until, press, call, type, set, expect, expect-log, expect-no-log, expect-log-count, state, log, restart, screenshot, screen, store, net, ads, repeat)")]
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
    [InlineData("expect Clicker.mainBlick.colour #FFFFFFFF", "\".colour\" is not a property of a NAME (known: .shown, .active, .position, .scale, .rotation, .color, .value, .plays, .volume)")]
    [InlineData("expect Scene.name 0", "Scene has only .index")]
    [InlineData("expect Browser.first x", "Browser has only .last and .count")]
    [InlineData("expect-log", "expect-log needs the TEXT of a debug line")]
    [InlineData("screenshot", "screenshot needs a FILE to write the PNG to")]
    [InlineData("screen 1024", ScreenUsage)]
    [InlineData("screen 50x600", ScreenUsage)]
    [InlineData("screen 1024x-600", ScreenUsage)]
    [InlineData("state all", "state takes nothing after it")]
    [InlineData("restart now", "restart takes nothing after it")]
    [InlineData("net sideways", NetUsage)]
    [InlineData("net status 999", NetUsage)]
    [InlineData("net 2", NetUsage)]
    [InlineData("net http://127.0.0.1/ sideways", NetUsage)]
    [InlineData("ads show maybe", AdsUsage)]
    [InlineData("ads init later soon", AdsUsage)]
    [InlineData("ads report Rewarded_Android", AdsUsage)]
    [InlineData("ads banner wave", AdsUsage)]
    [InlineData("expect Shop.levelTxt \"LvL. ", "\"\"LvL.\" opens a quote it does not close; end the VALUE with \"")]
    [InlineData("expect Shop.levelTxt \"LvL.\" x", "\"x\" follows the closing quote of a VALUE; put it inside the quotes")]
    [InlineData("until Time \"1\" soon", "until needs a NAME and a VALUE, and may end with within S")]
    [InlineData("expect-no-log", "expect-no-log needs the TEXT of a debug line")]
    [InlineData("expect-log-count Интернет есть", "\"есть\" is not a whole number of lines; expect-log-count needs the TEXT of a debug line and how many times it was written, such as expect-log-count Интернет есть 1")]
    [InlineData("expect-log-count 2", "expect-log-count needs the TEXT of a debug line and how many times it was written, such as expect-log-count Интернет есть 1")]
    [InlineData("store Money", "store needs a KEY and a whole number from -2147483648 to 2147483647, such as store ChoiseGame 7")]
    [InlineData("store Money 2147483648", "\"2147483648\" is not a whole number for the store; store needs a KEY and a whole number from -2147483648 to 2147483647, such as store ChoiseGame 7")]
    [InlineData("store Money 1", "\"Money\" is not a key the game stores; the keys are BrawlClick, BrawlLevel, BrawlMoney, BrawlPassClick, BrawlPrice, BrawlRes, ChoiseGame, FiveStar, FreeFireClick, FreeFireLevel, FreeFireMoney, FreeFirePassClick, FreeFirePrice, FreeFireRes, Lang, Music, PUBGClick, PUBGLevel, PUBGMoney, PUBGPassClick, PUBGPrice, PUBGRes, Policy, Sounds, StandOffClick, StandOffLevel, StandOffMoney, StandOffPassClick, StandOffPrice, StandOffRes, price")]
    [InlineData("set UserData.Reset", "set needs a field, as Class.field, and the VALUE to give it, such as set UserData.Reset 1")]
    [InlineData("set Clicker.LUM[0] shown", "\"Clicker.LUM[0]\" is not a field of a controller: set needs Class.field")]
    [InlineData("set Prefs.Money 1", "\"Prefs.Money\" is not a field of a controller: set needs Class.field")]
    [InlineData("repeat 0 call Click", "\"0\" is not a number of rounds; repeat needs a number of rounds from 1 to 1000000 and a COMMAND, such as repeat 50 call Click")]
    [InlineData("repeat 1000001 call Click", "\"1000001\" is not a number of rounds; repeat needs a number of rounds from 1 to 1000000 and a COMMAND, such as repeat 50 call Click")]
    [InlineData("repeat 5", "repeat needs a number of rounds from 1 to 1000000 and a COMMAND, such as repeat 50 call Click")]
    [InlineData("repeat 5 # nothing", "repeat needs a number of rounds from 1 to 1000000 and a COMMAND, such as repeat 50 call Click")]
    [InlineData("repeat 5 repeat 5 call Click", "repeat repeats one command, not another repeat")]
    [InlineData("repeat 5 wait soon", "\"soon\" is not a number of seconds from 0 to 1000000, such as 2.5")]
    public void A_malformed_line_says_what_is_wrong(string line, string message)
    {
        // The 7 is the line number given to the parser, yet no expected message holds it: the
        // parser reports the bare problem, and the "line N: " in front appears only when a whole
        // script is run.
        Assert.False(ScenarioParser.TryParse(line, 7, out var command, out var error));
        Assert.Null(command);
        Assert.Equal(message, error);
    }

    [Fact]
    public void Lines_are_taken_apart_into_their_parts()
    {
        // Passing error as the assertion's message makes a refused line show the parser's own
        // reason in the test report.
        static ScenarioCommand Parse(string line)
        {
            Assert.True(ScenarioParser.TryParse(line, 1, out var command, out var error), error);
            return command!;
        }

        // A comment or an empty line is a success with a null command, a third outcome beside a
        // command and an error. A caller must therefore test for null even when TryParse returns
        // true.
        Assert.True(ScenarioParser.TryParse("   # a comment", 1, out var none, out _));
        Assert.Null(none);
        Assert.True(ScenarioParser.TryParse("", 1, out none, out _));
        Assert.Null(none);

        // The value may hold spaces, so only a closing "within S" is cut off: here "+5 000$" stays
        // whole and 2.5 becomes the limit. Without that ending the limit is DefaultWithinSeconds.
        var until = Assert.IsType<ScenarioCommand.Until>(Parse("until Interface.VisualBonusText +5 000$ within 2.5"));
        Assert.Equal((ScenarioNameKind.Field, "Interface", "VisualBonusText", "+5 000$", 2.5), (until.Name.Kind, until.Name.Class, until.Name.Field, until.Value, until.Within));
        Assert.Equal(ScenarioParser.DefaultWithinSeconds, Assert.IsType<ScenarioCommand.Until>(Parse("until Scene.index 2")).Within);

        // These comparisons use the commands' value equality, which takes in the line number too;
        // the leading 1 must match the number that Parse passes.
        Assert.Equal(new ScenarioCommand.CallOperation(1, "UserData", "Save", 5), Parse("call UserData.Save 5"));
        Assert.Equal(new ScenarioCommand.Press(1, "ButtonFunctions", -3), Parse("press ButtonFunctions -3"));

        // Gives the parsed NAME of an expect line, so the parts of a name can be checked apart
        // from its value.
        ScenarioName Named(string line) => Assert.IsType<ScenarioCommand.Expect>(Parse(line)).Name;
        var element = Named("expect Clicker.animtextobj[7].position 0.5,-1,0");
        Assert.Equal(("animtextobj", (int?)7, "position"), (element.Field, element.Index, element.Property));
        Assert.Equal("Lang", Named("expect Prefs.Lang 3").Field);
        Assert.Equal(ScenarioNameKind.PrefsCount, Named("expect Prefs.count 3").Kind);
        // Unlike expect, type may stand without a value; the text is then empty, which is how a
        // script clears a field.
        Assert.Equal("", Assert.IsType<ScenarioCommand.TypeText>(Parse("type Interface.InputMoney")).Text);

        // net and ads lines are taken apart into what they set, once.
        Assert.Equal(new ScenarioCommand.Net(1, "2", ScriptedWebRequests.State.Status, 503), Parse("net 2 status 503"));
        // The address stays as written, "2" or null for all, because the parser does not know the
        // settings; the runner looks it up later. The status is filled in even where it plays no
        // part, so hang carries 200 and equality needs that number.
        Assert.Equal(new ScenarioCommand.Net(1, null, ScriptedWebRequests.State.Hang, 200), Parse("net hang"));
        Assert.Equal(new ScenarioCommand.AdsAnswer.InitAfter(1, 2.5), Parse("ads init later 2.5"));
        // "never" is the same command as "later S" with an endless delay, so it needs no case of
        // its own.
        Assert.Equal(new ScenarioCommand.AdsAnswer.InitAfter(1, double.PositiveInfinity), Parse("ads init never"));
        Assert.Equal(new ScenarioCommand.AdsAnswer.Banner(1, SimulatedAdService.Answer.Fail), Parse("ads banner fail"));
        // A null state stands for a show that fails, as opposed to one that ends completed,
        // skipped or unknown.
        Assert.Equal(new ScenarioCommand.AdsAnswer.Show(1, null), Parse("ads show fail"));
        Assert.Equal(new ScenarioCommand.AdsEvent(1, AdEvent.BannerHidden), Parse("ads banner hidden"));
        Assert.Equal(new ScenarioCommand.AdsReport(1, "Rewarded_Android", ShowCompletionState.Skipped), Parse("ads report Rewarded_Android skipped"));
    }

    /// <summary>
    /// Each row parses but fails against the running game or its settings. The first row shows that
    /// blank and comment lines are counted: the failing expect stands fourth. The last row shows a
    /// repeat that fails midway: round 1 accepts the policy and takes its button off screen, so
    /// round 2 fails, and both the line and the round are named.
    /// </summary>
    [Theory]
    [InlineData("\n# setup\n\nexpect UserData.Money 5", "line 4: UserData.Money is 0, expected 5")]
    [InlineData("bogus", "line 1: unknown command \"bogus\" (commands: wait, until, press, call, type, set, expect, expect-log, expect-no-log, expect-log-count, state, log, restart, screenshot, screen, store, net, ads, repeat)")]
    [InlineData("expect Interface.Nope 1", "line 1: Interface has no public field \"Nope\"")]
    [InlineData("expect Clicker.LUM[9] shown", "line 1: Clicker.LUM has 6 elements, so [9] is none of them")]
    [InlineData("expect Clicker.LUM shown", "line 1: Clicker.LUM is a list of 6: name one element, as Clicker.LUM[0]")]
    [InlineData("expect Interface.PolicyPanel.value 1", "line 1: Interface.PolicyPanel is a panel, and .value belongs to sliders")]
    [InlineData("expect Wallet.Money 1", "line 1: no controller \"Wallet\" in the scene (there are UserData, LanguageScript, Sounds, Shop, Clicker, InternetAccess, Ads, BannerAds, InterstitialAds, RewardedAds, Interface, Destroyer, StatisticsPanel, VolumeControls, HelpPanel, AchievementsPanel, AtAGlance, BackupPanel, ComfortControls)")]
    [InlineData("until Scene.index 3 within 1", "line 1: Scene.index is still 0 after 1 s, expected 3")]
    [InlineData("expect-log nothing like it", "line 1: no debug line \"nothing like it\" since the start (written: Загрузка вознаград. Rewarded_Android)")]
    [InlineData("call Nothing", "line 1: no controller of the scene has a public operation \"Nothing\"")]
    [InlineData("call Start", "line 1: no controller of the scene has a public operation \"Start\"")]
    [InlineData("call Interface.WaitBeforeGame", "line 1: Interface.WaitBeforeGame is a timed task, not a button operation: call runs operations that return nothing")]
    [InlineData("call Interface.ButtonFunctions", "line 1: Interface.ButtonFunctions needs a whole-number CODE")]
    [InlineData("call Clicker.Click 1", "line 1: Clicker.Click takes no CODE")]
    [InlineData("type UserData.Money 5", "line 1: UserData.Money is a whole number, not an input field")]
    [InlineData("type Interface.InputMoney 123456789012345678901234567890123", "line 1: Interface.InputMoney takes at most 32 characters, not 33")]
    [InlineData("expect Interface.YourLangText \"x \"", "line 1: Interface.YourLangText is \"\", expected \"x \"")]
    [InlineData("set Interface.PolicyPanel shown", "line 1: Interface.PolicyPanel is a panel: set changes only whole numbers, decimals, true/false and texts")]
    [InlineData("set UserData.Money lots", "line 1: \"lots\" is not a whole number, as UserData.Money needs")]
    [InlineData("set UserData.Reset maybe", "line 1: \"maybe\" is not true or false, as UserData.Reset needs")]
    [InlineData("set UserData.Nope 1", "line 1: UserData has no public field \"Nope\"")]
    [InlineData("net 4 up", "line 1: there is no probe address 4: the settings have 3 (1 to 3)")]
    [InlineData("net http://typo.example/ down", "line 1: \"http://typo.example/\" is none of the probe addresses of the settings; give its number (1 to 3) or the address as they spell it")]
    [InlineData("ads click", "line 1: no ad is on screen to click")]
    [InlineData("ads banner click", "line 1: no banner is shown to click")]
    [InlineData("ads banner hidden", "line 1: no banner is shown to hide")]
    [InlineData("wait 3\nrepeat 3 press AcceptPolicy", "line 2: round 2 of 3: the button AcceptPolicyButton for AcceptPolicy is not on screen")]
    public void A_failing_line_is_reported_with_its_number_and_exits_1(string script, string message)
    {
        var (code, _, errors) = Run(script);
        Assert.Equal(1, code);
        // Equality with one message and one line end also proves that the run reports only the
        // failing line and adds nothing after it.
        Assert.Equal(message + Environment.NewLine, errors);
    }

    [Fact]
    public void An_operation_two_controllers_share_must_name_its_class()
    {
        // Both InterstitialAds and RewardedAds have ShowAd, so the bare name is refused instead of
        // going to whichever controller comes first.
        var (code, _, errors) = Run("call ShowAd");
        Assert.Equal(1, code);
        Assert.Equal($"line 1: ShowAd is an operation of InterstitialAds and RewardedAds: say which, as InterstitialAds.ShowAd{Environment.NewLine}", errors);
    }

    [Fact]
    public void Values_compare_by_their_kind()
    {
        // One script walks through the kinds of value. Decimals need only be close: 3.0001 passes
        // for 3.00009, a gap of 0.00001. True and false may be set as 1. Inside the raw string \n
        // is a backslash and an n, which the script language itself turns into a line break.
        // Quotes keep spaces at the ends, as in "  ". mainBlick is hidden while its .active is
        // true, so the two must not be treated as one property.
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
            expect Interface.YourLangText ""
            type Interface.InputMoney " say \"hi\" "
            expect Interface.InputMoney " say \"hi\" "
            set Interface.URL "  "
            expect Interface.URL "  "
            set UserData.Reset 1
            expect UserData.Reset true
            set Clicker.RotateSpeed -2.5
            expect Clicker.RotateSpeed -2.5
            set UserData.Money -7
            expect UserData.Money -7
            expect Clicker.mainBlick hidden
            expect Clicker.mainBlick.active true
            expect Interface.PolicyPanel.active true
            """);
        // The errors go into the assertion's message so that a failure names the script line at
        // fault; a bare comparison of codes would only say that 1 is not 0.
        Assert.True(code == 0, errors);
    }

    /// <summary>
    /// Six lines and 3.3 seconds: past the policy and the choice of language. The leading "net up"
    /// makes the probes answer from the script and not from the network. The empty last line ends
    /// the text with a line break, so whatever is joined on starts a line of its own.
    /// </summary>
    private const string ToTheLanguageChosen = """
        net up
        wait 3
        press AcceptPolicy
        press ChooseLangInStart 3
        press AcceptLang
        wait 0.3

        """;

    private const string ToTheGame = ToTheLanguageChosen + """
        press ChoiseGameFunc 1
        wait 3.1

        """;

    // The lines of a first run into a game: the saves at 3.0, then the start-up probe and the scene's own probe, each
    // a pair, then the ads starting.
    [Theory]
    [InlineData("expect-log Интернет есть\nexpect-log Интернет есть\nexpect-no-log Интернет есть", "")]
    [InlineData("expect-log \"Интернет есть\"\nexpect-log-count Интернет есть 1", "")]
    [InlineData("expect-log-count Сохранение языка прошло успешно! 2\nexpect-log-count Интернет есть 2\nexpect-log-count Интернета нет 0", "")]
    [InlineData("expect-log Загрузка вознаград. Rewarded_Android\nexpect-log Загрузка вознаград. Rewarded_Android\nexpect-log-count Интернет есть 1", "")]
    [InlineData("expect-no-log Интернет есть", "line 9: the debug line \"Интернет есть\" was written 2 times since the start")]
    [InlineData("expect-log Интернет есть\nexpect-log-count Интернет есть 2", "line 10: the debug line \"Интернет есть\" was written once since the line the last expect-log matched, expected 2 times")]
    [InlineData("expect-log Интернет есть\nexpect-log Интернет есть\nexpect-log Интернет есть", "line 11: no debug line \"Интернет есть\" since the line the last expect-log matched (written: {GameLog} => [Demo] - Awake - Internet Access: True | Инициализация прошла успешно! | Реклама вознаград. загружена Rewarded_Android | Загружается реклама Interstitial_Android | Загрузка вознаград. Rewarded_Android | 2 Interstitial_Android | Реклама вознаград. загружена Rewarded_Android)")]
    public void Log_checks_read_the_lines_in_the_order_written(string checks, string failure)
    {
        // A matching expect-log moves a mark to the line it found, and later checks look only
        // beyond that mark. "Интернет есть" is written twice: before any match the count is 2,
        // after one expect-log it is 1, after two it is 0 and expect-no-log holds. A third
        // expect-log fails and lists what was written after the mark.
        var (code, _, errors) = Run(ToTheGame + checks);
        // An empty failure marks a row that must pass. The error text is compared before the code,
        // so a broken row shows its message first.
        Assert.Equal(failure.Length == 0 ? "" : failure + Environment.NewLine, errors);
        Assert.Equal(failure.Length == 0 ? 0 : 1, code);
    }

    /// <summary>
    /// Each row sets its answers in leading, before the game's first step, and checks the log
    /// afterwards. With address 1 down, each of the two rounds of probes logs one failure and then
    /// one success, giving 2 and 2; with addresses 1 and 2 down it is 4 and 2. For "ads init later
    /// 5" the checks fall at 7.4 and 9.4 seconds, and the initialisation has to finish between
    /// them.
    /// </summary>
    [Theory]
    // The first probe fails and the second answers: one failure pair per round of probes.
    [InlineData("net 1 down", "expect-log-count Интернета нет 2\nexpect-log-count Интернет есть 2")]
    [InlineData("net http://connectivitycheck.gstatic.com/generate_204 down\nnet 2 down", "expect-log-count Интернета нет 4\nexpect-log-count Интернет есть 2")]
    // A plain net line acts on every address again.
    [InlineData("net 1 down\nnet up", "expect-log-count Интернета нет 0")]
    [InlineData("ads init never", "wait 10\nexpect-log-count Инициализация прошла успешно! 0")]
    [InlineData("ads init later 5", "wait 1\nexpect-log-count Инициализация прошла успешно! 0\nwait 2\nexpect-log-count Инициализация прошла успешно! 1")]
    // A report for another unit: the interstitial loads again, the rewarded unit grants nothing.
    [InlineData("", "wait 5\nads report Interstitial_Android completed\nexpect-log-count Загружается реклама Interstitial_Android 2\nexpect-no-log Реклама вознаград. была завршена")]
    [InlineData("", "wait 5\nads report Rewarded_Android skipped\nexpect-no-log Реклама вознаград. была завршена")]
    [InlineData("", "wait 6\nads banner click\nads banner hidden\nexpect-log Клик по банеру Banner_Android\nexpect-log Баннер скрыли Banner_Android")]
    [InlineData("ads show completed", "wait 5\npress ButtonFunctions 4\npress DetectButton 1\nwait 1\nads click\nwait 15\nexpect UserData.clickGem 2")]
    public void Net_and_ads_lines_script_each_answer(string leading, string checks)
    {
        // The "net up" of ToTheGame would act on every address and undo a leading net line, so it
        // is taken out when leading brings its own. The match is on "net up" followed by a plain
        // line feed, so this source file has to keep such line ends.
        var (code, _, errors) = Run(leading + "\n" + ToTheGame.Replace("net up\n", leading.StartsWith("net") ? "" : "net up\n") + checks);
        Assert.True(code == 0, errors);
    }

    // Without a net line the probe is real: the clock must not run ahead of its answer, late or never.
    [Theory]
    // The time-out is far beyond the answer, so a loaded machine that answers late still answers before it.
    [InlineData(1.5, 10.0, "wait 1\nexpect-no-log Интернет есть\nwait 8\nexpect-log Интернет есть", "Интернет есть")]
    [InlineData(-1, 1.0, "until InternetAccess.ErrorInternetPanel shown within 10", "Интернета нет")]
    public void A_real_probe_is_seen_when_a_player_would(double answerAfter, double timeout, string checks, string line)
    {
        // A local server stands at the only probe address. It reads the request, then answers 204
        // after the given delay; a negative delay means that it holds the connection without an
        // answer until the peer is cancelled, which leaves the game to its own time-out.
        using var peer = new WebRequestTests.Peer(async (s, _, ct) =>
        {
            await WebRequestTests.ReadRequest(s, ct);
            if (answerAfter < 0) await Task.Delay(Timeout.Infinite, ct);
            await Task.Delay(TimeSpan.FromSeconds(answerAfter), ct);
            await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 204 No Content\r\nContent-Length: 0\r\n\r\n"), ct);
        });
        var settings = Path.GetTempFileName();
        try
        {
            // With two dollar signs, single braces are plain JSON and double ones are filled in.
            // The time-outs of the rows are whole numbers, so they are written without a decimal
            // sign whatever the culture of the machine.
            File.WriteAllText(settings, $$"""{ "probeAddresses": ["{{peer.Address}}"], "requestTimeoutSeconds": {{timeout}} }""");
            // The script has no net line, which is what sends the probe to the real address. In
            // the first row the answer is due at 4.5 seconds: the check at 4.0 must find nothing
            // and the one at 12.0 must find it, still short of the time-out at 13.0.
            var (code, output, errors) = Run($"wait 3\npress AcceptPolicy\npress ChooseLangInStart 3\npress AcceptLang\n{checks}\nlog", settingsFile: settings);
            Assert.True(code == 0, errors);
            // Written no sooner in game time than the answer took in real time after the probe went out at 3.0.
            var written = output.Split('\n').Select(l => l.Trim()).First(l => l.EndsWith(" " + line, StringComparison.Ordinal));
            // A log line is the game time, a space and the text, with a point as decimal sign. The
            // part before the first space is therefore read with the invariant culture.
            var at = double.Parse(written[..written.IndexOf(' ')], CultureInfo.InvariantCulture);
            // The first row allows 4.48 to 9.5 and the second, where the time-out of 1 second
            // counts, 3.98 to 9. The lower bound is the real check, that game time did not run
            // ahead; the 5 seconds above it only leave room for a slow machine.
            Assert.InRange(at, 3.0 + (answerAfter < 0 ? timeout : answerAfter) - 0.02, 3.0 + (answerAfter < 0 ? timeout : answerAfter) + 5);
        }
        finally
        {
            File.Delete(settings);
        }
    }

    [Fact]
    public void Store_lines_write_as_another_program_would()
    {
        // Both runs below use this directory, so the second reads what the first left on disk.
        var directory = Directory.CreateTempSubdirectory("tapgame-test-").FullName;
        try
        {
            // Values no game of ours writes, there before the game opens the store.
            var first = Run("""
                store ChoiseGame 7
                store BrawlMoney -5
                store Policy 1
                net up
                expect Prefs.ChoiseGame 7
                expect UserData.Policy 1
                expect Prefs.BrawlMoney -5
                store StandOffMoney 42
                expect Prefs.StandOffMoney 0
                restart
                expect Prefs.StandOffMoney 42
                store StandOffMoney 43
                """, directory);
            Assert.True(first.Code == 0, first.Errors);
            // The 43 was written behind the back of a running game that had loaded 42. Finding it
            // here shows that the game did not write its older value over it on closing. Within
            // the first run the same rule shows as 0 for StandOffMoney until the restart reads the
            // store again.
            var second = Run("expect Prefs.StandOffMoney 43\nexpect Prefs.ChoiseGame 7", directory);
            Assert.True(second.Code == 0, second.Errors);
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    [Fact]
    public void A_repeated_line_runs_as_that_many_lines()
    {
        // Every 50th tap saves, so the store shows the taps went one by one; the most rounds a line may ask for run whole.
        var (code, _, errors) = Run(ToTheGame + """
            repeat 149 call Click
            expect UserData.Money 149
            wait 0.1
            expect Prefs.BrawlMoney 100
            repeat 2 wait 0.5
            expect Time 7.5
            repeat 1000000 call Clicker.TextConvert
            expect Clicker.MoneyInGame 149$
            """);
        Assert.True(code == 0, errors);
    }

    [Fact]
    public void State_is_one_json_object_and_log_shows_each_line_once()
    {
        // The script asks for the log three times, twice with nothing in between, so a log that
        // printed from the start each time would give repeated lines.
        var (code, output, errors) = Run("wait 3\npress AcceptPolicy\nstate\nlog\nlog\nwait 0.1\nlog");
        Assert.True(code == 0, errors);
        var lines = output.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // The state comes first in the output and must fit on one line; if it were spread over
        // several, this parse would fail.
        using var state = JsonDocument.Parse(lines[0]);
        var root = state.RootElement;
        Assert.Equal(0, root.GetProperty("Scene").GetProperty("index").GetInt32());
        Assert.Equal(3, root.GetProperty("Time").GetDouble(), 6);
        // The order of the names is checked as well. Lang is there although no language was chosen
        // yet, because accepting the policy saves both keys.
        Assert.Equal(["Lang", "Policy"], root.GetProperty("Prefs").EnumerateObject().Select(p => p.Name));
        Assert.Equal(1, root.GetProperty("UserData").GetProperty("Policy").GetInt32());
        Assert.Equal("hidden", root.GetProperty("Interface").GetProperty("PolicyPanel").GetString());
        Assert.Equal("V.3", root.GetProperty("UserData").GetProperty("VersionText").GetString());
        // The state shows a controller's values but not its userData member, so this name must be
        // absent from the object, not merely null.
        Assert.False(root.GetProperty("Interface").TryGetProperty("userData", out _));
        // Each debug line once, however often log is asked.
        Assert.Equal(lines.Length - 1, lines.Skip(1).Distinct().Count());
        // Each with the game time it was written at.
        Assert.Contains("3.000 Сохранение языка прошло успешно!", lines);
    }

    [Fact]
    public void A_restart_and_a_new_run_keep_the_store()
    {
        var directory = Directory.CreateTempSubdirectory("tapgame-test-").FullName;
        try
        {
            // A restart sets the clock back to 0 but keeps the store. With the policy already
            // accepted, the same 3 seconds now lead to the choice of language without a press.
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

            // A separate run has nothing in memory from the first, so the value can only come from
            // the files in the directory.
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
            // The file is sound JSON with text where a number belongs, so it is the check of the
            // settings that fails and not the JSON reader. The message gives the file and the
            // place within it.
            File.WriteAllText(file, """{ "windowWidth": "wide" }""");
            var (code, output, errors) = Run("wait 1", settingsFile: file);
            // Code 2 keeps a game that could not be set up apart from a script whose line failed,
            // which is 1.
            Assert.Equal(2, code);
            Assert.Equal("", output);
            Assert.Equal($"tapgame: {file}: $.windowWidth: must be a number, not text{Environment.NewLine}", errors);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// The bounds in this text are tried by the rows "50x600", below 100, and "1024x-600", a
    /// negative height.
    /// </summary>
    private const string ScreenUsage = "screen needs the screen's WIDTHxHEIGHT in pixels, each from 100 to 10000, such as 1024x600";

    [Fact]
    public void A_screenshot_is_a_png_file_of_the_layout_or_of_the_window_a_screen_gets()
    {
        // The new Guid in the name keeps test runs at the same time from writing to one file.
        var file = Path.Combine(Path.GetTempPath(), $"tapgame-shot-{Guid.NewGuid():N}.png");
        try
        {
            var (code, _, errors) = Run($"wait 3\nscreenshot {file}");
            Assert.True(code == 0, errors);
            var head = File.ReadAllBytes(file).Take(4).ToArray();
            // These are the first four of the eight bytes that open every PNG file.
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, head);
            // With no screen line the picture has the size of the layout, not of a window.
            Assert.Equal((720, 1280), PngSize(file));

            // The default 450×800 window, shrunk into a 1024×600 screen with room for a title bar.
            (code, _, errors) = Run($"screen 1024x600\nwait 3\nscreenshot {file}");
            Assert.True(code == 0, errors);
            // The height is 552, which leaves 48 of the 600 pixels free. The width keeps the shape
            // of the window: 450 × 552 / 800 is 310.5, which comes out as 310.
            Assert.Equal((310, 552), PngSize(file));
        }
        finally
        {
            // File.Delete accepts a file that is not there, so a screenshot that failed does not
            // hide its own error behind one from here.
            File.Delete(file);
        }
    }

    /// <summary>
    /// Reads the size from the file's header without decoding the picture. A PNG opens with 8 bytes
    /// of signature, then the 4-byte length and 4-byte name of its first chunk, so the width starts
    /// at byte 16 and the height at byte 20.
    /// </summary>
    private static (int Width, int Height) PngSize(string file)
    {
        var bytes = File.ReadAllBytes(file);
        // PNG stores numbers with the highest byte first, so they are put together by hand
        // whatever the byte order of the machine: 0, 0, 2, 208 gives 2 × 256 + 208 = 720.
        static int BigEndian(byte[] b, int at) => (b[at] << 24) | (b[at + 1] << 16) | (b[at + 2] << 8) | b[at + 3];
        return (BigEndian(bytes, 16), BigEndian(bytes, 20));
    }
}
