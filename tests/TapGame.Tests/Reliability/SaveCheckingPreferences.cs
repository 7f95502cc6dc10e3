using TapGame.Platform.Contracts;
using TapGame.Platform.Doubles;

namespace TapGame.Tests.Reliability;

/// <summary>
/// Stands between the game and its store and watches every progress save: the nine keys of one save must hold the
/// record's fields as they are at the moment the save is made, and must reach the store together. It also keeps the
/// model of what the file ought to hold, so a test can read the file back and compare.
/// </summary>
public sealed class SaveCheckingPreferences(Func<UserData?> record) : IPreferences
{
    private IPreferences _inner = new MemoryPreferences();

    private static readonly string[] SwitchKeys = ["FiveStar", "Sounds", "Music"];

    private readonly List<(string Key, int Value)> _frame = new();
    private readonly Dictionary<string, int> _committed = new(StringComparer.Ordinal);
    private readonly List<string> _faults = new();

    public int Saves { get; private set; }
    public int Commits { get; private set; }

    /// <summary>What every commit so far, applied in order, leaves in the file.</summary>
    public IReadOnlyDictionary<string, int> Committed => _committed;

    public IReadOnlyList<string> Faults => _faults;

    /// <summary>The store behind; a restarted program opens the file anew and the watch goes on.</summary>
    public IPreferences Inner
    {
        get => _inner;
        set
        {
            if (_frame.Count > 0) Fault("writes were left uncommitted when the program closed");
            _frame.Clear();
            _inner = value;
            Version++;
        }
    }

    public int GetInt(string key) => _inner.GetInt(key);
    public int Count => _inner.Count;

    // Its own count: another store behind may have counted to the same number.
    public int Version { get; private set; }

    public void SetInt(string key, int value)
    {
        _inner.SetInt(key, value);
        Version++;
        _frame.Add((key, value));
        for (var game = 1; game <= 4; game++)
            if (UserData.SlotKeysOf(game)![^1] == key) CheckSaveGroup(game);
    }

    public void DeleteAll()
    {
        _inner.DeleteAll();
        Version++;
        _frame.Add((WipeMark, 0));
    }

    public void Commit()
    {
        foreach (var (key, value) in _frame)
        {
            if (key == WipeMark) _committed.Clear();
            else _committed[key] = value;
        }
        if (_frame.Count > 0) Commits++;
        _frame.Clear();
        _inner.Commit();
    }

    // Not a key the game could write: it has no control characters.
    private const string WipeMark = "\0wipe";

    /// <summary>The last slot key of a game was just written: the eight writes before it must be the rest of its group.</summary>
    private void CheckSaveGroup(int game)
    {
        var slot = UserData.SlotKeysOf(game)!;
        string[] keys = [.. SwitchKeys, .. slot];
        if (_frame.Count < keys.Length || !_frame[^keys.Length..].Select(w => w.Key).SequenceEqual(keys))
        {
            Fault($"the slot of game {game} was written without the rest of its save group: {string.Join(", ", _frame.Select(w => w.Key))}");
            return;
        }
        Saves++;
        if (record() is not { } r)
        {
            Fault("a progress save came while no record was on screen");
            return;
        }
        int[] inMemory = [r.FiveStar, r.Sounds, r.Music, r.Money, r.Resourse, r.clickGem, r.PassClick, r.Level, r.price];
        var written = _frame[^keys.Length..].Select(w => w.Value).ToArray();
        if (r.SlotGame != game || !written.SequenceEqual(inMemory))
            Fault($"a save of game {game} wrote [{string.Join(", ", written)}] while game {r.SlotGame}'s record held [{string.Join(", ", inMemory)}]");
    }

    private void Fault(string what)
    {
        // The first few tell the story; a runaway fault must not grow the heap the soak is measuring.
        if (_faults.Count < 20) _faults.Add(what);
    }
}
