using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using TapGame.Platform.Files;

namespace TapGame.Platform.Settings;

/// <summary>Settings that come with the build rather than with the code; see settings.json beside the program.</summary>
/// <remarks>
/// The defaults are the shipped settings.json's, so a file that leaves a field out gets what README promises. They are
/// the constructor's because the serializer's generated code keeps a parameter's default, where it would set a
/// property left out of the file to zero or null over its initial value.
/// </remarks>
public sealed record GameSettings(
    // A list has no constant to be a default, so the shipped three stand in below for a list not given; a file's null
    // is still refused, as any other wrong kind of value is.
    [DisallowNull] IReadOnlyList<string>? ProbeAddresses = null!,
    string StorePageAddress = "https://example.com/tapgame/store",
    string MessengerAddress = "https://example.com/tapgame/channel",
    string ArticleAddress = "https://example.com/tapgame/withdraw",
    string AndroidGameId = "1000001",
    // No build of the game runs on iOS, so nothing reads this one; a file naming it, the shipped one among them, still loads.
    string IosGameId = "1000002",
    bool AdsTestMode = true,
    double AdLoadSeconds = 1.0,
    double RewardedVideoSeconds = 15.0,
    double InterstitialCloseAfterSeconds = 5.0,
    double RequestTimeoutSeconds = 10.0,
    [property: JsonConverter(typeof(WholeNumberJson))] int WindowWidth = 450,
    [property: JsonConverter(typeof(WholeNumberJson))] int WindowHeight = 800)
{
    // First, as in the file, in the list of known fields a misspelt one is answered with.
    [JsonPropertyOrder(-1)]
    public IReadOnlyList<string> ProbeAddresses { get; init; } = ProbeAddresses ??
    [
        "http://connectivitycheck.gstatic.com/generate_204",
        "http://www.msftconnecttest.com/connecttest.txt",
        "http://captive.apple.com/hotspot-detect.html",
    ];

    /// <summary>The shipped file is about a kilobyte; a thousand times that is no settings file.</summary>
    public const long MaxFileBytes = InputFile.Mebibyte;

    /// <summary>Reads and checks a settings file; every problem is a <see cref="ConfigurationException"/> naming the place.</summary>
    public static GameSettings Load(string path)
    {
        string text;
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
        // The document is read first for what the serializer lets through: a field given twice, half a surrogate pair.
        using var doc = JsonInput.Parse(json, file);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new ConfigurationException(file, "$", "must be a JSON object");
        GameSettings settings;
        try { settings = root.Deserialize(Contract)!; }
        catch (JsonException e) { throw Refusal(e.Path ?? "$", root, file); }
        settings.Validate(root, file);
        return settings;
    }

    private static JsonTypeInfo<GameSettings> Contract => GameSettingsJson.Default.GameSettings;

    private static string JsonName(string property) => GameSettingsJson.Default.Options.PropertyNamingPolicy!.ConvertName(property);

    private static string Place(string property) => "$." + JsonName(property);

    /// <summary>Puts the serializer's refusal, an unknown field or a wrong kind of value, in the words of the rules below.</summary>
    private static ConfigurationException Refusal(string path, JsonElement root, string file)
    {
        // The serializer writes a name holding a space, a dot or a quote as $['name'] and any other as $.name, with
        // [i] after it for an item of a list; no setting's name needs quoting.
        var quoted = path.StartsWith("$['", StringComparison.Ordinal);
        var name = quoted ? path[3..^2] : path[Math.Min(2, path.Length)..].Split('[')[0];
        var field = quoted ? null : Contract.Properties.FirstOrDefault(p => p.Name == name);
        if (field is null)
            return new(file, "$." + name, $"unknown setting (known: {string.Join(", ", Contract.Properties.Select(p => p.Name))})");
        var value = root.GetProperty(name);
        var expected = Describe(field.PropertyType);
        if (path.Length > "$.".Length + name.Length)
        {
            // The one list of settings is of addresses, and its items are refused as addresses.
            value = value[int.Parse(path.AsSpan(path.IndexOf('[') + 1).TrimEnd(']'), CultureInfo.InvariantCulture)];
            expected = WebAddressRule;
        }
        // A number of the right kind that the serializer still refused is one an int cannot hold.
        if (expected == Describe(value.ValueKind)) return new(file, path, WholePixelsRule);
        return new(file, path, $"must be {expected}, not {Describe(value.ValueKind)}");
    }

    /// <summary>The rules the kind of a value does not tell, checked once the file is read.</summary>
    private void Validate(JsonElement root, string file)
    {
        ConfigurationException Refuse(string property, string problem) => new(file, Place(property), problem);

        if (ProbeAddresses.Count == 0) throw Refuse(nameof(ProbeAddresses), "must list at least one address");
        var probes = new List<string>();
        foreach (var address in ProbeAddresses)
        {
            var at = $"{Place(nameof(ProbeAddresses))}[{probes.Count}]";
            // The serializer holds the list's items to no nullability, only the list itself.
            if (address is null) throw new ConfigurationException(file, at, $"must be {WebAddressRule}, not {Describe(JsonValueKind.Null)}");
            if (!IsWebAddress(address)) throw new ConfigurationException(file, at, WebAddressProblem);
            // A second copy would be probed twice each time and count twice towards the answer.
            var absolute = new Uri(address).AbsoluteUri;
            if (probes.IndexOf(absolute) is var first and >= 0)
                throw new ConfigurationException(file, at, $"is {Place(nameof(ProbeAddresses))}[{first}] again: list each address once");
            probes.Add(absolute);
        }

        foreach (var (property, address) in new[]
                 {
                     (nameof(StorePageAddress), StorePageAddress), (nameof(MessengerAddress), MessengerAddress), (nameof(ArticleAddress), ArticleAddress),
                 })
            if (!IsWebAddress(address)) throw Refuse(property, WebAddressProblem);

        foreach (var (property, id) in new[] { (nameof(AndroidGameId), AndroidGameId), (nameof(IosGameId), IosGameId) })
            if (id.Length == 0 || !id.All(char.IsAsciiDigit)) throw Refuse(property, "must be a decimal string such as \"1234567\"");

        foreach (var (property, seconds, min) in new[]
                 {
                     (nameof(AdLoadSeconds), AdLoadSeconds, 0.0), (nameof(RewardedVideoSeconds), RewardedVideoSeconds, 0.0),
                     (nameof(InterstitialCloseAfterSeconds), InterstitialCloseAfterSeconds, 0.0),
                     // A web request needs some time to be sent at all, and the web library refuses a time-out under a tick.
                     (nameof(RequestTimeoutSeconds), RequestTimeoutSeconds, 0.1),
                 })
        {
            if (seconds >= min && seconds <= MaxSeconds) continue;
            // Only a value given in the file can be out of range, so the file has the words it was written in.
            var written = root.GetProperty(JsonName(property)).GetRawText();
            throw Refuse(property, $"must be from {min.ToString(CultureInfo.InvariantCulture)} to {MaxSeconds.ToString(CultureInfo.InvariantCulture)} seconds, not {written}");
        }

        foreach (var (property, pixels) in new[] { (nameof(WindowWidth), WindowWidth), (nameof(WindowHeight), WindowHeight) })
            if (pixels is < 100 or > 10000) throw Refuse(property, WholePixelsRule);
    }

    private const string WebAddressRule = "an absolute http or https address";
    private const string WebAddressProblem = $"must be {WebAddressRule}, such as \"https://example.com/\"";
    private const string WholePixelsRule = "must be a whole number of pixels from 100 to 10000";
    private const double MaxSeconds = 3600;

    /// <summary>
    /// The one rule for every address the game sends a request to or opens: http or https, a host, and no control
    /// character (a NUL would cut the address short on its way to the browser).
    /// </summary>
    public static bool IsWebAddress(string text) =>
        !text.Any(char.IsControl)
        && Uri.TryCreate(text, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && uri.Host.Length > 0;

    private static string Describe(Type type) =>
        type == typeof(string) ? "text"
        : type == typeof(bool) ? "true or false"
        : type == typeof(int) || type == typeof(double) ? "a number"
        : "a list";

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

/// <summary>
/// A whole number however it is written: 500, 500.0 and 5e2 are the same pixels to the person who wrote them. A number
/// with a fraction or past an int is refused as the serializer refuses it, and the setting's rule says why.
/// </summary>
internal sealed class WholeNumberJson : JsonConverter<int>
{
    public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetDouble(out var value)
            && value == Math.Floor(value) && value is >= int.MinValue and <= int.MaxValue)
            return (int)value;
        throw new JsonException();
    }

    public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
}

/// <summary>
/// The settings' shape for the serializer, generated at build time so the published program, trimmed and compiled
/// ahead of time, reads them as the development build does.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    RespectNullableAnnotations = true,
    // The element handed over is the file's own text, which a person may have commented.
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(GameSettings))]
internal sealed partial class GameSettingsJson : JsonSerializerContext;
