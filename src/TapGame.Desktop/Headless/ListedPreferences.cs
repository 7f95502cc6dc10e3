using TapGame.Platform.Contracts;

namespace TapGame.Desktop.Headless;

/// <summary>
/// The store, and which keys it holds: the contract only answers for a key that is asked for, but a script's state
/// lists every stored key, committed or not.
/// </summary>
public sealed class ListedPreferences(IPreferences inner, IEnumerable<string> storedKeys) : IPreferences
{
    private readonly SortedSet<string> _keys = new(storedKeys, StringComparer.Ordinal);

    public IReadOnlyCollection<string> Keys => _keys;

    public int GetInt(string key) => inner.GetInt(key);

    public void SetInt(string key, int value)
    {
        inner.SetInt(key, value);
        _keys.Add(key);
    }

    public void DeleteAll()
    {
        inner.DeleteAll();
        _keys.Clear();
    }

    public int Count => inner.Count;

    public int Version => inner.Version;

    public void Commit() => inner.Commit();
}
