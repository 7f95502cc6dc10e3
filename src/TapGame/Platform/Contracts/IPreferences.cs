namespace TapGame.Platform.Contracts;

/// <summary>The persistent key-value store of signed 32-bit integers; an absent key reads as 0.</summary>
public interface IPreferences
{
    int GetInt(string key);
    void SetInt(string key, int value);
    void DeleteAll();

    /// <summary>How many keys are stored, committed or not.</summary>
    int Count { get; }

    /// <summary>
    /// Goes up with every write and every wipe, committed or not: a reader that saw the same number before has
    /// nothing new to read.
    /// </summary>
    int Version { get; }

    /// <summary>Stores every write since the last commit together, or none of them.</summary>
    void Commit();
}
