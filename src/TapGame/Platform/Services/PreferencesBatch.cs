namespace TapGame.Platform.Services;

/// <summary>The writes of one frame or more, stored together or not at all: a wipe first, if asked for, then the values.</summary>
internal sealed record PreferencesBatch(bool DeleteAll, Dictionary<string, int> Values)
{
    /// <summary>This batch followed by a later one, as one: the later values win, a later wipe clears the earlier.</summary>
    public PreferencesBatch Then(PreferencesBatch later)
    {
        if (later.DeleteAll) return later;
        foreach (var (k, v) in later.Values) Values[k] = v;
        return this;
    }
}
