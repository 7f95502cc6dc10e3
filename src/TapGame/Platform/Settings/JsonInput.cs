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
            throw new ConfigurationException(file, $"line {(e.LineNumber ?? 0) + 1}", "is not valid JSON: " + FirstSentence(e.Message));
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

    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}
