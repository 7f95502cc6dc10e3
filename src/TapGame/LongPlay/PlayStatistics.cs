using TapGame.Platform.Contracts;

namespace TapGame;

/// <summary>
/// What the player has done in each of the four games, counted where it happens. Counts made before a game is chosen
/// belong to game 0, which shows only in the sums over all games. Money earned can pass the 32-bit range over weeks of
/// play, so it is kept in two keys.
/// </summary>
/// <remarks>
/// A count is held in memory and written to the store at most <see cref="WriteEvery"/> seconds after it changed, and
/// at once at <see cref="WriteOut"/> (the close, a progress save, a scene change, the window losing the player). While
/// the player taps, every frame changes a count: a store transaction each of those frames was a fifth of what tapping
/// cost, and a hard kill now loses at most that much of the statistics, never a coin of the saved game.
/// </remarks>
public sealed class PlayStatistics
{
    public const int Games = 4;

    /// <summary>Seconds of play kept in memory before they are written, so a quiet frame writes nothing.</summary>
    public const double PlayedWriteEvery = 10;

    /// <summary>Seconds a changed count waits in memory at most before it is written.</summary>
    public const double WriteEvery = 0.5;

    // Taps of one frame share its time and one entry, so the entries of a second are its frames with taps: more than
    // these only past a thousand frames a second, and then the newest entry takes the tap (it leaves the second a
    // little early, never counts one twice).
    private const int TapTimesKept = 1024;

    private static readonly Statistic[] All = Enum.GetValues<Statistic>();

    // [game, statistic]: made once, so counting allocates nothing.
    private static readonly string[,] Keys = MakeKeys("");
    private static readonly string[,] HighKeys = MakeKeys(".hi");

    private readonly IPreferences _store;
    private readonly double[] _tapTimes = new double[TapTimesKept];
    private readonly int[] _tapsAt = new int[TapTimesKept];
    private int _tapOldest, _tapEntries, _tapsInSecond, _tapGame = -1;
    private double _unwrittenSeconds;
    private int _unwrittenGame;

    // [game, statistic]: the counts changed since they were last written, and whether each is one of them.
    private readonly long[,] _held = new long[Games + 1, All.Length];
    private readonly bool[,] _isHeld = new bool[Games + 1, All.Length];
    private bool _anyHeld;
    private double _heldSince = double.NaN;

    public PlayStatistics(IPreferences store) => _store = store;

    /// <summary>Goes up with every change of a count, held or written: a reader that saw the same number has nothing new to read.</summary>
    public int Version { get; private set; }

    private static string[,] MakeKeys(string suffix)
    {
        var keys = new string[Games + 1, All.Length];
        for (var g = 0; g <= Games; g++)
            foreach (var s in All)
                keys[g, (int)s] = $"stats.{g}.{s}{suffix}";
        return keys;
    }

    private static int Slot(int game) => game is >= 1 and <= Games ? game : 0;

    /// <summary>One statistic of one game (1–4), or of the taps made before any game was chosen (0).</summary>
    public long Get(Statistic statistic, int game)
    {
        var g = Slot(game);
        var value = Stored(statistic, g);
        return statistic == Statistic.SecondsPlayed && g == _unwrittenGame ? value + (long)_unwrittenSeconds : value;
    }

    private long Stored(Statistic statistic, int slot) =>
        _isHeld[slot, (int)statistic] ? _held[slot, (int)statistic] : (long)_store.GetInt(HighKeys[slot, (int)statistic]) << 31 | (uint)_store.GetInt(Keys[slot, (int)statistic]);

    /// <summary>Over all games: the best of the best taps in a second, whether the rating credit was taken, the sum of the rest.</summary>
    public long Total(Statistic statistic)
    {
        long total = 0;
        for (var g = 0; g <= Games; g++)
        {
            var value = Get(statistic, g);
            total = statistic is Statistic.BestTapsPerSecond or Statistic.RatingCredit ? Math.Max(total, value) : total + value;
        }
        return total;
    }

    public void Count(Statistic statistic, int game) => Add(statistic, game, 1);

    /// <summary>Money gained; a gain of nothing (a saturated balance) is not counted.</summary>
    public void Earned(int game, long gained)
    {
        if (gained > 0) Add(Statistic.MoneyEarned, game, gained);
    }

