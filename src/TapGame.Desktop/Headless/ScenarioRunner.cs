using System.Globalization;
using TapGame.Desktop.Window;
using TapGame.Platform.Runtime;
using static TapGame.Desktop.Headless.ScenarioCommand;

namespace TapGame.Desktop.Headless;

/// <summary>
/// Runs a scenario script against a headless game, one line at a time as it is read. Leading store, net and ads
/// lines are taken before the game starts; the first other command starts it. A failing line is reported as
/// <c>line N: ...</c> on the error writer and ends the run with 1; a script that runs to its end quits as a player
/// would and gives 0. When the output cannot be written the run stops with 4: what it was asked to show is lost.
/// </summary>
/// <remarks>
/// A stop from outside (<see cref="CloseSignals"/>) ends the run as the script's end would: the frame running
/// finishes, the game quits with its save, and one line says which signal stopped which line.
/// </remarks>
public sealed class ScenarioRunner(HeadlessGame game, TextWriter output, TextWriter errors, CloseSignals? signals = null)
{
    private int _logShown;
    // Where the next expect-log starts looking: just after the line the last one matched.
    private int _logMatched;
    private bool _outputLost;
    private readonly AllocationBudget _allocations = new();

    // The operation a call line found, kept while its scene lasts: a repeated call costs what the operation does.
    private CallOperation? _boundCall;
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
            if (!ScenarioParser.TryParse(line, number, out var command, out var error)) return Fail(number, error);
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
            if (signals?.HeardSignal is { } heard)
            {
                Report($"line {number}: {heard} was heard; the game quit with its save and the script stops here");
                break;
            }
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
    /// An ads line that makes something happen now is no such line: it needs the game running.
    private static bool IsLeading(ScenarioCommand c) => c is Net or Store or AdsAnswer;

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
    private string? Show(string line, int number)
    {
        try { output.WriteLine(line); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            _outputLost = true;
            Report($"line {number}: standard output cannot be written ({e.Message.TrimEnd('.')}); the run stops");
        }
        return null;
    }

    /// <summary>A fault of the game itself: what and where, on one line, for whoever fixes it.</summary>
    private static string GameFault(Exception e)
    {
        var at = e.StackTrace?.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        return $"the game threw {e.GetType().Name}: {e.Message}{(at is null ? "" : " (" + at + ")")}";
    }

    private string? Execute(ScenarioCommand command) => command switch
    {
        Wait c => RunFor(c.Seconds),
        Until c => RunUntil(c.Name, c.Value, c.Within),
        Press c => game.Press(c.Operation, c.Code),
        CallOperation c => RunCall(c),
        TypeText c => SceneInspector.Type(game.Runtime.ActiveScene, c.Field, c.Text),
        SetField c => SceneInspector.Set(game.Runtime.ActiveScene, c.Field, c.Value),
        Expect c => Expect(c.Name, c.Value),
        ExpectLog c => ExpectLog(ScenarioValue.Unescape(c.Text)),
        ExpectNoLog c => CountSinceMatched(ScenarioValue.Unescape(c.Text)) is var seen && seen == 0
            ? null
            : $"the debug line \"{c.Text}\" was written {Times(seen)} since {SinceWhat()}",
        ExpectLogCount c => CountSinceMatched(ScenarioValue.Unescape(c.Text)) is var count && count == c.Count
            ? null
            : $"the debug line \"{c.Text}\" was written {Times(count)} since {SinceWhat()}, expected {Times(c.Count)}",
        State c => Show(StateWriter.Write(game), c.Line),
        Log c => ShowLog(c.Line),
        Restart => Done(game.Restart),
        Screenshot c => Screenshot(c.File),
        Screen c => Done(() => game.ShootAsOpenedOn(c.Width, c.Height)),
        Store c => game.WriteStoreAsAnotherProgram(c.Key, c.Value),
        Net c => game.ScriptNet(c.Address, c.Mode, c.Status),
        AdsAnswer c => Done(() => game.ScriptAds(c)),
        AdsEvent c => AdHappens(c.Event),
        AdsReport c => game.Ads.Report(c.Placement, c.Outcome)
            ? null
            : "no ad unit of the scene has asked the service for anything yet, so no report can reach one",
        Repeat c => RunRepeat(c),
        _ => throw new InvalidOperationException($"{command.GetType().Name} is a command this runner does not know"),
    };

