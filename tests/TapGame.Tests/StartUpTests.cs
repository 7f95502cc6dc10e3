/*
 * Checks that work done side by side at start-up still reports in a fixed order. One test fills
 * two HeldLog buffers and releases them into a DebugLog; the other gives
 * GameSetup.LoadConfiguration faulty files and looks at which fault the exception names.
 */
using Microsoft.Extensions.Logging.Abstractions;
using TapGame.Desktop;
using TapGame.Platform.Services;
using TapGame.Platform.Settings;

namespace TapGame.Tests;

/// <summary>The window's start-up runs its parts side by side; what the player and the log see must not show it.</summary>
public class StartUpTests
{
    [Fact]
    public void Held_lines_reach_the_log_in_the_order_the_parts_are_released_and_later_lines_go_straight_through()
    {
        var log = new DebugLog(NullLogger.Instance) { KeepLines = true };
        var store = new HeldLog();
        var audio = new HeldLog();
        // The audio part finishes first, but the store's lines belong first.
        audio.Write("no sound");
        store.Write("store damaged");
        store.Write("store moved aside");
        // The order of the Release calls decides, not the order of writing: audio wrote first, yet
        // its line comes third. Once released, store passes its next line on at once.
        store.Release(log);
        audio.Release(log);
        store.Write("store writable again");

        Assert.Equal(["store damaged", "store moved aside", "no sound", "store writable again"], log.Lines);
    }

    [Theory]
    [InlineData(true, "settings.json: $.bogus: unknown setting")]
    [InlineData(false, "layout.json: line 1, column 2: is not valid JSON")]
    public void With_settings_and_screen_data_read_side_by_side_the_settings_fault_is_still_reported_first(bool badSettings,
        string expected)
    {
        var directory = Directory.CreateTempSubdirectory("tapgame-start-").FullName;
        try
        {
            var settings = Path.Combine(directory, "settings.json");
            // In the true case both files are faulty and the message must name the settings one;
            // with {} the settings are valid, so the fault in layout.json shows.
            File.WriteAllText(settings, badSettings ? "{\"bogus\": 1}" : "{}");
            var screens = Directory.CreateDirectory(Path.Combine(directory, "screens")).FullName;
            File.WriteAllText(Path.Combine(screens, "layout.json"), "{");

            var e = Assert.Throws<ConfigurationException>(() =>
                GameSetup.LoadConfiguration(new GameOptions { SettingsFile = settings, ScreensDirectory = screens }));
            Assert.Contains(expected, e.Message);
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }
}