    /// <summary>A tap at game time <paramref name="now"/>: counted, its money earned, and the best second kept.</summary>
    public void Tap(int game, long gained, double now)
    {
        Count(Statistic.Taps, game);
        Earned(game, gained);
        var newest = (_tapOldest + _tapEntries - 1) % TapTimesKept;
        if (_tapGame != game || (_tapEntries > 0 && now < _tapTimes[newest]))
        {
            // Another game, or a clock begun again: the taps of before are no longer of this second.
            _tapGame = game;
            _tapEntries = _tapsInSecond = 0;
        }
        while (_tapEntries > 0 && now - _tapTimes[_tapOldest] >= 1)
        {
            _tapsInSecond -= _tapsAt[_tapOldest];
            _tapOldest = (_tapOldest + 1) % TapTimesKept;
            _tapEntries--;
        }
        newest = (_tapOldest + _tapEntries - 1) % TapTimesKept;
        if (_tapEntries == 0 || (_tapTimes[newest] != now && _tapEntries < TapTimesKept))
        {
            newest = (_tapOldest + _tapEntries) % TapTimesKept;
            _tapTimes[newest] = now;
            _tapsAt[newest] = 0;
            _tapEntries++;
        }
        _tapsAt[newest]++;
        var inSecond = ++_tapsInSecond;
        if (inSecond > Get(Statistic.BestTapsPerSecond, game)) Set(Statistic.BestTapsPerSecond, Slot(game), inSecond);
    }

    /// <summary>Play time; written whole seconds at a time, every <see cref="PlayedWriteEvery"/> seconds or at <see cref="WritePlayed"/>.</summary>
    public void Played(int game, double seconds)
    {
        if (seconds <= 0) return;
        if (Slot(game) != _unwrittenGame)
        {
            // The game left gets its time to the nearest second; what remains is not the next game's.
            Add(Statistic.SecondsPlayed, _unwrittenGame, (long)Math.Round(_unwrittenSeconds));
            _unwrittenSeconds = 0;
            _unwrittenGame = Slot(game);
        }
        _unwrittenSeconds += seconds;
        if (_unwrittenSeconds >= PlayedWriteEvery) WritePlayed();
    }

    /// <summary>Writes the whole seconds of play not yet written; the fraction waits for the next.</summary>
    public void WritePlayed()
    {
        var whole = Math.Floor(_unwrittenSeconds);
        if (whole < 1) return;
        _unwrittenSeconds -= whole;
        Add(Statistic.SecondsPlayed, _unwrittenGame, (long)whole);
    }

    /// <summary>A frame ends at game time <paramref name="now"/>: counts held since <see cref="WriteEvery"/> seconds go to the store.</summary>
    public void FrameEnded(double now)
    {
        if (!_anyHeld) return;
        if (double.IsNaN(_heldSince) || now < _heldSince) _heldSince = now;
        else if (now - _heldSince >= WriteEvery) WriteOut();
    }

    /// <summary>Writes every count held in memory to the store, for the frame's end to commit.</summary>
    public void WriteOut()
    {
        _heldSince = double.NaN;
        if (!_anyHeld) return;
        _anyHeld = false;
        for (var g = 0; g <= Games; g++)
            for (var s = 0; s < All.Length; s++)
            {
                if (!_isHeld[g, s]) continue;
                _isHeld[g, s] = false;
                Write(g, s, _held[g, s]);
            }
    }

    /// <summary>The wipe cleared the store: what is held in memory goes with it.</summary>
    public void Forget()
    {
        _unwrittenSeconds = 0;
        _tapEntries = _tapsInSecond = 0;
        Array.Clear(_isHeld);
        _anyHeld = false;
        _heldSince = double.NaN;
        Version++;
    }

    private void Add(Statistic statistic, int game, long amount)
    {
        if (amount == 0) return;
        var g = Slot(game);
        var value = Stored(statistic, g);
        Set(statistic, g, value > long.MaxValue - amount ? long.MaxValue : value + amount);
    }

    private void Set(Statistic statistic, int slot, long value)
    {
        _held[slot, (int)statistic] = Math.Clamp(value, 0, (long)int.MaxValue << 31);
        _isHeld[slot, (int)statistic] = true;
        _anyHeld = true;
        Version++;
    }

    // The low 31 bits in one key and the rest in the other: both stay non-negative, and a small count needs one key.
    private void Write(int slot, int statistic, long value)
    {
        _store.SetInt(Keys[slot, statistic], (int)(value & int.MaxValue));
        var high = (int)(value >> 31);
        if (high != 0 || _store.GetInt(HighKeys[slot, statistic]) != 0) _store.SetInt(HighKeys[slot, statistic], high);
    }
}
