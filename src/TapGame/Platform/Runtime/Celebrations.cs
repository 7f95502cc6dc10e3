namespace TapGame.Platform.Runtime;

/// <summary>
/// The latest moments of good fortune of a scene and when they came, for the drawing alone. The game only writes
/// here and never reads back, and no script can see it: a celebration on screen can never change what the game does.
/// The drawing cannot tell such a moment from the figures themselves (a purchase and a tap in one frame, a bonus and
/// a passive payment), so the game says when one happens. A small ring, so that a game nobody draws keeps nothing.
/// </summary>
public sealed class Celebrations
{
    public const int Kept = 16;

    private readonly Celebration[] _kinds = new Celebration[Kept];
    private readonly double[] _times = new double[Kept];

    /// <summary>How many were raised in this scene; the latest <see cref="Kept"/> of them can be read.</summary>
    public long Count { get; private set; }

    internal void Raise(Celebration kind, double time)
    {
        var slot = (int)(Count % Kept);
        _kinds[slot] = kind;
        _times[slot] = time;
        Count++;
    }

    /// <summary>The one raised <paramref name="back"/> before the latest (0 for the latest), and its game time.</summary>
    public (Celebration Kind, double Time) Latest(int back)
    {
        if (back < 0 || back >= Math.Min(Count, Kept)) throw new ArgumentOutOfRangeException(nameof(back));
        var slot = (int)((Count - 1 - back) % Kept);
        return (_kinds[slot], _times[slot]);
    }

    /// <summary>How many can be read back.</summary>
    public int Readable => (int)Math.Min(Count, Kept);
}
