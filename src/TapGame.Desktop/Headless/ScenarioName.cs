namespace TapGame.Desktop.Headless;

/// <summary>
/// A NAME of a script, taken apart: <c>Class.field[i].property</c>, <c>Prefs.KEY</c>, <c>Prefs.count</c>,
/// <c>Scene.index</c>, <c>Time</c>, <c>Browser.last</c> or <c>Browser.count</c>.
/// </summary>
public sealed record ScenarioName(ScenarioNameKind Kind, string Text)
{
    /// <summary>The controller class of a field.</summary>
    public string Class { get; init; } = "";

    /// <summary>The field of a controller, or the key of a stored value.</summary>
    public string Field { get; init; } = "";

    public int? Index { get; init; }

    /// <summary>shown, position, scale, rotation, color, value, plays or volume; null for the field's own value.</summary>
    public string? Property { get; init; }

    public override string ToString() => Text;
}
