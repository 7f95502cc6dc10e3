using System.Globalization;
using TapGame.Platform.Runtime;
using TapGame.Platform.Services;

namespace TapGame.Desktop.Headless;

/// <summary>
/// Runs a scenario script against a headless game, one line at a time as it is read. Leading store, net and ads
/// lines are taken before the game starts; the first other command starts it. A failing line is reported as
/// <c>line N: ...</c> on the error writer and ends the run with 1; a script that runs to its end quits as a player
/// would and gives 0. When the output cannot be written the run stops with 4: what it was asked to show is lost.
/// </summary>
public sealed class ScenarioRunner(HeadlessGame game, TextWriter output, TextWriter errors)
{
    private int _logShown;
    // Where the next expect-log starts looking: just after the line the last one matched.
    private int _logMatched;
    private bool _outputLost;

    // The operation a call line found, kept while its scene lasts: a repeated call costs what the operation does.
    private ScenarioCommand? _boundCall;
    private Scene? _boundScene;
    private Action? _bound;

    public int Run(TextReader script)
    {
        var number = 0;
        while (true)
        {
            string? line;
            try { line = script.ReadLine(); }
            catch (IOException e) { return Fail(number + 1, $"the script cannot be read: {e.Message}"); }
            if (line is null) break;
            number++;
            if (!ScenarioParser.TryParse(line, number, out var command, out var error)) return Fail(number, error!);
            if (command is null) continue;
            try
            {
                if (!game.Started && !IsLeading(command)) game.Start();
                error = Execute(command);
            }
            catch (Exception e)
            {
                error = GameFault(e);
            }
            if (_outputLost) return ExitCodes.OutputLost;
            if (error != null) return Fail(number, error);
        }
        try
        {
            if (!game.Started) game.Start();
            game.Quit();
        }
        catch (Exception e)
        {
            Report($"at the end of the script: {GameFault(e)}");
            return ExitCodes.Failed;
        }
        return ExitCodes.Done;
    }

    /// <summary>Lines that set up what the program meets as it starts, read before it does.</summary>
    private static bool IsLeading(ScenarioCommand c) =>
        c.Verb is ScenarioVerb.Net or ScenarioVerb.Store || (c.Verb == ScenarioVerb.Ads && !IsAdEvent(c.Text));

    /// <summary>An ads line that makes something happen now, rather than say how the service answers from now on.</summary>
    private static bool IsAdEvent(string words) =>
        words == "click" || words.StartsWith("report ", StringComparison.Ordinal) || words is "banner click" or "banner hidden";

    private int Fail(int number, string error)
    {
        Report($"line {number}: {error}");
        return ExitCodes.Failed;
    }

