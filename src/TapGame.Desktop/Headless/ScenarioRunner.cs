using System.Globalization;
using TapGame.Platform.Services;

namespace TapGame.Desktop.Headless;

/// <summary>
/// Runs a scenario script against a headless game, one line at a time as it is read. Leading net and ads lines are
/// taken before the game starts; the first other command starts it. A failing line is reported as
/// <c>line N: ...</c> on the error writer and ends the run with 1; a script that runs to its end quits as a player
/// would and gives 0.
/// </summary>
public sealed class ScenarioRunner(HeadlessGame game, TextWriter output, TextWriter errors)
{
    private int _logShown;
    private int _logExpected;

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
                if (!game.Started && command.Verb is not (ScenarioVerb.Net or ScenarioVerb.Ads)) game.Start();
                error = Execute(command);
            }
            catch (Exception e)
            {
                error = GameFault(e);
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
            errors.WriteLine($"at the end of the script: {GameFault(e)}");
            return ExitCodes.Failed;
        }
        return ExitCodes.Done;
    }

    private int Fail(int number, string error)
    {
        errors.WriteLine($"line {number}: {error}");
        return ExitCodes.Failed;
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
                return game.Runtime.PressBound(c.Operation, c.Code);
            case ScenarioVerb.Call:
                return SceneInspector.Call(scene!, c.Class, c.Operation, c.Code);
            case ScenarioVerb.Type:
                return SceneInspector.Type(scene!, c.Name!, c.Text);
            case ScenarioVerb.Expect:
                if (!SceneInspector.TryRead(game, c.Name!, out var value, out var error)) return error;
                return value.Matches(c.Text) ? null : $"{c.Name} is {value.Display}, expected {c.Text}";
            case ScenarioVerb.ExpectLog:
                return ExpectLog(ScenarioValue.Unescape(c.Text));
            case ScenarioVerb.State:
                output.WriteLine(StateWriter.Write(game));
                return null;
            case ScenarioVerb.Log:
                var lines = game.Log.Lines;
                for (; _logShown < lines.Count; _logShown++) output.WriteLine(lines[_logShown]);
                return null;
            case ScenarioVerb.Restart:
                game.Restart();
                return null;
            case ScenarioVerb.Screenshot:
                return Screenshot(c.Text);
            case ScenarioVerb.Net:
                var net = c.Text.Split(' ');
                game.ScriptNet(net[0] switch
                {
                    "up" => ScriptedWebRequests.State.Up,
                    "down" => ScriptedWebRequests.State.Down,
                    "hang" => ScriptedWebRequests.State.Hang,
                    _ => ScriptedWebRequests.State.Status,
                }, net.Length > 1 ? int.Parse(net[1], CultureInfo.InvariantCulture) : 200);
                return null;
            case ScenarioVerb.Ads:
                var ads = c.Text.Split(' ');
                game.ScriptAds(ads[0], ads[1]);
                return null;
            default:
                return $"{c.Verb} is not handled by this runner";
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
                return $"{name} is still {value.Display} after {within.ToString(CultureInfo.InvariantCulture)} s, expected {expected}";
            game.RunFrame();
        }
    }

    private string? ExpectLog(string text)
    {
        var lines = game.Log.Lines;
        var since = _logExpected;
        _logExpected = lines.Count;
        for (var i = since; i < lines.Count; i++)
            if (lines[i] == text) return null;
        var written = lines.Count == since
            ? "none was written"
            : "written: " + string.Join(" | ", lines.Skip(since).TakeLast(8).Select(l => ScenarioValue.OfText(l).Display));
        return $"no debug line \"{text}\" since the last expect-log ({written})";
    }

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
