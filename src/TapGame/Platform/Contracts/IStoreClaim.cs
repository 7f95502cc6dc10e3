namespace TapGame.Platform.Contracts;

/// <summary>
/// This program's claim on the folder its store lives in. The store asks before every write: a claim lost to a
/// second copy means that copy saves here now, and this one must stop writing over it.
/// </summary>
public interface IStoreClaim
{
    /// <summary>True while the folder is this program's, taken back if need be; false once another copy has it.</summary>
    bool Confirm();
}
