using System.Reflection;

namespace TapGame;

/// <summary>
/// Every <see cref="OwnText"/> the game draws, one partial file per room that needs them
/// (<c>OwnTexts.Ads.cs</c>, <c>OwnTexts.Statistics.cs</c>, …), so each room's wordings sit together.
/// </summary>
public static partial class OwnTexts
{
    private static Dictionary<string, OwnText>? _byName;

    /// <summary>
    /// Every text by its name, as the screen data names them: the public static fields and properties. The trimmer
    /// keeps the public members of a type read with typeof, so the published build finds them too.
    /// </summary>
    public static IReadOnlyDictionary<string, OwnText> ByName => _byName ??= typeof(OwnTexts)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.FieldType == typeof(OwnText))
        .Select(f => (f.Name, Text: (OwnText)f.GetValue(null)!))
        .Concat(typeof(OwnTexts).GetProperties(BindingFlags.Public | BindingFlags.Static)
            .Where(p => p.PropertyType == typeof(OwnText) && p.GetIndexParameters().Length == 0)
            .Select(p => (p.Name, Text: (OwnText)p.GetValue(null)!)))
        .ToDictionary(t => t.Name, t => t.Text, StringComparer.Ordinal);
}
