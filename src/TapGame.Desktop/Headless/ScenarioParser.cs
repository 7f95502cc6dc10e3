using System.Globalization;

namespace TapGame.Desktop.Headless;

/// <summary>
/// Reads one line of a scenario script. Every line, however malformed, gives either a command, nothing (a blank line
/// or a comment) or one line saying what is wrong with it; no input makes it throw.
/// </summary>
public static class ScenarioParser
{
    public const double DefaultWithinSeconds = 3600;

    /// <summary>Longest wait a script may ask for in one command: over eleven days of game time.</summary>
    public const double MaxSeconds = 1_000_000;

    public static readonly IReadOnlyList<string> Properties = ["shown", "position", "scale", "rotation", "color", "value", "plays", "volume"];

    private const string Verbs = "wait, until, press, call, type, expect, expect-log, state, log, restart, screenshot, net, ads";

    /// <summary>False with <paramref name="error"/> set when the line is malformed; true otherwise, with a null command for a blank line or a comment.</summary>
    public static bool TryParse(string? line, int number, out ScenarioCommand? command, out string? error)
    {
        command = null;
        error = null;
        var text = (line ?? "").Trim();
        if (text.Length == 0 || text[0] == '#') return true;
        var (verb, rest) = SplitFirst(text);
        error = verb switch
        {
            "wait" => ParseWait(rest, number, out command),
            "until" => ParseUntil(rest, number, out command),
            "press" => ParseOperation(ScenarioVerb.Press, rest, number, out command),
            "call" => ParseOperation(ScenarioVerb.Call, rest, number, out command),
            "type" => ParseType(rest, number, out command),
            "expect" => ParseExpect(rest, number, out command),
            "expect-log" => ParseRest(ScenarioVerb.ExpectLog, "expect-log needs the TEXT of a debug line", rest, number, out command),
            "screenshot" => ParseRest(ScenarioVerb.Screenshot, "screenshot needs a FILE to write the PNG to", rest, number, out command),
            "state" => ParseBare(ScenarioVerb.State, verb, rest, number, out command),
            "log" => ParseBare(ScenarioVerb.Log, verb, rest, number, out command),
            "restart" => ParseBare(ScenarioVerb.Restart, verb, rest, number, out command),
            "net" => ParseNet(rest, number, out command),
            "ads" => ParseAds(rest, number, out command),
            _ => $"unknown command {Quote(verb)} (commands: {Verbs})",
        };
        if (error != null) command = null;
        return error is null;
    }

