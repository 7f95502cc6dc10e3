/*
 * Keeps values in a MemoryPreferences and lists the key of each SetInt in call order, repeats
 * included; clearing Writes leaves the stored values in place.
 */
using TapGame.Platform.Contracts;
using TapGame.Platform.Doubles;

namespace TapGame.Tests;

/// <summary>A store in memory that remembers the order of its writes.</summary>
public sealed class RecordingPreferences : IPreferences
{
    private readonly MemoryPreferences _inner = new();

    public List<string> Writes { get; } = new();

    public int GetInt(string key) => _inner.GetInt(key);

    public void SetInt(string key, int value)
    {
        Writes.Add(key);
        _inner.SetInt(key, value);
    }

    public void DeleteAll() => _inner.DeleteAll();
    public int Count => _inner.Count;
    public int Version => _inner.Version;
    /// <summary>
    /// Does nothing, because SetInt has already put the value in the inner store.
    /// </summary>
    public void Commit() { }
}
