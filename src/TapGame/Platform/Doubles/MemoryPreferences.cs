using TapGame.Platform.Contracts;

namespace TapGame.Platform.Doubles;

/// <summary>A store that lives in memory only: checks of the screen data, and tests.</summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    public int GetInt(string key) => _values.GetValueOrDefault(key);
    public void SetInt(string key, int value)
    {
        _values[key] = value;
        Version++;
    }

    public void DeleteAll()
    {
        _values.Clear();
        Version++;
    }

    public int Count => _values.Count;
    public int Version { get; private set; }
    public void Commit() { }
}
