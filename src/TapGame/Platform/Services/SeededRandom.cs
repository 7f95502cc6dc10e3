/*
 * Draws floats and ints from one seeded generator, so the seed and the order of calls together fix
 * every value.
 */
using TapGame.Platform.Contracts;

namespace TapGame.Platform.Services;

[System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "This is the random source itself; an unseeded one starts from the tick count, as a seedless Random would.")]
public sealed class SeededRandom(int seed) : IRandom
{
    private readonly Random _random = new(seed);

    public SeededRandom() : this(Environment.TickCount) { }

    public float Range(float min, float max)
    {
        // Drawing over 2^24 + 1 steps makes both ends reachable, as a closed interval must.
        const int steps = 1 << 24;
        var t = _random.Next(steps + 1) / (float)steps;
        return min + (max - min) * t;
    }

    /// <summary>
    /// Excludes max, unlike the float overload: (0, 3) gives 0, 1 or 2, and (3, 3) gives 3 without
    /// a draw.
    /// </summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);
}
