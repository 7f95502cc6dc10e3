using System.Numerics;
using System.Text.Json;
using TapGame.Desktop.Rendering;
using TapGame.Platform.Runtime;

namespace TapGame.EndToEnd;

/// <summary>
/// Where a node that is not a button (a label, a notice) lies in the window, from the screen data the program
/// ships with: for comparing that part of the window's pixels with an offscreen screenshot.
/// </summary>
internal static class ScreenData
{
    private static readonly Lazy<JsonDocument> LayoutJson = new(() =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(ScreenSet.DefaultDirectory, "layout.json"))));

    /// <summary>The node's rect in the pixels of a window of the given size, letterboxed as the renderer draws it.</summary>
    public static PixelRect InWindow(string nodeName, int windowWidth, int windowHeight)
    {
        var layout = InLayout(LayoutJson.Value.RootElement.GetProperty("nodes"), nodeName, Vector2.Zero)
            ?? throw new InvalidOperationException($"the screen data has no node {nodeName}");
        var box = Letterbox.Fit(windowWidth, windowHeight);
        var topLeft = box.ToPixels(new Vector2(layout.X, layout.Y));
        var bottomRight = box.ToPixels(new Vector2(layout.X + layout.Width, layout.Y + layout.Height));
        var x = (int)MathF.Ceiling(topLeft.X);
        var y = (int)MathF.Ceiling(topLeft.Y);
        return new PixelRect(x, y, (int)MathF.Floor(bottomRight.X) - x, (int)MathF.Floor(bottomRight.Y) - y);
    }

    private static RectF? InLayout(JsonElement nodes, string name, Vector2 parentOrigin)
    {
        foreach (var node in nodes.EnumerateArray())
        {
            var rect = node.GetProperty("rect");
            var origin = parentOrigin + new Vector2(rect[0].GetSingle(), rect[1].GetSingle());
            if (node.GetProperty("name").GetString() == name)
                return new RectF(origin.X, origin.Y, rect[2].GetSingle(), rect[3].GetSingle());
            if (node.TryGetProperty("children", out var children) && InLayout(children, name, origin) is { } found) return found;
        }
        return null;
    }
}
