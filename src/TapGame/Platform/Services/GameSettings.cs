/*
 * Turns a JSON settings file into an immutable record, or stops with a ConfigurationException at
 * the first problem it meets. Load reads the text under a size limit and passes it to Parse, which
 * starts from a record of defaults and walks the root object's properties. Each property must
 * match a table of known names and kinds before a reader checks its value, and a copy of the
 * record takes it. The readers depend on that order, because the JsonElement getters they call
 * throw on a value of another kind.
 */
using System.Globalization;
using System.Text.Json;

namespace TapGame.Platform.Services;

/// <summary>Settings that come with the build rather than with the code; see settings.json beside the program.</summary>
public sealed record GameSettings
{
    // The defaults are the shipped settings.json's, so a file that leaves a field out gets what README promises.
    public IReadOnlyList<string> ProbeAddresses { get; init; } =
    [
        "http://connectivitycheck.gstatic.com/generate_204",
        "http://www.msftconnecttest.com/connecttest.txt",
        "http://captive.apple.com/hotspot-detect.html",
    ];
    /// <summary>
    /// Defaults do not pass through the checks in Parse, so a changed one must be kept within the
    /// same rules by hand.
    /// </summary>
    public string StorePageAddress { get; init; } = "https://example.com/tapgame/store";
    public string MessengerAddress { get; init; } = "https://example.com/tapgame/channel";
    public string ArticleAddress { get; init; } = "https://example.com/tapgame/withdraw";
    public string AndroidGameId { get; init; } = "1000001";
    public string IosGameId { get; init; } = "1000002";
    public bool AdsTestMode { get; init; } = true;
    public double AdLoadSeconds { get; init; } = 1.0;
    public double RewardedVideoSeconds { get; init; } = 15.0;
    public double InterstitialCloseAfterSeconds { get; init; } = 5.0;
    public double RequestTimeoutSeconds { get; init; } = 10.0;
    public int WindowWidth { get; init; } = 450;
    public int WindowHeight { get; init; } = 800;

    /// <summary>
    /// Names match exactly, case included. True stands for either boolean here. A new setting needs
    /// an entry here and an arm in the switch in Parse: with the entry alone its value would be
    /// accepted and then ignored.
    /// </summary>
    private static readonly Dictionary<string, JsonValueKind> Fields = new()
    {
        ["probeAddresses"] = JsonValueKind.Array,
        ["storePageAddress"] = JsonValueKind.String,
        ["messengerAddress"] = JsonValueKind.String,
        ["articleAddress"] = JsonValueKind.String,
        ["androidGameId"] = JsonValueKind.String,
        ["iosGameId"] = JsonValueKind.String,
        ["adsTestMode"] = JsonValueKind.True,
        ["adLoadSeconds"] = JsonValueKind.Number,
        ["rewardedVideoSeconds"] = JsonValueKind.Number,
        ["interstitialCloseAfterSeconds"] = JsonValueKind.Number,
        ["requestTimeoutSeconds"] = JsonValueKind.Number,
        ["windowWidth"] = JsonValueKind.Number,
        ["windowHeight"] = JsonValueKind.Number,
    };

    /// <summary>The shipped file is about a kilobyte; a thousand times that is no settings file.</summary>
    public const long MaxFileBytes = InputFile.Mebibyte;

    /// <summary>Reads and checks a settings file; every problem is a <see cref="ConfigurationException"/> naming the place.</summary>
    public static GameSettings Load(string path)
    {
        string text;
        // Read failures leave as the one exception type that bad content also raises. A problem
        // without a place of its own is reported at "$", the root of the document.
        try { text = InputFile.ReadText(path, MaxFileBytes); }
        catch (InputFileException e) { throw new ConfigurationException(path, e.Place ?? "$", e.Problem); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ConfigurationException(path, "$", $"cannot be read: {e.Message}");
        }
        return Parse(text, path);
    }

