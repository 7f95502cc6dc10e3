/*
 * Turns a line of a scenario script into a ScenarioCommand, which ScenarioRunner then executes.
 * TryParse splits off the verb and hands the rest of the line to that verb's Parse helper, which
 * gives back null on success or the message to report. Names go through TryParseName, values
 * through ReadValue and ReadQuoted, and plain arguments through Words. Parsing keeps no state
 * between lines and never touches the game, so whether a field, operation or probe exists is found
 * out only when the command runs.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using TapGame.Platform.Contracts;
using TapGame.Platform.Doubles;
using TapGame.Platform.Services;
using static TapGame.Desktop.Headless.ScenarioCommand;

namespace TapGame.Desktop.Headless;

/// <summary>
/// Reads one line of a scenario script. Every line, however malformed, gives either a command, nothing (a blank line
/// or a comment) or one line saying what is wrong with it; no input makes it throw.
/// </summary>
public static class ScenarioParser
{
    /// <summary>
    /// Used by an until line that ends without within S: such a line gives up after one hour of
    /// game time.
    /// </summary>
    public const double DefaultWithinSeconds = 3600;

    /// <summary>Longest wait a script may ask for in one command: over eleven days of game time.</summary>
    public const double MaxSeconds = 1_000_000;

    /// <summary>Most rounds one repeat line may ask for.</summary>
    public const int MaxRepeat = 1_000_000;

    /// <summary>
    /// Matched case-sensitively by TryParseName and listed in its error message, so a property
    /// missing here cannot be written in a script.
    /// </summary>
    public static readonly IReadOnlyList<string> Properties = ["shown", "active", "position", "scale", "rotation", "color", "value", "plays", "volume"];

    /// <summary>
    /// Serves only the message for an unknown command. The switch in TryParse decides what is
    /// accepted, so a new verb has to be added in both places.
    /// </summary>
    private const string Verbs = "wait, until, press, call, type, set, expect, expect-log, expect-no-log, expect-log-count, state, log, restart, screenshot, screen, store, net, ads, repeat";

    /// <summary>False with <paramref name="error"/> set when the line is malformed; true otherwise, with a null command for a blank line or a comment.</summary>
    public static bool TryParse(string? line, int number, out ScenarioCommand? command, [NotNullWhen(false)] out string? error)
    {
        // Both results start as null, which is already the answer for a blank line or a comment;
        // the unknown-verb arm below also relies on it, as it assigns no command.
        command = null;
        error = null;
        line ??= "";
        // A NUL or another control character is invisible in the message that would quote it, and number parsing
        // passes over a trailing NUL: a line with one is refused where it is, not read as something else.
        for (var i = 0; i < line.Length; i++)
        {
            // Tabs pass because they separate words just as spaces do. The column counts from 1,
            // so a NUL as the third character is reported as U+0000 at column 3.
            if (!char.IsControl(line[i]) || line[i] == '\t') continue;
            error = $"a control character (U+{(int)line[i]:X4}) at column {i + 1}; a script is plain text";
            return false;
        }
        var text = line.Trim();
        // The length is tested first so that text[0] exists. Only a # at the start of the line
        // makes a comment: "wait 1 # pause" is an error, because wait then sees three words.
        if (text.Length == 0 || text[0] == '#') return true;
        var (verb, rest) = SplitFirst(text);
        // Verbs are matched exactly, so "Wait 1" is an unknown command. The same line number goes
        // into the command as into the message, which lets a later failure at run time still point
        // at its script line.
        error = verb switch
        {
            "wait" => ParseWait(rest, number, out command),
            "until" => ParseUntil(rest, number, out command),
            "press" => ParseOperation(press: true, rest, number, out command),
            "call" => ParseOperation(press: false, rest, number, out command),
            "type" => ParseType(rest, number, out command),
            "set" => ParseSet(rest, number, out command),
            "expect" => ParseExpect(rest, number, out command),
            "expect-log" => ParseLogText(verb, rest, text => new ExpectLog(number, text), out command),
            "expect-no-log" => ParseLogText(verb, rest, text => new ExpectNoLog(number, text), out command),
            "expect-log-count" => ParseLogCount(rest, number, out command),
            "store" => ParseStore(rest, number, out command),
            "repeat" => ParseRepeat(rest, number, out command),
            "screenshot" => ParseScreenshot(rest, number, out command),
            "screen" => ParseScreen(rest, number, out command),
            "state" => ParseBare(verb, rest, new State(number), out command),
            "log" => ParseBare(verb, rest, new Log(number), out command),
            "restart" => ParseBare(verb, rest, new Restart(number), out command),
            "net" => ParseNet(rest, number, out command),
            "ads" => ParseAds(rest, number, out command),
            _ => $"unknown command {Quote(verb)} (commands: {Verbs})",
        };
        // Keeps the contract that a failed line never comes with a command, whatever a helper left
        // in the out parameter.
        if (error != null) command = null;
        return error is null;
    }

    /// <summary>Reads a NAME; false with a reason when it is none of the forms a script can name.</summary>
    public static bool TryParseName(string text, [NotNullWhen(true)] out ScenarioName? name, [NotNullWhen(false)] out string? error)
    {
        name = null;
        error = null;
        // Whole-text names are tried before the prefixes below. Prefs.count therefore always means
        // the number of stored values, and a key called count cannot be named this way.
        switch (text)
        {
            case "Time": name = new ScenarioName(ScenarioNameKind.Time, text); return true;
            case "Scene.index": name = new ScenarioName(ScenarioNameKind.SceneIndex, text); return true;
            case "Prefs.count": name = new ScenarioName(ScenarioNameKind.PrefsCount, text); return true;
            case "Browser.last": name = new ScenarioName(ScenarioNameKind.BrowserLast, text); return true;
            case "Browser.count": name = new ScenarioName(ScenarioNameKind.BrowserCount, text); return true;
        }
        // Everything after the prefix is the key, with no identifier check, so Prefs.a.b names the
        // key "a.b". A bare "Prefs." falls through and is refused further down for want of a
        // field.
        if (text.StartsWith("Prefs.", StringComparison.Ordinal) && text.Length > "Prefs.".Length)
        {
            name = new ScenarioName(ScenarioNameKind.PrefsKey, text) { Field = text["Prefs.".Length..] };
            return true;
        }
        // Without this test and the next, a mistyped Scene.indx would pass as field indx of a
        // controller class called Scene, and the mistake would show only when the line runs.
        if (text.StartsWith("Scene.", StringComparison.Ordinal)) return Fail("Scene has only .index", out error);
        if (text.StartsWith("Browser.", StringComparison.Ordinal)) return Fail("Browser has only .last and .count", out error);

        var notAName = $"{Quote(text)} is not a NAME: use Class.field, Class.field[i], Prefs.KEY, Prefs.count, Scene.index, Time, Browser.last or Browser.count";
        // A cursor that stands after each step on the first character not yet read. For
        // A.b[2].shown it is 1 after the class, 2 after the dot, 3 after the field and 6 after the
        // bracket, which leaves "shown" as the property.
        var i = 0;
        // ReadIdentifier moves i before the bounds test reads it, so the order of these conditions
        // matters.
        if (!ReadIdentifier(text, ref i, out var className) || i >= text.Length || text[i] != '.') return Fail(notAName, out error);
        i++;
        if (!ReadIdentifier(text, ref i, out var field)) return Fail(notAName, out error);
        int? index = null;
        if (i < text.Length && text[i] == '[')
        {
            var close = text.IndexOf(']', i);
            // NumberStyles.None takes digits only, so [-1], [ 1 ] and [] are refused, as is a
            // number too large for an int. The upper bound of the element is not known here.
            if (close < 0 || !int.TryParse(text.AsSpan(i + 1, close - i - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                return Fail($"{Quote(text)}: an element is named by a whole number in brackets, as {className}.{field}[0]", out error);
            index = n;
            i = close + 1;
        }
        string? property = null;
        if (i < text.Length)
        {
            // Only a dot may follow the field or its bracket. The rest of the text is taken whole
            // as the property, so A.b.shown.x is refused for the unknown property "shown.x", and a
            // trailing dot for an empty one.
            if (text[i] != '.') return Fail(notAName, out error);
            property = text[(i + 1)..];
            if (!Properties.Contains(property))
                return Fail($"{Quote("." + property)} is not a property of a NAME (known: .{string.Join(", .", Properties)})", out error);
        }
        // Index and Property stay null when not written, and the callers test for that to tell a
        // plain field from an element or a property. The text is kept as written because ToString
        // returns it for messages.
        name = new ScenarioName(ScenarioNameKind.Field, text) { Class = className, Field = field, Index = index, Property = property };
        return true;
    }

    /// <summary>A decimal number of seconds, such as 2 or 0.5: no sign, no exponent, at most <see cref="MaxSeconds"/>.</summary>
    public static bool TryParseSeconds(string text, out double seconds) =>
        double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out seconds)
        && seconds >= 0 && seconds <= MaxSeconds;

    /// <summary>
    /// Zero is a valid wait. A negative number is not, since TryParseSeconds accepts no sign.
    /// </summary>
    private static string? ParseWait(string rest, int number, out ScenarioCommand? command)
    {
        command = null;
        var words = Words(rest);
        if (words.Length != 1) return "wait needs one number of seconds, such as wait 1.5";
        if (!TryParseSeconds(words[0], out var seconds)) return BadSeconds(words[0]);
        command = new Wait(number, seconds);
        return null;
    }

    /// <summary>
    /// The value may be quoted or bare, and the two forms look for the closing "within S"
    /// differently. Both produce the same Until command.
    /// </summary>
    private static string? ParseUntil(string rest, int number, out ScenarioCommand? command)
    {
        command = null;
        const string usage = "until needs a NAME and a VALUE, and may end with within S";
        var (nameText, value) = SplitFirst(rest);
        if (nameText.Length == 0) return usage;
        if (!TryParseName(nameText, out var name, out var error)) return error;
        var within = DefaultWithinSeconds;
        // In the quoted form the limit is looked for only after the closing quote, so a value such
        // as "ready within 5" can itself contain the keyword.
        if (value.StartsWith('"'))
        {
            var quoteError = ReadQuoted(value, out var quoted, out var after);
            if (quoteError != null) return quoteError;
            if (after.Length > 0)
            {
                // What follows the quote must be exactly the two words within and S; a third word
                // or a missing number gives the usage message.
                if (Words(after) is not ["within", var limit]) return usage;
                if (!TryParseSeconds(limit, out within)) return BadSeconds(limit);
            }
            command = new Until(number, name, quoted, within);
            return null;
        }
        // In a bare value the limit counts only if within is the last word but one. "done within
        // 5" is the value done with a limit of 5, while "done within" is all value.
        var words = Words(value);
        if (words.Length >= 2 && words[^2] == "within")
        {
            // Just "within 5" leaves no value to wait for.
            if (words.Length == 2) return usage;
            if (!TryParseSeconds(words[^1], out within)) return BadSeconds(words[^1]);
            // Cuts the original text rather than joining the words again, so runs of spaces inside
            // the value survive. The last within is the keyword, because the word after it has
            // already parsed as a number.
            value = value[..value.LastIndexOf("within", StringComparison.Ordinal)].TrimEnd();
        }
        // To wait for an empty text a script writes "", which the quoted branch above has already
        // handled.
        if (value.Length == 0) return usage;
        command = new Until(number, name, value, within);
        return null;
    }

    /// <summary>
    /// Shared by press and call. A code that is not written stays null, which is distinct from a
    /// written 0.
    /// </summary>
    private static string? ParseOperation(bool press, string rest, int number, out ScenarioCommand? command)
    {
        command = null;
        var word = press ? "press" : "call";
        var usage = press
            ? "press needs an operation and, where its button has one, a whole-number CODE, such as press ButtonFunctions 4"
            : "call needs an operation (or Class.operation) and, where it takes one, a whole-number CODE, such as call UserData.Save 5";
        var words = Words(rest);
        if (words.Length is 0 or > 2) return usage;
        string? className = null;
        var operation = words[0];
        var dot = operation.IndexOf('.');
        // Only call may name a class. A dot in a press operation stays in the word and fails the
        // identifier check below, as does a second dot in a call: A.b.c leaves "b.c" as the
        // operation.
        if (dot >= 0 && !press)
        {
            className = operation[..dot];
            operation = operation[(dot + 1)..];
            if (!IsIdentifier(className)) return $"{Quote(words[0])} is not Class.operation";
        }
        if (!IsIdentifier(operation)) return $"{Quote(words[0])} is not the name of an operation; {usage}";
        int? code = null;
        if (words.Length == 2)
        {
            // A leading sign is accepted, so negative codes such as -1 can be passed.
            if (!int.TryParse(words[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var c))
                return $"{Quote(words[1])} is not a whole-number CODE for {word}";
            code = c;
        }
        command = press ? new Press(number, operation, code) : new CallOperation(number, className, operation, code);
        return null;
    }

    private static string? ParseType(string rest, int number, out ScenarioCommand? command)
    {
        command = null;
        var (fieldText, text) = SplitFirst(rest);
        // Only the field is required: "type A.b" with nothing after it puts an empty text in the
        // field.
        if (fieldText.Length == 0) return "type needs an input field, as Class.field, and the TEXT to put in it";
        if (!TryParseName(fieldText, out var name, out var error)) return error;
        // An element such as A.b[0] may be typed into, but a property may not.
        if (name.Kind != ScenarioNameKind.Field || name.Property != null)
            return $"{Quote(fieldText)} is not an input field: type needs Class.field";
        // ReadValue returns null when the value is good, so the pattern matches only an error
        // message; text then holds the value without its quotes.
        if (ReadValue(text, out text) is { } badText) return badText;
        command = new TypeText(number, name, text);
        return null;
    }

    private static string? ParseSet(string rest, int number, out ScenarioCommand? command)
    {
        command = null;
        const string usage = "set needs a field, as Class.field, and the VALUE to give it, such as set UserData.Reset 1";
        var (fieldText, value) = SplitFirst(rest);
        // Unlike type, set refuses a missing value; an empty one has to be written as "".
        if (fieldText.Length == 0 || value.Length == 0) return usage;
        if (!TryParseName(fieldText, out var name, out var error)) return error;
        // Stricter than type: an element in brackets is refused too.
        if (name.Kind != ScenarioNameKind.Field || name.Index != null || name.Property != null)
            return $"{Quote(fieldText)} is not a field of a controller: set needs Class.field";
        if (ReadValue(value, out value) is { } badValue) return badValue;
        command = new SetField(number, name, value);
        return null;
    }

    /// <summary>
    /// The value is the whole rest of the line. Unlike until there is no limit to split off, so
    /// "within 5" at the end would be compared as part of the value.
    /// </summary>
    private static string? ParseExpect(string rest, int number, out ScenarioCommand? command)
    {
        command = null;
        var (nameText, value) = SplitFirst(rest);
        if (nameText.Length == 0 || value.Length == 0) return "expect needs a NAME and the VALUE it should have";
        if (!TryParseName(nameText, out var name, out var error)) return error;
        if (ReadValue(value, out value) is { } badValue) return badValue;
        command = new Expect(number, name, value);
        return null;
    }

    /// <summary>
    /// Serves expect-log and expect-no-log, which differ only in the command that make builds.
    /// Escapes such as \n are still in the text here; ScenarioRunner resolves them before
    /// comparing.
    /// </summary>
    private static string? ParseLogText(string verb, string rest, Func<string, ScenarioCommand> make, out ScenarioCommand? command)
    {
        command = null;
        if (rest.Length == 0) return $"{verb} needs the TEXT of a debug line";
        var error = ReadValue(rest, out var text);
        if (error != null) return error;
        command = make(text);
        return null;
    }

    private static string? ParseLogCount(string rest, int number, out ScenarioCommand? command)
    {
        command = null;
        const string usage = "expect-log-count needs the TEXT of a debug line and how many times it was written, such as expect-log-count Интернет есть 1";
        // The text may contain spaces, so the count is whatever follows the last blank: "a b 2"
        // gives the text "a b" and the count 2. TryParse has trimmed the line, so that blank is
        // never at its end.
        var cut = rest.LastIndexOfAny([' ', '\t']);
        if (cut < 0) return usage;
        var countText = rest[(cut + 1)..];
        // Zero is allowed and expects that the line was not written.
        if (!int.TryParse(countText, NumberStyles.None, CultureInfo.InvariantCulture, out var count))
            return $"{Quote(countText)} is not a whole number of lines; {usage}";
        var error = ReadValue(rest[..cut].TrimEnd(), out var text);
        if (error != null) return error;
        // An empty text counts only when it was written in quotes, as in expect-log-count "" 2.
        if (text.Length == 0 && !rest.StartsWith('"')) return usage;
        command = new ExpectLogCount(number, text, count);
        return null;
    }

    private static string? ParseStore(string rest, int number, out ScenarioCommand? command)
    {
        command = null;
        const string usage = "store needs a KEY and a whole number from -2147483648 to 2147483647, such as store ChoiseGame 7";
        if (Words(rest) is not [var key, var valueText]) return usage;
        // TryParse also fails on overflow, so 2147483648 is refused rather than wrapped.
        if (!int.TryParse(valueText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            return $"{Quote(valueText)} is not a whole number for the store; {usage}";
        // The game takes a store holding any other key for a damaged one, so a script cannot set one up by mistake.
        if (!UserData.StoredKeys.Contains(key))
            return $"{Quote(key)} is not a key the game stores; the keys are {string.Join(", ", UserData.StoredKeys.Order(StringComparer.Ordinal))}";
        command = new Store(number, key, value);
        return null;
    }

    private static string? ParseRepeat(string rest, int number, out ScenarioCommand? command)
    {
        command = null;
        var usage = $"repeat needs a number of rounds from 1 to {MaxRepeat} and a COMMAND, such as repeat 50 call Click";
        var (countText, inner) = SplitFirst(rest);
        if (countText.Length == 0 || inner.Length == 0) return usage;
        // Zero rounds are refused as well as too many; the limits match the usage message, which
        // prints MaxRepeat.
        if (!int.TryParse(countText, NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count is < 1 or > MaxRepeat)
            return $"{Quote(countText)} is not a number of rounds; {usage}";
        // TryParse reports success with a null command for a comment, and that is nothing to
        // repeat.
        if (inner[0] == '#') return usage;
        // The inner command is read by the same rules and carries the number of the repeat line,
        // so its errors point at the line the reader sees.
        if (!TryParse(inner, number, out var repeated, out var error)) return error;
        if (repeated is null) return usage;
        // With no repeat inside another, one line never runs its command more than MaxRepeat
        // times.
        if (repeated is Repeat) return "repeat repeats one command, not another repeat";
        command = new Repeat(number, count, repeated);
        return null;
    }

    private static string? ParseScreen(string rest, int number, out ScenarioCommand? command)
    {
        command = null;
        // The separator is a lowercase x without blanks: 1024X600 does not split, and "1024 x 600"
        // fails because NumberStyles.None allows no spaces.
        var parts = rest.Split('x');
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            || width is < 100 or > 10000 || height is < 100 or > 10000)
            return "screen needs the screen's WIDTHxHEIGHT in pixels, each from 100 to 10000, such as 1024x600";
        command = new Screen(number, width, height);
        return null;
    }

    private static string? ParseScreenshot(string rest, int number, out ScenarioCommand? command)
    {
        // The whole rest of the line is the file, spaces included, and quotes are not removed.
        // Whether it can be written shows only when the runner saves it.
        command = rest.Length == 0 ? null : new Screenshot(number, rest);
        return command is null ? "screenshot needs a FILE to write the PNG to" : null;
    }

    /// <summary>
    /// A VALUE as a script writes it: the rest of the line as it stands, or a text in double quotes (with \" for a
    /// quote inside) when it must be empty or begin or end with a space.
    /// </summary>
    private static string? ReadValue(string text, out string value)
    {
        value = text;
        // Quotes have a meaning only at the start; in a bare value such as say "hi" they are
        // ordinary characters.
        if (!text.StartsWith('"')) return null;
        var error = ReadQuoted(text, out value, out var after);
        return error ?? (after.Length == 0 ? null : $"{Quote(after)} follows the closing quote of a VALUE; put it inside the quotes");
    }

    /// <summary>The text between a leading quote and the first quote not written as \", and what follows it.</summary>
    private static string? ReadQuoted(string text, out string value, out string after)
    {
        var b = new System.Text.StringBuilder(text.Length);
        // Starts after the opening quote, which the caller must have checked for.
        for (var i = 1; i < text.Length; i++)
        {
            var c = text[i];
            // A backslash is taken together with the character after it. In "a\\" the two
            // backslashes form one pair, so the last quote closes the value instead of being
            // escaped.
            if (c == '\\' && i + 1 < text.Length)
            {
                // \" is a quote; \n and \\ stay escapes, for the comparison to read as anywhere else.
                if (text[i + 1] == '"') b.Append('"');
                else b.Append(c).Append(text[i + 1]);
                i++;
                continue;
            }
            if (c == '"')
            {
                value = b.ToString();
                // Trimmed so that a caller can tell by its length alone whether anything follows.
                after = text[(i + 1)..].Trim();
                return null;
            }
            b.Append(c);
        }
        value = "";
        after = "";
        return $"{Quote(text)} opens a quote it does not close; end the VALUE with \"";
    }

    /// <summary>
    /// The caller builds the command in advance, and it is dropped if the line has anything after
    /// the verb.
    /// </summary>
    private static string? ParseBare(string verb, string rest, ScenarioCommand bare, out ScenarioCommand? command)
    {
        command = rest.Length == 0 ? bare : null;
        return command is null ? $"{verb} takes nothing after it" : null;
    }

    private static string? ParseNet(string rest, int number, out ScenarioCommand? command)
    {
        command = null;
        var words = Words(rest);
        string? address = null;
        // An address goes first: a probe's place in probeAddresses from 1, or the address itself.
        if (words.Length > 0 && (words[0].Contains("://", StringComparison.Ordinal) || words[0].All(char.IsAsciiDigit)))
        {
            // Kept as text and not checked against the list of probes, so a number out of range
            // passes here. Null means the line applies to all addresses.
            address = words[0];
            words = words[1..];
        }
        // "net 2 status 503" arrives here as status 503 with address 2. The 200 in the other arms
        // only fills the parameter, while status supplies its own code, and 99 or 600 falls
        // through to the usage message.
        ScenarioCommand? net = words switch
        {
            ["up"] => new Net(number, address, ScriptedWebRequests.State.Up, 200),
            ["down"] => new Net(number, address, ScriptedWebRequests.State.Down, 200),
            ["hang"] => new Net(number, address, ScriptedWebRequests.State.Hang, 200),
            ["status", var code] when int.TryParse(code, NumberStyles.None, CultureInfo.InvariantCulture, out var c) && c is >= 100 and <= 599 =>
                new Net(number, address, ScriptedWebRequests.State.Status, c),
            _ => null,
        };
        command = net;
        return net is null ? "net takes up, down, hang or status CODE (an HTTP status from 100 to 599), after an ADDRESS (its number in probeAddresses from 1, or the address) or for all" : null;
    }

    private static string? ParseAds(string rest, int number, out ScenarioCommand? command)
    {
        command = null;
        var words = Words(rest);
        // Arms are tried in order and their guards matter: "banner click" and "init never" fail
        // TryAnswer and go on to their own arms. Never is a delay of positive infinity, and a
        // failed show is a null outcome. AdsEvent and AdsReport act on a running game, so
        // ScenarioRunner starts it before them.
        ScenarioCommand? ads = words switch
        {
            ["init", var answer] when TryAnswer(answer, out var a) => new AdsAnswer.Init(number, a),
            ["load", var answer] when TryAnswer(answer, out var a) => new AdsAnswer.Load(number, a),
            ["banner", var answer] when TryAnswer(answer, out var a) => new AdsAnswer.Banner(number, a),
            ["init", "never"] => new AdsAnswer.InitAfter(number, double.PositiveInfinity),
            ["init", "later", var s] when TryParseSeconds(s, out var seconds) => new AdsAnswer.InitAfter(number, seconds),
            ["show", "fail"] => new AdsAnswer.Show(number, null),
            ["show", var outcome] when TryOutcome(outcome, out var o) => new AdsAnswer.Show(number, o),
            ["click"] => new AdsEvent(number, AdEvent.Click),
            ["banner", "click"] => new AdsEvent(number, AdEvent.BannerClick),
            ["banner", "hidden"] => new AdsEvent(number, AdEvent.BannerHidden),
            ["report", var placement, var outcome] when TryOutcome(outcome, out var o) => new AdsReport(number, placement, o),
            _ => null,
        };
        command = ads;
        return ads is null ? "ads takes init ok|fail|never, init later S, load ok|fail, show completed|skipped|unknown|fail, banner ok|fail|click|hidden, report PLACEMENT completed|skipped|unknown or click" : null;
    }

    private static bool TryAnswer(string word, out SimulatedAdService.Answer answer)
    {
        // Words other than ok also give Fail, since an out parameter must be set; the return value
        // alone says whether the word was valid.
        answer = word == "ok" ? SimulatedAdService.Answer.Ok : SimulatedAdService.Answer.Fail;
        return word is "ok" or "fail";
    }

    private static bool TryOutcome(string word, out ShowCompletionState outcome)
    {
        // The word unknown and an unrecognised word both give Unknown, so callers must go by the
        // return value. The word fail is not an outcome: ads show has its own arm for it, and ads
        // report refuses it.
        outcome = word switch
        {
            "completed" => ShowCompletionState.Completed,
            "skipped" => ShowCompletionState.Skipped,
            _ => ShowCompletionState.Unknown,
        };
        return word is "completed" or "skipped" or "unknown";
    }

    /// <summary>
    /// One message covers both malformed and out-of-range numbers, because TryParseSeconds does not
    /// tell them apart.
    /// </summary>
    private static string BadSeconds(string text) => $"{Quote(text)} is not a number of seconds from 0 to {MaxSeconds:0}, such as 2.5";

    /// <summary>
    /// Always returns false, so TryParseName can set its error and leave in a single return.
    /// </summary>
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
        // The tail is empty, never null, when there is only one word. Its end is left alone, since
        // TryParse has trimmed the line already.
        return (text[..i], text[i..].TrimStart());
    }

    /// <summary>
    /// A null separator splits at white space, and the cast picks the char overload. Empty entries
    /// are dropped, so double blanks do no harm and an empty text gives no words.
    /// </summary>
    private static string[] Words(string text) => text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Reads ASCII letters, digits and underscores from i, with no digit first. On success i ends
    /// just past the identifier; otherwise it does not move and the identifier is empty.
    /// </summary>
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
        // The length test makes the whole text count: for "Save!" the read succeeds but stops at 4
        // of 5 characters.
        return ReadIdentifier(text, ref i, out _) && i == text.Length;
    }

    /// <summary>A piece of the script inside quotes, cut short so that a message stays one readable line.</summary>
    internal static string Quote(string text)
    {
        const int max = 40;
        // A text of exactly 40 characters is shown whole; a longer one keeps its first 40 and gets
        // an ellipsis.
        var shown = text.Length <= max ? text : text[..max] + "…";
        return "\"" + shown + "\"";
    }
}
