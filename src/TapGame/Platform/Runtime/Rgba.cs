using System.Globalization;

namespace TapGame.Platform.Runtime;

/// <summary>A colour with components from 0 to 1; screen data writes it as "#RRGGBB" or "#RRGGBBAA".</summary>
public readonly record struct Rgba(float R, float G, float B, float A)
{
    public static readonly Rgba Transparent = new(0, 0, 0, 0);
    public static readonly Rgba White = new(1, 1, 1, 1);

    /// <summary>Reads "#RRGGBB" or "#RRGGBBAA"; false for anything else.</summary>
    public static bool TryParse(string text, out Rgba colour)
    {
        colour = default;
        if (text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        if (text.Length == 7) v = (v << 8) | 0xFF;
        colour = new Rgba(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public string ToHex()
    {
        static int Byte(float f) => (int)MathF.Round(Math.Clamp(f, 0, 1) * 255);
        return $"#{Byte(R):X2}{Byte(G):X2}{Byte(B):X2}{Byte(A):X2}";
    }
}