    /// <summary>Reads a NAME; false with a reason when it is none of the forms a script can name.</summary>
    public static bool TryParseName(string text, out ScenarioName? name, out string? error)
    {
        name = null;
        error = null;
        switch (text)
        {
            case "Time": name = new ScenarioName(ScenarioNameKind.Time, text); return true;
            case "Scene.index": name = new ScenarioName(ScenarioNameKind.SceneIndex, text); return true;
            case "Prefs.count": name = new ScenarioName(ScenarioNameKind.PrefsCount, text); return true;
            case "Browser.last": name = new ScenarioName(ScenarioNameKind.BrowserLast, text); return true;
            case "Browser.count": name = new ScenarioName(ScenarioNameKind.BrowserCount, text); return true;
        }
        if (text.StartsWith("Prefs.", StringComparison.Ordinal) && text.Length > "Prefs.".Length)
        {
            name = new ScenarioName(ScenarioNameKind.PrefsKey, text) { Field = text["Prefs.".Length..] };
            return true;
        }
        if (text.StartsWith("Scene.", StringComparison.Ordinal)) return Fail("Scene has only .index", out error);
        if (text.StartsWith("Browser.", StringComparison.Ordinal)) return Fail("Browser has only .last and .count", out error);

        var notAName = $"{Quote(text)} is not a NAME: use Class.field, Class.field[i], Prefs.KEY, Prefs.count, Scene.index, Time, Browser.last or Browser.count";
        var i = 0;
        if (!ReadIdentifier(text, ref i, out var className) || i >= text.Length || text[i] != '.') return Fail(notAName, out error);
        i++;
        if (!ReadIdentifier(text, ref i, out var field)) return Fail(notAName, out error);
        int? index = null;
        if (i < text.Length && text[i] == '[')
        {
            var close = text.IndexOf(']', i);
            if (close < 0 || !int.TryParse(text.AsSpan(i + 1, close - i - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                return Fail($"{Quote(text)}: an element is named by a whole number in brackets, as {className}.{field}[0]", out error);
            index = n;
            i = close + 1;
        }
        string? property = null;
        if (i < text.Length)
        {
            if (text[i] != '.') return Fail(notAName, out error);
            property = text[(i + 1)..];
            if (!Properties.Contains(property))
                return Fail($"{Quote("." + property)} is not a property of a NAME (known: .{string.Join(", .", Properties)})", out error);
        }
        name = new ScenarioName(ScenarioNameKind.Field, text) { Class = className, Field = field, Index = index, Property = property };
        return true;
    }

    /// <summary>A decimal number of seconds, such as 2 or 0.5: no sign, no exponent, at most <see cref="MaxSeconds"/>.</summary>
    public static bool TryParseSeconds(string text, out double seconds) =>
        double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out seconds)
        && seconds >= 0 && seconds <= MaxSeconds;

    private static string? ParseWait(string rest, int number, out ScenarioCommand? command)
    {
        command = null;
        var words = Words(rest);
        if (words.Length != 1) return "wait needs one number of seconds, such as wait 1.5";
        if (!TryParseSeconds(words[0], out var seconds)) return BadSeconds(words[0]);
        command = new ScenarioCommand(number, ScenarioVerb.Wait) { Seconds = seconds };
        return null;
    }

    private static string? ParseUntil(string rest, int number, out ScenarioCommand? command)
    {
        command = null;
        const string usage = "until needs a NAME and a VALUE, and may end with within S";
        var (nameText, value) = SplitFirst(rest);
        if (nameText.Length == 0) return usage;
        if (!TryParseName(nameText, out var name, out var error)) return error;
        var within = DefaultWithinSeconds;
        var words = Words(value);
        if (words.Length >= 2 && words[^2] == "within")
        {
            if (words.Length == 2) return usage;
            if (!TryParseSeconds(words[^1], out within)) return BadSeconds(words[^1]);
            value = value[..value.LastIndexOf("within", StringComparison.Ordinal)].TrimEnd();
        }
        if (value.Length == 0) return usage;
        command = new ScenarioCommand(number, ScenarioVerb.Until) { Name = name, Text = value, Seconds = within };
        return null;
    }

    private static string? ParseOperation(ScenarioVerb verb, string rest, int number, out ScenarioCommand? command)
    {
        command = null;
        var word = verb == ScenarioVerb.Press ? "press" : "call";
        var usage = verb == ScenarioVerb.Press
            ? "press needs an operation and, where its button has one, a whole-number CODE, such as press ButtonFunctions 4"
            : "call needs an operation (or Class.operation) and, where it takes one, a whole-number CODE, such as call UserData.Save 5";
        var words = Words(rest);
        if (words.Length is 0 or > 2) return usage;
        string? className = null;
        var operation = words[0];
        var dot = operation.IndexOf('.');
        if (dot >= 0 && verb == ScenarioVerb.Call)
        {
            className = operation[..dot];
            operation = operation[(dot + 1)..];
            if (!IsIdentifier(className)) return $"{Quote(words[0])} is not Class.operation";
        }
        if (!IsIdentifier(operation)) return $"{Quote(words[0])} is not the name of an operation; {usage}";
        int? code = null;
        if (words.Length == 2)
        {
            if (!int.TryParse(words[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var c))
                return $"{Quote(words[1])} is not a whole-number CODE for {word}";
            code = c;
        }
        command = new ScenarioCommand(number, verb) { Class = className, Operation = operation, Code = code };
        return null;
    }

    private static string? ParseType(string rest, int number, out ScenarioCommand? command)
    {
        command = null;
        var (fieldText, text) = SplitFirst(rest);
        if (fieldText.Length == 0) return "type needs an input field, as Class.field, and the TEXT to put in it";
        if (!TryParseName(fieldText, out var name, out var error)) return error;
        if (name!.Kind != ScenarioNameKind.Field || name.Property != null)
            return $"{Quote(fieldText)} is not an input field: type needs Class.field";
        command = new ScenarioCommand(number, ScenarioVerb.Type) { Name = name, Text = text };
        return null;
    }

    private static string? ParseExpect(string rest, int number, out ScenarioCommand? command)
    {
        command = null;
        var (nameText, value) = SplitFirst(rest);
        if (nameText.Length == 0 || value.Length == 0) return "expect needs a NAME and the VALUE it should have";
        if (!TryParseName(nameText, out var name, out var error)) return error;
        command = new ScenarioCommand(number, ScenarioVerb.Expect) { Name = name, Text = value };
        return null;
    }

    private static string? ParseRest(ScenarioVerb verb, string usage, string rest, int number, out ScenarioCommand? command)
    {
        command = rest.Length == 0 ? null : new ScenarioCommand(number, verb) { Text = rest };
        return command is null ? usage : null;
    }

    private static string? ParseBare(ScenarioVerb verb, string word, string rest, int number, out ScenarioCommand? command)
    {
        command = rest.Length == 0 ? new ScenarioCommand(number, verb) : null;
        return command is null ? $"{word} takes nothing after it" : null;
    }

    private static string? ParseNet(string rest, int number, out ScenarioCommand? command)
    {
        command = null;
        var words = Words(rest);
        var ok = words switch
        {
            ["up" or "down" or "hang"] => true,
            ["status", var code] => int.TryParse(code, NumberStyles.None, CultureInfo.InvariantCulture, out var c) && c is >= 100 and <= 599,
            _ => false,
        };
        if (!ok) return "net takes up, down, hang or status CODE (an HTTP status from 100 to 599)";
        command = new ScenarioCommand(number, ScenarioVerb.Net) { Text = string.Join(' ', words) };
        return null;
    }

    private static string? ParseAds(string rest, int number, out ScenarioCommand? command)
    {
        command = null;
        var words = Words(rest);
        var ok = words switch
        {
            ["init" or "load" or "banner", "ok" or "fail"] => true,
            ["show", "completed" or "skipped" or "unknown" or "fail"] => true,
            _ => false,
        };
        if (!ok) return "ads takes init ok|fail, load ok|fail, show completed|skipped|unknown|fail or banner ok|fail";
        command = new ScenarioCommand(number, ScenarioVerb.Ads) { Text = string.Join(' ', words) };
        return null;
    }

    private static string BadSeconds(string text) => $"{Quote(text)} is not a number of seconds from 0 to {MaxSeconds:0}, such as 2.5";

    private static bool Fail(string message, out string? error)
    {
        error = message;
        return false;
    }

    /// <summary>The first word and the rest of the line after the blanks that follow it.</summary>
    private static (string Head, string Tail) SplitFirst(string text)
    {
        var i = 0;
        while (i < text.Length && !char.IsWhiteSpace(text[i])) i++;
        return (text[..i], text[i..].TrimStart());
    }

    private static string[] Words(string text) => text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);

    private static bool ReadIdentifier(string text, ref int i, out string identifier)
    {
        var start = i;
        if (i < text.Length && (char.IsAsciiLetter(text[i]) || text[i] == '_'))
            while (i < text.Length && (char.IsAsciiLetterOrDigit(text[i]) || text[i] == '_')) i++;
        identifier = text[start..i];
        return i > start;
    }

    private static bool IsIdentifier(string text)
    {
        var i = 0;
        return ReadIdentifier(text, ref i, out _) && i == text.Length;
    }

    /// <summary>A piece of the script inside quotes, cut short so that a message stays one readable line.</summary>
    internal static string Quote(string text)
    {
        const int max = 40;
        var shown = text.Length <= max ? text : text[..max] + "…";
        return "\"" + shown + "\"";
    }
}
