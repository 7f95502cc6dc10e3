/*
 * Runs the game in process and compares the button map it writes with positions worked out from
 * the live scene. Each test starts a runtime, advances it by fixed frames until the main panel is
 * up, lets ButtonMap write its JSON file and reads that back through ButtonMapView. One test
 * follows placement and covering as a panel opens; the other holds idle frames to no write and no
 * allocation.
 */
using System.Numerics;
using TapGame.Desktop.Rendering;
using TapGame.Desktop.Window;
using TapGame.Platform.Doubles;
using TapGame.Platform.Runtime;
using TapGame.Platform.Services;
using TapGame.Platform.Settings;

namespace TapGame.EndToEnd;

/// <summary>The button map in process, on a virtual clock: where the window tests learn to click, checked where the window tests cannot see.</summary>
public sealed class ButtonMapTests : IDisposable
{
    private const double Frame = 1.0 / 60;

    // A square window: the portrait layout sits in its middle with bars on both sides, so no coordinate maps to itself.
    private const int Side = 1000;

    /// <summary>
    /// xUnit builds a new instance for each test, so each gets its own folder and map file, and
    /// Dispose removes them afterwards.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("tapgame-map-").FullName;
    private string MapFile => Path.Combine(_folder, "buttons.json");

    /// <summary>A returning player on the main panel, online, with the banner up.</summary>
    private static GameRuntime OnTheMainPanel()
    {
        var store = new MemoryPreferences();
        foreach (var (key, value) in SavedGame.ReturningPlayer()) store.SetInt(key, value);
        var web = new ScriptedWebRequests(10);
        // One object fills the ad, ad screen, frame and scene roles below, so they all share its
        // state.
        var ads = new SimulatedAdService(new GameSettings(), AdOutcomeMode.Scripted);
        var services = new GameServices
        {
            Preferences = store, Log = new NullDebugLog(), Random = new SeededRandom(1), Browser = new RecordingBrowser(),
            Audio = new SilentAudioBackend(), Web = web, Settings = new GameSettings(),
            Ads = ads, AdScreen = ads, FrameServices = [web, ads], SceneServices = [ads],
        };
        var runtime = new GameRuntime(services, ScreenSet.Load(ScreenSet.DefaultDirectory));
        runtime.Start();
        Run(runtime, seconds: 10);
        return runtime;
    }

    private static void Run(GameRuntime runtime, double seconds)
    {
        // Rounding absorbs floating-point error in the division: 10 seconds is 600 frames, not 601
        // when the quotient lands just above 600.
        for (var i = 0; i < Math.Round(seconds / Frame); i++) runtime.RunFrame(Frame);
    }

    [Fact]
    public void Buttons_are_placed_through_the_letterbox_and_a_panel_over_them_covers_them()
    {
        var runtime = OnTheMainPanel();
        var map = new ButtonMap(MapFile);

        map.WriteIfChanged(runtime, null, Side, Side, Side, Side);
        var main = ButtonMapView.TryRead(MapFile)!;
        var tap = main.Find("TapButton")!;
        var node = runtime.ActiveScene.FindNode("TapButton")!;
        // The expected rectangle comes from the scene node's own layout, converted corner by
        // corner, so width and height are checked after scaling too.
        var box = Letterbox.Fit(Side, Side);
        var topLeft = box.ToPixels(node.LayoutOrigin);
        var bottomRight = box.ToPixels(node.LayoutOrigin + new Vector2(node.LocalRect.Width, node.LocalRect.Height));
        Assert.Equal(topLeft.X, tap.X, 0.01);
        Assert.Equal(topLeft.Y, tap.Y, 0.01);
        Assert.Equal(bottomRight.X - topLeft.X, tap.Width, 0.01);
        Assert.Equal(bottomRight.Y - topLeft.Y, tap.Height, 0.01);
        Assert.True(tap.OnTop);
        Assert.Equal(("button", "Click", (int?)null), (tap.Kind, tap.Operation, tap.Code));
        // A button of a panel that is not open is absent from the map, whereas a covered one stays
        // listed with OnTop false.
        Assert.Null(main.Find("BuyLevelUpButton"));

        Assert.Null(runtime.PressBound("ButtonFunctions", 4));
        runtime.RunFrame(Frame);
        map.WriteIfChanged(runtime, null, Side, Side, Side, Side);
        var shop = ButtonMapView.TryRead(MapFile)!;
        Assert.Equal(main.Sequence + 1, shop.Sequence);
        Assert.False(shop.Find("TapButton")!.OnTop);
        // A missing button yields the default tuple (null, null, false), which fails the
        // comparison instead of throwing.
        Assert.Equal(("BuyLevelUp", (int?)0, true), shop.Find("BuyLevelUpButton") is { } buy ? (buy.Operation, buy.Code, buy.OnTop) : default);
    }

    [Fact]
    public void A_frame_that_changes_nothing_writes_nothing_and_allocates_nothing()
    {
        var runtime = OnTheMainPanel();
        var map = new ButtonMap(MapFile);
        // The first write happens before measuring, so its cost stays out of the count.
        map.WriteIfChanged(runtime, null, Side, Side, Side, Side);
        var first = ButtonMapView.TryRead(MapFile)!;

        long allocated = 0;
        for (var i = 0; i < 600; i++)
        {
            runtime.RunFrame(Frame);
            // Only the map call is measured, on this thread's counter; whatever RunFrame allocates
            // is left out.
            var before = GC.GetAllocatedBytesForCurrentThread();
            map.WriteIfChanged(runtime, null, Side, Side, Side, Side);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
        Assert.Equal(first.Sequence, ButtonMapView.TryRead(MapFile)!.Sequence);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