    public static GameSettings Parse(string json, string file)
    {
        // The elements read below are valid only until this document is disposed. The record keeps
        // just strings, numbers and booleans taken out of them, so it can outlive the document.
        using (var doc = JsonInput.Parse(json, file))
        {
            var root = doc.RootElement;
            // A list or a bare null at the top is refused here, since EnumerateObject would throw
            // on it. An empty object passes and yields the defaults.
            if (root.ValueKind != JsonValueKind.Object) throw new ConfigurationException(file, "$", "must be a JSON object");
            var s = new GameSettings();
            foreach (var p in root.EnumerateObject())
            {
                var path = "$." + p.Name;
                if (!Fields.TryGetValue(p.Name, out var kind))
                    throw new ConfigurationException(file, path, $"unknown setting (known: {string.Join(", ", Fields.Keys)})");
                var v = p.Value;
                // JSON has two kinds for booleans, so comparing kinds alone would refuse false for
                // adsTestMode. A null matches no entry: to get a default, the field must be left
                // out.
                var ok = kind == JsonValueKind.True ? v.ValueKind is JsonValueKind.True or JsonValueKind.False : v.ValueKind == kind;
                if (!ok) throw new ConfigurationException(file, path, $"must be {Describe(kind)}, not {Describe(v.ValueKind)}");
                s = p.Name switch
                {
                    "probeAddresses" => s with { ProbeAddresses = ReadAddresses(v, file, path) },
                    "storePageAddress" => s with { StorePageAddress = WebAddress(v, file, path) },
                    "messengerAddress" => s with { MessengerAddress = WebAddress(v, file, path) },
                    "articleAddress" => s with { ArticleAddress = WebAddress(v, file, path) },
                    "androidGameId" => s with { AndroidGameId = Digits(v, file, path) },
                    "iosGameId" => s with { IosGameId = Digits(v, file, path) },
                    "adsTestMode" => s with { AdsTestMode = v.GetBoolean() },
                    "adLoadSeconds" => s with { AdLoadSeconds = Seconds(v, file, path, 0, MaxSeconds) },
                    "rewardedVideoSeconds" => s with { RewardedVideoSeconds = Seconds(v, file, path, 0, MaxSeconds) },
                    "interstitialCloseAfterSeconds" => s with { InterstitialCloseAfterSeconds = Seconds(v, file, path, 0, MaxSeconds) },
                    // A web request needs some time to be sent at all, and the web library refuses a time-out under a tick.
                    "requestTimeoutSeconds" => s with { RequestTimeoutSeconds = Seconds(v, file, path, 0.1, MaxSeconds) },
                    "windowWidth" => s with { WindowWidth = WindowSide(v, file, path) },
                    "windowHeight" => s with { WindowHeight = WindowSide(v, file, path) },
                    _ => s,
                };
            }
            return s;
        }
    }

    private static List<string> ReadAddresses(JsonElement v, string file, string path)
    {
        var list = new List<string>();
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            // The index counts from zero, so a bad second entry is reported at
            // $.probeAddresses[1].
            var at = $"{path}[{i++}]";
            if (item.ValueKind != JsonValueKind.String) throw new ConfigurationException(file, at, $"must be {WebAddressRule}, not {Describe(item.ValueKind)}");
            var address = WebAddress(item, file, at);
            // A second copy would be probed twice each time and count twice towards the answer.
            if (list.FindIndex(a => new Uri(a).AbsoluteUri == new Uri(address).AbsoluteUri) is var first and >= 0)
                throw new ConfigurationException(file, at, $"is {path}[{first}] again: list each address once");
            list.Add(address);
        }
        if (list.Count == 0) throw new ConfigurationException(file, path, "must list at least one address");
        return list;
    }

    private const string WebAddressRule = "an absolute http or https address";

    /// <summary>
    /// GetString returns null only for a JSON null, which the kind checks before each call have
    /// already refused. The text is returned as written, not normalised.
    /// </summary>
    private static string WebAddress(JsonElement v, string file, string path)
    {
        var s = v.GetString()!;
        if (!IsWebAddress(s)) throw new ConfigurationException(file, path, $"must be {WebAddressRule}, such as \"https://example.com/\"");
        return s;
    }

    /// <summary>
    /// The one rule for every address the game sends a request to or opens: http or https, a host, and no control
    /// character (a NUL would cut the address short on its way to the browser).
    /// </summary>
    public static bool IsWebAddress(string text) =>
        !text.Any(char.IsControl)
        && Uri.TryCreate(text, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && uri.Host.Length > 0;

    private static string Digits(JsonElement v, string file, string path)
    {
        var s = v.GetString()!;
        // The length is tested separately because All is true for an empty string. Only 0 to 9
        // count, not the digits of other scripts, and leading zeros survive because the value
        // stays text.
        if (s.Length == 0 || !s.All(char.IsAsciiDigit)) throw new ConfigurationException(file, path, "must be a decimal string such as \"1234567\"");
        return s;
    }

    private const double MaxSeconds = 3600;

    private static double Seconds(JsonElement v, string file, string path, double min, double max)
    {
        var d = v.GetDouble();
        // Both ends are allowed. A number too large for a double, such as 1e999, is read as
        // infinity and fails the upper bound. The invariant culture keeps the limit in the message
        // as 0.1, not 0,1.
        if (!(d >= min && d <= max))
            throw new ConfigurationException(file, path, $"must be from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)} seconds, not {v.GetRawText()}");
        return d;
    }

    private static int WindowSide(JsonElement v, string file, string path)
    {
        // TryGetInt32 refuses fractions and numbers beyond the int range, so 450.5 and 3000000000
        // get the same message as 99.
        if (!v.TryGetInt32(out var n) || n < 100 || n > 10000) throw new ConfigurationException(file, path, "must be a whole number of pixels from 100 to 10000");
        return n;
    }

    /// <summary>
    /// Words both the expected and the found kind, as in "must be a number, not text".
    /// </summary>
    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        _ => kind.ToString(),
    };
}
