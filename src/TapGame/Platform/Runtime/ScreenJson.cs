/*
 * Loads a screen-data file as JSON and gives the layout and theme readers typed access to its
 * values. Parse opens the document; an instance made for the same file then checks and converts
 * the elements it is handed. Callers pass each element with its path, such as "$.scenes[0]", and a
 * value that breaks a rule ends in a ConfigurationException carrying the file, that path and the
 * problem. ExpectObject comes first for an object, because the property lookups in the other
 * methods work only on JSON objects.
 */
using System.Text.Json;
using TapGame.Platform.Files;
using TapGame.Platform.Settings;

namespace TapGame.Platform.Runtime;

/// <summary>Reads screen-data JSON and turns every surprise into one line naming the file and the place.</summary>
internal sealed class ScreenJson(string file)
{
    public string File { get; } = file;

    /// <summary>The shipped layout is some 50 KB and a theme a few hundred bytes; 4 MiB leaves room to grow and no more.</summary>
    public const long MaxFileBytes = 4 * InputFile.Mebibyte;

    /// <summary>
    /// The caller disposes the document, and elements taken from it cannot be read after that.
    /// </summary>
    public static JsonDocument Parse(string file)
    {
        string text;
        // A problem without a place of its own is reported at the root, "$".
        try { text = InputFile.ReadText(file, MaxFileBytes); }
        catch (InputFileException e) { throw new ConfigurationException(file, e.Place ?? "$", e.Problem); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ConfigurationException(file, "$", $"cannot be read: {e.Message}");
        }
        return JsonInput.Parse(text, file);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so call sites write "throw Fail(...)" and the
    /// compiler knows that the path ends there.
    /// </summary>
    public ConfigurationException Fail(string at, string problem) => new(File, at, problem);

    /// <summary>
    /// Refuses fields outside the known list, so a misspelt optional field is reported instead of
    /// ignored. Missing fields pass here; the method that reads a required one reports it.
    /// </summary>
    public void ExpectObject(JsonElement e, string at, params string[] known)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Fail(at, $"must be an object, not {Kind(e)}");
        foreach (var p in e.EnumerateObject())
            if (System.Array.IndexOf(known, p.Name) < 0)
                throw Fail($"{at}.{p.Name}", $"unknown field (known here: {string.Join(", ", known)})");
    }

    public JsonElement.ArrayEnumerator Array(JsonElement e, string at, string name, bool required)
    {
        if (!e.TryGetProperty(name, out var v))
        {
            if (required) throw Fail(at, $"is missing \"{name}\"");
            // Only an absent list counts as empty; one written as null fails the kind check below.
            return EmptyArray();
        }
        if (v.ValueKind != JsonValueKind.Array) throw Fail($"{at}.{name}", $"must be a list, not {Kind(v)}");
        return v.EnumerateArray();
    }

    /// <summary>
    /// Kept for the life of the program, since an enumerator needs its document undisposed.
    /// </summary>
    private static readonly JsonDocument Empty = JsonDocument.Parse("[]");
    private static JsonElement.ArrayEnumerator EmptyArray() => Empty.RootElement.EnumerateArray();

    public string String(JsonElement e, string at)
    {
        if (e.ValueKind != JsonValueKind.String) throw Fail(at, $"must be text, not {Kind(e)}");
        return e.GetString()!;
    }

    public string RequiredString(JsonElement e, string at, string name)
    {
        if (!e.TryGetProperty(name, out var v)) throw Fail(at, $"is missing \"{name}\"");
        var s = String(v, $"{at}.{name}");
        if (s.Length == 0) throw Fail($"{at}.{name}", "must not be empty");
        return s;
    }

    public string? OptionalString(JsonElement e, string at, string name) =>
        e.TryGetProperty(name, out var v) ? String(v, $"{at}.{name}") : null;

    /// <summary>
    /// A file named by the screen data, relative to the folder it belongs in and never leaving it: no absolute path,
    /// no "..", no drive, no control character. Screen data may come from anywhere (--screens), and must not be able
    /// to make the game read /dev/zero or someone's letters.
    /// </summary>
    public string RelativeName(string name, string at)
    {
        // Backslashes count as separators on every system, so "a\..\b" is caught like "a/../b".
        // The check covers the text alone, and the name is returned as written.
        var parts = name.Replace('\\', '/').Split('/');
        if (name.Length == 0 || Path.IsPathRooted(name) || name.Contains(':') || name.Any(char.IsControl)
            || parts.Any(p => p is "" or "." or ".."))
            throw Fail(at, $"\"{name}\" must be a path inside its folder, such as \"themes/pubg.json\" (no absolute path, no \"..\")");
        return name;
    }

    /// <summary>
    /// Null means the field is absent and leaves the default to the caller, as "loop" becomes false
    /// for a sound.
    /// </summary>
    public bool? OptionalBool(JsonElement e, string at, string name)
    {
        if (!e.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail($"{at}.{name}", $"must be true or false, not {Kind(v)}");
        return v.GetBoolean();
    }

    public float? OptionalFloat(JsonElement e, string at, string name, float min, float max)
    {
        if (!e.TryGetProperty(name, out var v)) return null;
        return Float(v, $"{at}.{name}", min, max);
    }

    public float Float(JsonElement v, string at, float min, float max)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Fail(at, $"must be a number, not {Kind(v)}");
        var f = v.GetSingle();
        // A number too large for a float reads as infinity and fails a finite maximum; the negated
        // form would refuse NaN too.
        if (!(f >= min && f <= max)) throw Fail(at, $"must be from {min} to {max}, not {f}");
        return f;
    }

    /// <summary>"#RRGGBB", "#RRGGBBAA", or "@name" for a colour of the scene's theme.</summary>
    public Rgba Colour(JsonElement v, string at, Theme? theme) => Colour(String(v, at), at, theme);

    public Rgba Colour(string text, string at, Theme? theme)
    {
        if (text.StartsWith('@'))
        {
            // A theme's own colours are read with no theme, so each must be a literal and none
            // depends on another.
            if (theme is null) throw Fail(at, "a theme colour cannot name another theme colour");
            if (!theme.Colours.TryGetValue(text[1..], out var named))
                throw Fail(at, $"names the colour \"{text[1..]}\", which the theme {Path.GetFileName(theme.File)} does not define");
            return named;
        }
        if (!Rgba.TryParse(text, out var colour)) throw Fail(at, $"\"{text}\" is not a colour (write #RRGGBB, #RRGGBBAA or @name)");
        return colour;
    }

    public static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
