namespace TapGame.Desktop.Window;

/// <summary>
/// Collects the youngest garbage after every <see cref="Bytes"/> allocated. The runtime sizes its own budget for it
/// from the processor's cache (tens of MB on a server's processor), and a tapping game's garbage piled up to that
/// before the first collection: 10 MB of resident memory more after a minute and a half of tapping. A collection of
/// so small a generation costs a fraction of a millisecond, and comes every few seconds of steady tapping.
/// </summary>
public sealed class AllocationBudget
{
    public const long Bytes = 1024 * 1024;

    private long _collectedAt = GC.GetTotalAllocatedBytes();

    /// <summary>After a frame: collects the youngest generation once the frames since the last have allocated the budget.</summary>
    public void AfterFrame()
    {
        var allocated = GC.GetTotalAllocatedBytes();
        if (allocated - _collectedAt < Bytes) return;
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        _collectedAt = GC.GetTotalAllocatedBytes();
    }
}
