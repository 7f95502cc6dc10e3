using System.Text.Json;

namespace TapGame.Platform.Settings;

/// <summary>
/// The one way the game parses a JSON file a person may have written: comments and trailing commas allowed, and every
/// fault one <see cref="ConfigurationException"/> naming the file and the place.
/// </summary>
internal static class JsonInput
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static JsonDocument Parse(string text, string file)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, Options); }
        catch (JsonException e)
        {
            // The parser's own message runs over lines (it quotes what it read, line breaks and all) and counts from
            // zero; the player gets the place as an editor shows it.
            throw new ConfigurationException(file, Position(text, e.LineNumber ?? 0, e.BytePositionInLine ?? 0), SyntaxProblem);
        }
        try { RequireWholeText(doc.RootElement, "$", file); }
        catch (ConfigurationException)
        {
            doc.Dispose();
            throw;
        }
        return doc;
    }

    private const string HalfPair = "half of a surrogate pair (a lone \\uD800-\\uDFFF escape): write the whole character or leave it out";

    /// <summary>
    /// The parser lets "\ud800" through and only throws when the text is read, which would take the game down
    /// wherever that happens; every name and text is read once here instead, where the place is known.
    /// </summary>
    private static void RequireWholeText(JsonElement e, string at, string file)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                try { _ = e.GetString(); }
                catch (InvalidOperationException) { throw new ConfigurationException(file, at, "holds " + HalfPair); }
                break;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in e.EnumerateArray()) RequireWholeText(item, $"{at}[{i++}]", file);
                break;
            case JsonValueKind.Object:
                var n = 0;
                // The parser keeps every copy of a name and a reader sees the last: a field given twice would
                // otherwise be judged by a value its writer may not have meant.
                var names = new HashSet<string>(StringComparer.Ordinal);
                foreach (var p in e.EnumerateObject())
                {
                    string name;
                    try { name = p.Name; }
                    catch (InvalidOperationException) { throw new ConfigurationException(file, at, $"the name of field {n + 1} is " + HalfPair); }
                    if (!names.Add(name)) throw new ConfigurationException(file, $"{at}.{name}", "is given twice: keep one of them");
                    RequireWholeText(p.Value, $"{at}.{name}", file);
                    n++;
                }
                break;
        }
    }

    private const string SyntaxProblem =
        "is not valid JSON: a quote, comma, colon or bracket is missing or stray here, or a value is misspelt (true, false, null)";

    /// <summary>Line and column from one, the column in characters where the parser counts UTF-8 bytes.</summary>
    private static string Position(string text, long line, long bytesIn)
    {
        var start = 0;
        for (var i = 0; i < line && start < text.Length; i++)
        {
            var next = text.IndexOf('\n', start);
            if (next < 0) break;
            start = next + 1;
        }
        var column = 0;
        var bytes = 0L;
        foreach (var rune in text.AsSpan(start).EnumerateRunes())
        {
            if (bytes >= bytesIn || rune.Value == '\n') break;
            bytes += rune.Utf8SequenceLength;
            column++;
        }
        return $"line {line + 1}, column {column + 1}";
    }
}
