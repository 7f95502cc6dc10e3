using System.Globalization;
using TapGame.Desktop.Rendering;
using TapGame.Platform.Runtime;

namespace TapGame.Benchmarks;

/// <summary>Where, in a window of a given size, the centre of the button bound to an operation lies: for xdotool.</summary>
public static class TapPoint
{
    public static int Run(string operation, int width, int height)
    {
        var game = new BenchGame();
        Button? button = null;
        foreach (var node in game.Scene.AllNodes())
            if (node is Button { On: { } on } b && on.Operation == operation) { button = b; break; }
        if (button is null)
        {
            Console.Error.WriteLine($"no button is bound to {operation}");
            return 1;
        }
        var pixel = Letterbox.Fit(width, height).ToPixels(button.LayoutCentre);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{pixel.X:F0} {pixel.Y:F0}"));
        return 0;
    }
}
