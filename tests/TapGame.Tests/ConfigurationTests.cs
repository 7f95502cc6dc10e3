using TapGame.Platform.Services;

namespace TapGame.Tests;

public class ConfigurationTests
{
    [Theory]
    [InlineData("{", "line 1")]
    [InlineData("[]", "must be a JSON object")]
    [InlineData("{\"probeAdresses\": []}", "$.probeAdresses: unknown setting")]
    [InlineData("{\"probeAddresses\": []}", "$.probeAddresses: must list at least one address")]
    [InlineData("{\"probeAddresses\": \"http://a\"}", "$.probeAddresses: must be a list, not text")]
    [InlineData("{\"probeAddresses\": [\"ftp://a/\"]}", "$.probeAddresses[0]: must be an absolute http or https address")]
    [InlineData("{\"probeAddresses\": [\"/relative\"]}", "$.probeAddresses[0]")]
    [InlineData("{\"probeAddresses\": [42]}", "$.probeAddresses[0]")]
    [InlineData("{\"windowWidth\": -450}", "$.windowWidth: must be a whole number of pixels from 100 to 10000")]
    [InlineData("{\"windowWidth\": 4.5}", "$.windowWidth")]
    [InlineData("{\"windowHeight\": 1e9}", "$.windowHeight")]
    [InlineData("{\"windowHeight\": \"800\"}", "$.windowHeight: must be a number, not text")]
    [InlineData("{\"adsTestMode\": 1}", "$.adsTestMode: must be true or false, not a number")]
    [InlineData("{\"androidGameId\": \"12a\"}", "$.androidGameId: must be a decimal string")]
    [InlineData("{\"androidGameId\": \"\"}", "$.androidGameId")]
    [InlineData("{\"rewardedVideoSeconds\": -1}", "$.rewardedVideoSeconds: must be between 0 and 3600 seconds")]
    [InlineData("{\"requestTimeoutSeconds\": 1e400}", "$.requestTimeoutSeconds")]
    [InlineData("{\"storePageAddress\": null}", "$.storePageAddress: must be text, not null")]
    public void A_bad_setting_is_one_line_with_the_file_and_the_place(string json, string expected)
    {
        var e = Assert.Throws<ConfigurationException>(() => GameSettings.Parse(json, "settings.json"));
        Assert.StartsWith("settings.json: ", e.Message);
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void The_shipped_settings_are_valid_and_point_the_links_at_web_addresses()
    {
        var s = GameSettings.Load(Path.Combine(AppContext.BaseDirectory, "settings.json"));
        Assert.NotEmpty(s.ProbeAddresses);
        Assert.All(new[] { s.StorePageAddress, s.MessengerAddress, s.ArticleAddress }, a => Assert.True(GameSettings.IsWebAddress(a)));
    }
}