    private static string? Done(Action action)
    {
        action();
        return null;
    }

    private string? RunFor(double seconds)
    {
        for (var i = HeadlessGame.FramesIn(seconds); i > 0 && !Stopped; i--) game.RunFrame();
        return null;
    }

    private bool Stopped => signals?.HeardSignal != null;

    private string? Expect(ScenarioName name, string expected)
    {
        if (!SceneInspector.TryRead(game, name, out var value, out var error)) return error;
        return value.Matches(expected) ? null : $"{name} is {Written(value.Display)}, expected {Written(expected)}";
    }

    private string? ShowLog(int line)
    {
        var lines = game.Lines;
        if (_logShown < lines.First)
        {
            Show($"({lines.First - _logShown} earlier lines were not kept: at most {TimedLog.MostKept} wait for a log line)", line);
            _logShown = lines.First;
        }
        for (; _logShown < lines.Count && !_outputLost; _logShown++)
        {
            var (time, text) = lines[_logShown];
            Show($"{time.ToString("0.000", CultureInfo.InvariantCulture)} {text}", line);
        }
        lines.Release(Math.Min(_logShown, _logMatched));
        return null;
    }

    private string? RunRepeat(Repeat c)
    {
        for (var round = 1; round <= c.Rounds && !Stopped; round++)
        {
            if (!game.Started && !IsLeading(c.Command)) game.Start();
            var error = Execute(c.Command);
            if (_outputLost) return null;
            if (error != null) return $"round {round} of {c.Rounds}: {error}";
            // A million rounds run in one frame, so the window's rule of a young collection per megabyte is kept per
            // round here: otherwise the garbage of every round piles up to the runtime's own, much larger, budget.
            _allocations.AfterFrame();
        }
        return null;
    }

    private string? RunCall(CallOperation c)
    {
        var scene = game.Runtime.ActiveScene;
        if (_bound is not { } bound || !ReferenceEquals(_boundCall, c) || !ReferenceEquals(_boundScene, scene))
        {
            if (!SceneInspector.TryFindOperation(scene, c.Class, c.Operation, c.Code, out var invoke, out var error)) return error;
            (_boundCall, _boundScene, _bound) = (c, scene, invoke);
            bound = invoke;
        }
        bound();
        return null;
    }

    private string? AdHappens(AdEvent what)
    {
        var ads = game.Ads;
        switch (what)
        {
            case AdEvent.Click:
                if (ads.Showing is null) return "no ad is on screen to click";
                ads.Click();
                return null;
            case AdEvent.BannerClick:
                return ads.ClickBanner() ? null : "no banner is shown to click";
            default:
                return ads.HideBanner() ? null : "no banner is shown to hide";
        }
    }

    private string? RunUntil(ScenarioName name, string expected, double within)
    {
        var frames = HeadlessGame.FramesIn(within);
        for (long frame = 0; ; frame++)
        {
            if (!SceneInspector.TryRead(game, name, out var value, out var error)) return error;
            if (value.Matches(expected) || Stopped) return null;
            if (frame == frames)
                return $"{name} is still {Written(value.Display)} after {within.ToString(CultureInfo.InvariantCulture)} s, expected {Written(expected)}";
            game.RunFrame();
        }
    }

    private string? ExpectLog(string text)
    {
        var lines = game.Lines;
        var since = Math.Max(_logMatched, lines.First);
        var count = lines.Count;
        for (var i = since; i < count; i++)
            if (lines[i].Text == text)
            {
                _logMatched = i + 1;
                lines.Release(Math.Min(_logShown, _logMatched));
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
        for (var i = Math.Max(_logMatched, lines.First); i < lines.Count; i++)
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
