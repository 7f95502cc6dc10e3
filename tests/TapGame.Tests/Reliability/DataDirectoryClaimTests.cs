/*
 * Plays two copies of the game inside one process, on one data folder under a temporary root. The
 * first copy takes the claim, the test then tampers with the lock file or the whole folder, and a
 * second claim or the next save shows which copy may still write. Claims and the first copy's
 * stores report to one kept log, which the tests read to see what the running copy was told. xUnit
 * builds a new instance for each case, so every case starts with its own root and an empty log.
 */
using Microsoft.Extensions.Logging.Abstractions;
using TapGame.Desktop;
using TapGame.Platform.Doubles;
using TapGame.Platform.Services;

namespace TapGame.Tests.Reliability;

/// <summary>
/// What is done to a running copy's lock file or folder must not let a second copy run on the same store, and the
/// running copy must learn of it before it writes again.
/// </summary>
[Trait(TestCost.Category, TestCost.Fault)]
public sealed class DataDirectoryClaimTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tapgame-claim-").FullName;
    private string Data => Path.Combine(_root, "data");
    private string LockPath => Path.Combine(Data, DataDirectoryClaim.FileName);
    private readonly DebugLog _log = new(NullLogger.Instance) { KeepLines = true };

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Nothing here creates the data folder, so Take has to make it. A refusal becomes an exception
    /// carrying its text, so a test that needs the claim fails with the reason.
    /// </summary>
    private DataDirectoryClaim Claim()
    {
        var claim = DataDirectoryClaim.Take(Data, out var refusal) ?? throw new InvalidOperationException(refusal);
        claim.Log = _log;
        return claim;
    }

    [Theory]
    [InlineData("deleted")]
    [InlineData("renamed")]
    [InlineData("replaced")]
    [InlineData("made a FIFO")]
    public void A_second_copy_meets_the_claim_whatever_became_of_the_lock_file(string tampering)
    {
        using var first = Claim();
        switch (tampering)
        {
            case "deleted": File.Delete(LockPath); break;
            case "renamed": File.Move(LockPath, LockPath + ".old"); break;
            // Moving another file over the path puts a different file there; writing into the
            // existing one would have left the same file in place.
            case "replaced":
                File.WriteAllText(LockPath + ".new", "");
                File.Move(LockPath + ".new", LockPath, overwrite: true);
                break;
            case "made a FIFO":
                File.Delete(LockPath);
                HostileFile.Make("pipe", LockPath, 0);
                break;
        }
        Assert.Null(DataDirectoryClaim.Take(Data, out var refusal));
        Assert.NotNull(refusal);
        Assert.Contains("is in use by another copy of the game", refusal);

        // The running copy notices at its next save: it takes the claim back, or, where it cannot, stops saving.
        var kept = first.Confirm();
        // After a delete, rename or replacement the path can hold a plain lock file again, so the
        // claim is taken back. A FIFO stays in the way, and Confirm answers false.
        Assert.Equal(tampering != "made a FIFO", kept);
        var line = Assert.Single(_log.Lines);
        Assert.Contains("its lock file was deleted, moved or replaced", line);
        Assert.Contains(kept ? "claimed again" : "progress from here on is not saved", line);
        // Asking again gives the same answer and adds no line, so the change is reported once and
        // not at each save.
        Assert.Equal(kept, first.Confirm());
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void A_copy_whose_folder_was_deleted_stops_saving_where_a_second_copy_now_saves()
    {
        using var first = Claim();
        var storePath = Path.Combine(Data, SqlitePreferences.FileName);
        using var firstStore = new SqlitePreferences(storePath, _log, first) { RetryAfter = TimeSpan.FromMilliseconds(20) };
        firstStore.SetInt("BrawlMoney", 50);
        firstStore.Commit();
        Assert.True(firstStore.Flush());

        Directory.Delete(Data, recursive: true);
        // With the folder gone the second copy can claim the path, although the first still runs.
        using var second = Claim();
        using (var secondStore = new SqlitePreferences(storePath, new NullDebugLog(), second))
        {
            secondStore.SetInt("BrawlMoney", 500);
            secondStore.Commit();
            Assert.True(secondStore.Flush());
        }

        firstStore.SetInt("BrawlMoney", 550);
        firstStore.Commit();
        Assert.False(firstStore.Flush(TimeSpan.FromSeconds(2)), "the first copy should no longer save");
        Assert.False(firstStore.IsWritable);
        Assert.Contains(_log.Lines, l => l.Contains("its folder was deleted, moved or replaced, and another copy holds it now", StringComparison.Ordinal));
        // The first copy holds 550 in memory; 500 in the file shows that it did not write over the
        // second copy's progress.
        Assert.Equal(500, StoredFile.Read(storePath)["BrawlMoney"]);
    }

    [Fact]
    public void A_folder_moved_away_and_made_anew_is_claimed_again_when_nobody_else_holds_it()
    {
        using var first = Claim();
        var storePath = Path.Combine(Data, SqlitePreferences.FileName);
        using var store = new SqlitePreferences(storePath, _log, first);
        store.SetInt("Policy", 1);
        store.Commit();
        Assert.True(store.Flush());
        Directory.Move(Data, Data + ".moved");
        store.SetInt("BrawlMoney", 7);
        store.Commit();
        Assert.True(store.Flush());
        Assert.Contains(_log.Lines, l => l.Contains("claimed again", StringComparison.Ordinal));
        // The whole game in memory went into the new folder's store.
        Assert.Equal(new Dictionary<string, long> { ["Policy"] = 1, ["BrawlMoney"] = 7 }, StoredFile.Read(storePath));
        // The log line alone would not prove the claim: a further Take must be refused too.
        Assert.Null(DataDirectoryClaim.Take(Data, out _));
    }
}
