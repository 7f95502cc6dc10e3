/*
 * Holds the settings reader to its promises: a bad file is refused with one line that names the
 * file and the place, and a good one fills every field. Parse is given JSON text and a name to put
 * in front of the message, while Load reads a path and also refuses files that are not plain text
 * of a reasonable size. The shipped settings.json, found beside the test program, is the measure
 * for the values a partial file leaves out.
 */
using TapGame.Platform.Contracts;
using TapGame.Platform.Services;
using TapGame.Platform.Settings;

namespace TapGame.Tests;

[Trait(TestCost.Category, TestCost.Fault)]
public class ConfigurationTests
{
    /// <summary>
    /// Each row pairs a text with a part of its message; some give only the path of the field.
    /// Columns count characters from 1, not bytes: in the row with Cyrillic letters the stray x is
    /// the 27th character, though its UTF-8 offset is five higher. In the four-line row, "tru"
    /// fills columns 18 to 20 and the error stands at 21, just after it. Doubled backslashes leave
    /// the escape for the JSON reader to decode, so those rows test the decoded character. 1e400
    /// and 5e400 lie beyond the range of a double.
    /// </summary>
    [Theory]
    [InlineData("{", "line 1, column 2: is not valid JSON")]
    [InlineData("{\n  // the test mode\n  \"windowWidth\": 450,\n  \"adsTestMode\": tru\n}", "settings.json: line 4, column 21: is not valid JSON")]
    [InlineData("{\"androidGameId\": \"цифры\" x}", "line 1, column 27: is not valid JSON")]
    [InlineData("[]", "must be a JSON object")]
    [InlineData("{\"probeAdresses\": []}", "$.probeAdresses: unknown setting (known: probeAddresses, storePageAddress, ")]
    [InlineData("{\"window width\": 450}", "$.window width: unknown setting")]
    [InlineData("{\"probeAddresses\": []}", "$.probeAddresses: must list at least one address")]
    [InlineData("{\"probeAddresses\": \"http://a\"}", "$.probeAddresses: must be a list, not text")]
    [InlineData("{\"probeAddresses\": [\"ftp://a/\"]}", "$.probeAddresses[0]: must be an absolute http or https address")]
    [InlineData("{\"probeAddresses\": [\"/relative\"]}", "$.probeAddresses[0]")]
    [InlineData("{\"probeAddresses\": [42]}", "$.probeAddresses[0]")]
    [InlineData("{\"probeAddresses\": null}", "$.probeAddresses: must be a list, not null")]
    [InlineData("{\"probeAddresses\": [\"http://a/\", null]}", "$.probeAddresses[1]: must be an absolute http or https address, not null")]
    [InlineData("{\"probeAddresses\": [\"http://a/x\", \"http://b/\", \"HTTP://A/x\"]}", "$.probeAddresses[2]: is $.probeAddresses[0] again: list each address once")]
    [InlineData("{\"windowWidth\": -450}", "$.windowWidth: must be a whole number of pixels from 100 to 10000")]
    [InlineData("{\"windowWidth\": 4.5}", "$.windowWidth")]
    [InlineData("{\"windowWidth\": 500.5}", "$.windowWidth: must be a whole number of pixels from 100 to 10000")]
    [InlineData("{\"windowWidth\": 5e400}", "$.windowWidth: must be a whole number of pixels from 100 to 10000")]
    [InlineData("{\"windowHeight\": 1e9}", "$.windowHeight")]
    [InlineData("{\"windowHeight\": \"800\"}", "$.windowHeight: must be a number, not text")]
    [InlineData("{\"adsTestMode\": 1}", "$.adsTestMode: must be true or false, not a number")]
    [InlineData("{\"androidGameId\": \"12a\"}", "$.androidGameId: must be a decimal string")]
    [InlineData("{\"androidGameId\": \"\"}", "$.androidGameId")]
    [InlineData("{\"rewardedVideoSeconds\": -1}", "$.rewardedVideoSeconds: must be from 0 to 3600 seconds, not -1")]
    [InlineData("{\"adLoadSeconds\": 3600.5}", "$.adLoadSeconds: must be from 0 to 3600 seconds")]
    [InlineData("{\"interstitialCloseAfterSeconds\": -1e-9}", "$.interstitialCloseAfterSeconds")]
    [InlineData("{\"requestTimeoutSeconds\": 1e400}", "$.requestTimeoutSeconds")]
    [InlineData("{\"requestTimeoutSeconds\": 0}", "$.requestTimeoutSeconds: must be from 0.1 to 3600 seconds, not 0")]
    [InlineData("{\"requestTimeoutSeconds\": 1e-8}", "$.requestTimeoutSeconds")]
    [InlineData("{\"storePageAddress\": null}", "$.storePageAddress: must be text, not null")]
    [InlineData("{\"storePageAddress\": \"javascript:alert(1)\"}", "$.storePageAddress: must be an absolute http or https address")]
    [InlineData("{\"messengerAddress\": \"file:///etc/passwd\"}", "$.messengerAddress: must be an absolute http or https address")]
    [InlineData("{\"articleAddress\": \"https://example.com/a\\u0000.evil\"}", "$.articleAddress")]
    [InlineData("{\"articleAddress\": \"relative/page\"}", "$.articleAddress")]
    [InlineData("{\"probeAddresses\": [\"http://127.0.0.1/\\u0000x\"]}", "$.probeAddresses[0]")]
    [InlineData("{\"probeAddresses\": [\"http://a/\\nb\"]}", "$.probeAddresses[0]")]
    [InlineData("{\"windowWidth\": 450, \"windowWidth\": -1}", "$.windowWidth: is given twice")]
    [InlineData("{\"\\ud800\": 1}", "$: the name of field 1 is half of a surrogate pair")]
    [InlineData("{\"adsTestMode\": true, \"a\\udc00b\": 1}", "$: the name of field 2 is half of a surrogate pair")]
    [InlineData("{\"androidGameId\": \"\\udc00\"}", "$.androidGameId: holds half of a surrogate pair")]
    [InlineData("{\"probeAddresses\": [\"http://x/\\ud800\"]}", "$.probeAddresses[0]: holds half of a surrogate pair")]
    public void A_bad_setting_is_one_line_with_the_file_and_the_place(string json, string expected)
    {
        var e = Assert.Throws<ConfigurationException>(() => GameSettings.Parse(json, "settings.json"));
        Assert.StartsWith("settings.json: ", e.Message);
        Assert.Contains(expected, e.Message);
        // Some inputs hold line breaks themselves, and none of them may leak into the message.
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// Runs once for each kind that HostileFile can make. The pipe is made with mkfifo and the
    /// device is a link to /dev/zero, so those kinds need a Unix system.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostileFile.Kinds), MemberType = typeof(HostileFile))]
    public void A_settings_file_that_is_no_honest_text_file_is_refused_before_it_is_read_whole(string kind, string problem)
    {
        var dir = Directory.CreateTempSubdirectory("tapgame-settings-").FullName;
        try
        {
            var path = Path.Combine(dir, "settings.json");
            // The loader's own limit is passed on, so the "too large" file is one byte over it: a
            // brace followed by MaxFileBytes zero bytes.
            HostileFile.Make(kind, path, GameSettings.MaxFileBytes);
            // The refusal has to come before a plain read: the pipe has no writer and the device
            // has no end, so a loader that simply read them would hang here instead of failing.
            var e = Assert.Throws<ConfigurationException>(() => GameSettings.Load(path));
            Assert.StartsWith(path + ": ", e.Message);
            Assert.Contains(problem, e.Message);
            Assert.DoesNotContain('\n', e.Message);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// There is no assertion because building the client is the check: a time-out it does not take
    /// would throw from its constructor. 0.1 and 3600 are the two ends that the range message above
    /// names.
    /// </summary>
    [Fact]
    public void The_edges_of_the_time_out_range_are_ones_the_web_client_takes()
    {
        foreach (var seconds in new[] { "0.1", "3600" })
        {
            // The number is put in as text, so the edge passes through the same parsing as a real
            // file. The doubled braces are literal braces in an interpolated string.
            var settings = GameSettings.Parse($"{{\"requestTimeoutSeconds\": {seconds}}}", "settings.json");
            using var web = new HttpWebRequests(new MainThreadQueue(), settings.RequestTimeoutSeconds);
        }
    }

    [Fact]
    public void The_shipped_settings_are_valid_and_point_the_links_at_web_addresses()
    {
        var s = GameSettings.Load(Path.Combine(AppContext.BaseDirectory, "settings.json"));
        Assert.NotEmpty(s.ProbeAddresses);
        // The links are judged by the reader's own IsWebAddress, so a shipped address that the
        // program itself would refuse fails here.
        Assert.All(new[] { s.StorePageAddress, s.MessengerAddress, s.ArticleAddress }, a => Assert.True(GameSettings.IsWebAddress(a)));
    }

    [Fact]
    public void A_field_left_out_of_a_settings_file_reads_as_the_shipped_file_gives_it()
    {
        // A file naming one field once dropped the probe addresses, so no check ran and no ad or music ever started.
        var shipped = GameSettings.Load(Path.Combine(AppContext.BaseDirectory, "settings.json"));
        var partial = GameSettings.Parse("{\"windowWidth\": 450}", "settings.json");
        // The addresses are compared item by item first. A record's equality compares two separate
        // lists by reference, so the next line puts the partial file's list into the copy before
        // comparing all the other fields at once.
        Assert.Equal(shipped.ProbeAddresses, partial.ProbeAddresses);
        Assert.Equal(shipped with { ProbeAddresses = partial.ProbeAddresses }, partial);
    }

    /// <summary>
    /// The value counts, not the spelling: 5e2 and 5000E-1 are both exactly 500, while 500.5 is
    /// refused in the table above.
    /// </summary>
    [Theory]
    [InlineData("500")]
    [InlineData("500.0")]
    [InlineData("5e2")]
    [InlineData("5000E-1")]
    public void A_whole_number_of_pixels_reads_however_it_is_written(string written) =>
        Assert.Equal(500, GameSettings.Parse($"{{\"windowWidth\": {written}}}", "settings.json").WindowWidth);
}
