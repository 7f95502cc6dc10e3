using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using TapGame.Desktop.Rendering;
using TapGame.Platform.Contracts;
using TapGame.Platform.Runtime;
using TapGame.Platform.Services;

namespace TapGame.Desktop.Window;

/// <summary>
/// Keeps a JSON file saying where every on-screen button is in the window, so that a test driving the real window
/// with real input knows where to click without guessing pixels. The file is rewritten only when what it says would
/// change (a button shown, hidden, moved or covered, an ad shown or gone, the window resized), and replaced whole, so
/// a reader never sees half of it. A frame in which nothing changed costs one walk of the tree and allocates nothing.
/// </summary>
public sealed class ButtonMap(string path)
{
    private readonly string _path = path;
    private readonly string _temporary = path + ".tmp";
    private int? _signature;
    private int _sequence;
    private bool _warned;

    /// <summary>After a frame is presented: writes the map when the screen's buttons are not where it last said.</summary>
    public void WriteIfChanged(GameRuntime runtime, Node? buttonFocus, int pixelWidth, int pixelHeight, int windowWidth, int windowHeight)
    {
        if (!runtime.Started) return;
        var ads = runtime.Services.AdScreen;
        var time = runtime.Clock.Time;
        var signature = Signature(runtime, ads, time, pixelWidth, pixelHeight, windowWidth, windowHeight);
        signature = HashCode.Combine(signature, buttonFocus is null ? 0 : RuntimeHelpers.GetHashCode(buttonFocus));
        if (signature == _signature) return;
        _signature = signature;
        _sequence++;
        try
        {
            using (var file = File.Create(_temporary))
            using (var json = new Utf8JsonWriter(file, new JsonWriterOptions { Indented = true }))
                Write(json, runtime, buttonFocus, ads, time, pixelWidth, pixelHeight, windowWidth, windowHeight);
            File.Move(_temporary, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_warned) return;
            _warned = true;
            Console.Error.WriteLine($"tapgame: cannot write the button map {_path}: {e.Message}");
        }
    }

    // Everything the file says follows from these: which nodes take presses, where they are, what covers them.
    private static int Signature(GameRuntime runtime, IAdScreen? ads, double time,
        int pixelWidth, int pixelHeight, int windowWidth, int windowHeight)
    {
        var hash = new HashCode();
        hash.Add(RuntimeHelpers.GetHashCode(runtime.ActiveScene));
        hash.Add(RuntimeHelpers.GetHashCode(runtime.FocusedInput));
        hash.Add(pixelWidth);
        hash.Add(pixelHeight);
        hash.Add(windowWidth);
        hash.Add(windowHeight);
        AddPressable(ref hash, runtime.ActiveScene.Roots);
        if (ads != null)
        {
            hash.Add(ads.Showing is { } showing ? RuntimeHelpers.GetHashCode(showing) : 0);
            hash.Add(ads.Showing is { } s && AdOverlayLayout.CanSkip(s, time));
            hash.Add(ads.BannerShown != null);
            hash.Add((int)ads.BannerPosition);
        }
        return hash.ToHashCode();
    }

    private static void AddPressable(ref HashCode hash, IReadOnlyList<Node> nodes)
    {
        for (var i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            // Hidden nodes take no presses and hide their children, as in the scene's hit test.
            if (!node.Displayed) continue;
            if (node.TakesPresses)
            {
                hash.Add(RuntimeHelpers.GetHashCode(node));
                hash.Add(node.HitArea);
            }
            AddPressable(ref hash, node.Children);
        }
    }