    // With standard error closed the outcome still shows in the exit code; a lost message must not end the run in a crash.
    private void Report(string line)
    {
        try { errors.WriteLine(line); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
    }

    /// <summary>Writes a line of what the script asked to see; when that cannot be done, the run stops with 4.</summary>
    private void Show(string line, int number)
    {
        try { output.WriteLine(line); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            _outputLost = true;
            Report($"line {number}: standard output cannot be written ({e.Message.TrimEnd('.')}); the run stops");
        }
    }

    /// <summary>A fault of the game itself: what and where, on one line, for whoever fixes it.</summary>
    private static string GameFault(Exception e)
    {
        var at = e.StackTrace?.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        return $"the game threw {e.GetType().Name}: {e.Message}{(at is null ? "" : " (" + at + ")")}";
    }

    private string? Execute(ScenarioCommand c)
    {
        var scene = game.Started ? game.Runtime.ActiveScene : null;
        switch (c.Verb)
        {
            case ScenarioVerb.Wait:
                for (var i = HeadlessGame.FramesIn(c.Seconds); i > 0; i--) game.RunFrame();
                return null;
            case ScenarioVerb.Until:
                return Until(c.Name!, c.Text, c.Seconds);
            case ScenarioVerb.Press:
                return game.Press(c.Operation, c.Code);
            case ScenarioVerb.Call:
                return Call(scene!, c);
            case ScenarioVerb.Type:
                return SceneInspector.Type(scene!, c.Name!, c.Text);
            case ScenarioVerb.Set:
                return SceneInspector.Set(scene!, c.Name!, c.Text);
            case ScenarioVerb.Expect:
                if (!SceneInspector.TryRead(game, c.Name!, out var value, out var error)) return error;
                return value.Matches(c.Text) ? null : $"{c.Name} is {Written(value.Display)}, expected {Written(c.Text)}";
            case ScenarioVerb.ExpectLog:
                return ExpectLog(ScenarioValue.Unescape(c.Text));
            case ScenarioVerb.ExpectNoLog:
                var seen = CountSinceMatched(ScenarioValue.Unescape(c.Text));
                return seen == 0 ? null : $"the debug line \"{c.Text}\" was written {Times(seen)} since {SinceWhat()}";
            case ScenarioVerb.ExpectLogCount:
                var count = CountSinceMatched(ScenarioValue.Unescape(c.Text));
                return count == c.Code ? null : $"the debug line \"{c.Text}\" was written {Times(count)} since {SinceWhat()}, expected {Times(c.Code!.Value)}";
            case ScenarioVerb.State:
                Show(StateWriter.Write(game), c.Line);
                return null;
            case ScenarioVerb.Log:
                for (var lines = game.Lines; _logShown < lines.Count && !_outputLost; _logShown++)
                {
                    var (time, text) = lines[_logShown];
                    Show($"{time.ToString("0.000", CultureInfo.InvariantCulture)} {text}", c.Line);
                }
                return null;
            case ScenarioVerb.Restart:
                game.Restart();
                return null;
            case ScenarioVerb.Screenshot:
                return Screenshot(c.Text);
            case ScenarioVerb.Screen:
                game.ShootAsOpenedOn(c.Code!.Value / 10001, c.Code.Value % 10001);
                return null;
            case ScenarioVerb.Store:
                return game.WriteStoreAsAnotherProgram(c.Text, c.Code!.Value);
            case ScenarioVerb.Net:
                var net = c.Text.Split(' ');
                return game.ScriptNet(c.Address, net[0] switch
                {
                    "up" => ScriptedWebRequests.State.Up,
                    "down" => ScriptedWebRequests.State.Down,
                    "hang" => ScriptedWebRequests.State.Hang,
                    _ => ScriptedWebRequests.State.Status,
                }, net.Length > 1 ? int.Parse(net[1], CultureInfo.InvariantCulture) : 200);
            case ScenarioVerb.Ads:
                return Ads(c.Text.Split(' '));
            case ScenarioVerb.Repeat:
                return Repeat(c);
            default:
                return $"{c.Verb} is not handled by this runner";
        }
    }

    private string? Repeat(ScenarioCommand c)
    {
        var rounds = c.Code!.Value;
        for (var round = 1; round <= rounds; round++)
        {
            if (!game.Started && !IsLeading(c.Repeated!)) game.Start();
            var error = Execute(c.Repeated!);
            if (_outputLost) return null;
            if (error != null) return $"round {round} of {rounds}: {error}";
        }
        return null;
    }

    private string? Call(Scene scene, ScenarioCommand c)
    {
        if (!ReferenceEquals(_boundCall, c) || !ReferenceEquals(_boundScene, scene))
        {
            var error = SceneInspector.FindOperation(scene, c.Class, c.Operation, c.Code, out var invoke);
            if (error != null) return error;
            (_boundCall, _boundScene, _bound) = (c, scene, invoke);
        }
        _bound!();
        return null;
    }

    private string? Ads(string[] words)
    {
        var ads = game.Ads;
        switch (words)
        {
            case ["click"]:
                if (ads.Showing is null) return "no ad is on screen to click";
                ads.Click();
                return null;
            case ["banner", "click"]:
                return ads.ClickBanner() ? null : "no banner is shown to click";
            case ["banner", "hidden"]:
                return ads.HideBanner() ? null : "no banner is shown to hide";
            case ["report", var placement, var state]:
                var reached = ads.Report(placement, state switch
                {
                    "completed" => ShowCompletionState.Completed,
                    "skipped" => ShowCompletionState.Skipped,
                    _ => ShowCompletionState.Unknown,
                });
                return reached ? null : "no ad unit of the scene has asked the service for anything yet, so no report can reach one";
            case ["init", "later", var seconds]:
                game.ScriptAds("init", "later", seconds);
                return null;
            default:
                game.ScriptAds(words[0], words[1]);
                return null;
        }
    }

    private string? Until(ScenarioName name, string expected, double within)
    {
        var frames = HeadlessGame.FramesIn(within);
        for (long frame = 0; ; frame++)
        {
            if (!SceneInspector.TryRead(game, name, out var value, out var error)) return error;
            if (value.Matches(expected)) return null;
            if (frame == frames)
                return $"{name} is still {Written(value.Display)} after {within.ToString(CultureInfo.InvariantCulture)} s, expected {Written(expected)}";
            game.RunFrame();
        }
    }

    private string? ExpectLog(string text)
    {
        var lines = game.Lines;
        var since = _logMatched;
        var count = lines.Count;
        for (var i = since; i < count; i++)
            if (lines[i].Text == text)
            {
                _logMatched = i + 1;
                return null;
            }
        var written = count == since
            ? "none was written"
            : "written: " + string.Join(" | ", Enumerable.Range(Math.Max(since, count - 8), Math.Min(8, count - since)).Select(i => ScenarioValue.OfText(lines[i].Text).Display));
        return $"no debug line \"{ScenarioValue.OfText(text).Display}\" since {SinceWhat()} ({written})";
    }

    private int CountSinceMatched(string text)
    {
        var lines = game.Lines;
        var n = 0;
        for (var i = _logMatched; i < lines.Count; i++)
            if (lines[i].Text == text) n++;
        return n;
    }

    private string SinceWhat() => _logMatched == 0 ? "the start" : "the line the last expect-log matched";

    private static string Times(int n) => n == 1 ? "once" : $"{n} times";

    /// <summary>A VALUE as the script would have to write it: in quotes when it is empty or has spaces at its ends.</summary>
    private static string Written(string text) =>
        text.Length == 0 || char.IsWhiteSpace(text[0]) || char.IsWhiteSpace(text[^1]) || text[0] == '"'
            ? "\"" + text.Replace("\"", "\\\"") + "\""
            : text;

    private string? Screenshot(string file)
    {
        try
        {
            game.SaveScreenshot(file);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot write the screenshot {file}: {e.Message}";
        }
    }
}
