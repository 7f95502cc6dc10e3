using System.Text;
using System.Text.Json;

namespace TapGame.EndToEnd;

/// <summary>One button (or input field, or control of a simulated ad) as the window's button map places it, in window pixels.</summary>
internal sealed record ScreenButton(string Name, string Kind, string? Operation, int? Code, double X, double Y, double Width, double Height, bool OnTop)
{
    public int CentreX => (int)Math.Round(X + Width / 2);
    public int CentreY => (int)Math.Round(Y + Height / 2);
}

/// <summary>What the file written by <c>tapgame --button-map FILE</c> says at one moment.</summary>
internal sealed record ButtonMapView(int Sequence, int Scene, int WindowWidth, int WindowHeight, string? Focused, string? ButtonFocus,
    IReadOnlyList<ScreenButton> Buttons)
{
    public ScreenButton? Find(string name) => Buttons.FirstOrDefault(b => b.Name == name);

    /// <summary>Null when the file is not there yet; the window replaces it whole, so it is never half-written.</summary>
    public static ButtonMapView? TryRead(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (FileNotFoundException) { return null; }
        using var json = JsonDocument.Parse(text);
        var root = json.RootElement;
        var window = root.GetProperty("window");
        var buttons = root.GetProperty("buttons").EnumerateArray().Select(b => new ScreenButton(
            b.GetProperty("name").GetString()!,
            b.GetProperty("kind").GetString()!,
            b.GetProperty("operation").GetString(),
            b.GetProperty("code").ValueKind == JsonValueKind.Number ? b.GetProperty("code").GetInt32() : null,
            b.GetProperty("x").GetDouble(),
            b.GetProperty("y").GetDouble(),
            b.GetProperty("width").GetDouble(),
            b.GetProperty("height").GetDouble(),
            b.GetProperty("onTop").GetBoolean())).ToList();
        return new ButtonMapView(root.GetProperty("sequence").GetInt32(), root.GetProperty("scene").GetInt32(),
            window.GetProperty("width").GetInt32(), window.GetProperty("height").GetInt32(),
            root.GetProperty("focused").GetString(), root.GetProperty("buttonFocus").GetString(), buttons);
    }

    /// <summary>The buttons a player could press now, for a failing test's message.</summary>
    public override string ToString()
    {
        var text = new StringBuilder($"button map #{Sequence}, scene {Scene}, focus {Focused ?? "none"}, ring {ButtonFocus ?? "none"}: ");
        text.AppendJoin(", ", Buttons.Select(b => b.OnTop ? b.Name : b.Name + " (covered)"));
        return text.ToString();
    }
}