    private void Write(Utf8JsonWriter json, GameRuntime runtime, Node? buttonFocus, IAdScreen? ads, double time,
        int pixelWidth, int pixelHeight, int windowWidth, int windowHeight)
    {
        var scene = runtime.ActiveScene;
        var box = Letterbox.Fit(pixelWidth, pixelHeight);
        var toWindow = new Vector2(windowWidth / (float)pixelWidth, windowHeight / (float)pixelHeight);

        json.WriteStartObject();
        json.WriteNumber("sequence", _sequence);
        json.WriteNumber("scene", scene.BuildIndex);
        json.WriteStartObject("window");
        json.WriteNumber("width", windowWidth);
        json.WriteNumber("height", windowHeight);
        json.WriteEndObject();
        if (runtime.FocusedInput is { } focused) json.WriteString("focused", focused.Name);
        else json.WriteNull("focused");
        // The button the keyboard and gamepad are on, ringed on screen.
        if (buttonFocus != null) json.WriteString("buttonFocus", buttonFocus.Name);
        else json.WriteNull("buttonFocus");

        json.WriteStartArray("buttons");
        foreach (var node in scene.AllNodes())
        {
            if (node is not (Button or InputField) || !node.ActiveInHierarchy) continue;
            var onTop = PressableButtons.CanPress(scene, ads, node);
            json.WriteStartObject();
            json.WriteString("name", node.Name);
            json.WriteString("kind", node is Button ? "button" : "input");
            var binding = (node as Button)?.On;
            if (binding != null)
            {
                json.WriteString("target", binding.Target.GetType().Name);
                json.WriteString("operation", binding.Operation);
            }
            else
            {
                json.WriteNull("target");
                json.WriteNull("operation");
            }
            if (binding?.Code is { } code) json.WriteNumber("code", code);
            else json.WriteNull("code");
            WriteRect(json, box, toWindow, node.HitArea);
            json.WriteBoolean("onTop", onTop);
            json.WriteEndObject();
        }
        if (ads != null) WriteAds(json, ads, time, box, toWindow);
        json.WriteEndArray();
        json.WriteEndObject();
    }

    /// <summary>The simulated ads' own controls, named as the window's press routing knows them.</summary>
    private static void WriteAds(Utf8JsonWriter json, IAdScreen ads, double time, Letterbox box, Vector2 toWindow)
    {
        if (ads.Showing is { } showing)
        {
            var rewarded = showing.Kind == AdKind.Rewarded;
            var control = rewarded ? AdOverlayLayout.SkipButton : AdOverlayLayout.CloseButton;
            WriteAd(json, rewarded ? "AdSkip" : "AdClose", AdPresses.SkipOperation, control, AdOverlayLayout.CanSkip(showing, time), box, toWindow);
        }
        if (ads.BannerShown != null)
            WriteAd(json, "AdBanner", AdPresses.BannerOperation, AdOverlayLayout.Banner(ads.BannerPosition), ads.Showing is null, box, toWindow);
    }

    private static void WriteAd(Utf8JsonWriter json, string name, string operation, SkiaSharp.SKRect rect, bool onTop,
        Letterbox box, Vector2 toWindow)
    {
        json.WriteStartObject();
        json.WriteString("name", name);
        json.WriteString("kind", "ad");
        json.WriteString("target", nameof(SimulatedAdService));
        json.WriteString("operation", operation);
        json.WriteNull("code");
        WriteRect(json, box, toWindow, new RectF(rect.Left, rect.Top, rect.Width, rect.Height));
        json.WriteBoolean("onTop", onTop);
        json.WriteEndObject();
    }

    private static void WriteRect(Utf8JsonWriter json, Letterbox box, Vector2 toWindow, RectF layout)
    {
        var topLeft = box.ToPixels(new Vector2(layout.X, layout.Y)) * toWindow;
        var bottomRight = box.ToPixels(new Vector2(layout.X + layout.Width, layout.Y + layout.Height)) * toWindow;
        json.WriteNumber("x", Math.Round(topLeft.X, 2));
        json.WriteNumber("y", Math.Round(topLeft.Y, 2));
        json.WriteNumber("width", Math.Round(bottomRight.X - topLeft.X, 2));
        json.WriteNumber("height", Math.Round(bottomRight.Y - topLeft.Y, 2));
    }
}
