using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace TapGame;

/// <summary>
/// A backup of the whole progress as text: a first line naming the format and its version, a line with the SHA-256
/// of everything after it, then one line per key ("record KEY VALUE" for the saved game's keys, "extra KEY VALUE" for
/// the game's own) and a last line with their count. A file that is not one, comes from a newer version, or whose
/// contents do not match their hash (damaged, cut short, edited) is refused whole, with one line saying which.
/// </summary>
public static class ProgressFile
{
    public const string Magic = "TapGame progress";
    public const int Version = 1;
    public const long MaxBytes = 16 * 1024 * 1024;
    private const int MaxKeyLength = 256;

    public sealed record Contents(IReadOnlyDictionary<string, int> Record, IReadOnlyDictionary<string, int> Extras);

    public static string Write(Contents contents)
    {
        var body = new StringBuilder();
        foreach (var (kind, keys) in new[] { ("record", contents.Record), ("extra", contents.Extras) })
            foreach (var (key, value) in keys.OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                if (!IsKey(key)) throw new ArgumentException($"the key \"{key}\" cannot be written", nameof(contents));
                body.Append(CultureInfo.InvariantCulture, $"{kind} {key} {value}\n");
            }
        body.Append(CultureInfo.InvariantCulture, $"end {contents.Record.Count + contents.Extras.Count}\n");
        var text = body.ToString();
        return $"{Magic} {Version}\nsha256 {Hash(text)}\n{text}";
    }

    /// <summary>The contents, or null with <paramref name="problem"/> saying in a few words what is wrong.</summary>
    public static Contents? Read(string text, out string? problem)
    {
        problem = null;
        // A file passed through an editor or a mail on Windows comes back with CR LF; its lines and their hash are the same.
        text = text.Replace("\r\n", "\n", StringComparison.Ordinal);
        var firstEnd = text.IndexOf('\n', StringComparison.Ordinal);
        var first = firstEnd < 0 ? text : text[..firstEnd];
        if (!first.StartsWith(Magic + " ", StringComparison.Ordinal)
            || !int.TryParse(first.AsSpan(Magic.Length + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var version))
            return Fail(out problem, "is not a TapGame progress file");
        if (version > Version)
            return Fail(out problem, $"was written by a newer TapGame (format {version}; this one reads format {Version} and older)");
        if (version < 1) return Fail(out problem, "is not a TapGame progress file");
        var secondEnd = firstEnd < 0 ? -1 : text.IndexOf('\n', firstEnd + 1);
        const string hashTag = "sha256 ";
        var second = secondEnd < 0 ? "" : text[(firstEnd + 1)..secondEnd];
        var body = secondEnd < 0 ? "" : text[(secondEnd + 1)..];
        if (!second.StartsWith(hashTag, StringComparison.Ordinal) || second[hashTag.Length..] != Hash(body))
            return Fail(out problem, "is damaged or cut short: its contents do not match their check");

        var record = new Dictionary<string, int>(StringComparer.Ordinal);
        var extras = new Dictionary<string, int>(StringComparer.Ordinal);
        var lines = body.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var at = i + 3;
            var parts = lines[i].Split(' ');
            if (parts is ["end", var count] && i == lines.Length - 2 && lines[^1].Length == 0)
            {
                if (!int.TryParse(count, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n != record.Count + extras.Count)
                    return Fail(out problem, $"line {at}: says {count} keys, but holds {record.Count + extras.Count}");
                return record.Count == 0
                    ? Fail(out problem, "holds no saved game: importing it would wipe all progress")
                    : new Contents(record, extras);
            }
            if (parts is not [("record" or "extra") and var kind, var key, var value] || !IsKey(key)
                || !long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var wide))
                return Fail(out problem, $"line {at} is not a key and a whole number");
            if (wide is < int.MinValue or > int.MaxValue || (kind == "extra" && !ExtraKeys.InRange(key, wide)))
                return Fail(out problem, $"line {at}: {value} is out of range for {key}");
            var number = (int)wide;
            var into = kind == "record" ? record : extras;
            if (!into.TryAdd(key, number)) return Fail(out problem, $"line {at} gives {key} a second time");
        }
        return Fail(out problem, "is cut short: it has no last line");
    }

    private static bool IsKey(string key) =>
        key.Length is > 0 and <= MaxKeyLength && key.All(c => c > ' ' && c != '\u007f' && !char.IsWhiteSpace(c));

    private static string Hash(string body) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(body)));

    private static Contents? Fail(out string? problem, string what)
    {
        problem = what;
        return null;
    }
}
