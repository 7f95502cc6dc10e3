/*
 * Times a RandomPlayer on a BenchGame without drawing, so the figure covers the runtime and the
 * player's own choices. The seed goes to both the game and the player, and a short play before the
 * clocks start keeps start-up work out.
 */
using System.Diagnostics;

namespace TapGame.Benchmarks;

/// <summary>Game seconds per wall-clock second for a day of seeded random play, on the in-process runtime.</summary>
public static class HeadlessSpeed
{
    public static int Run(double hours, int seed)
    {
        var game = new BenchGame(seed: seed).OnTheMainPanel();
        var player = new RandomPlayer(game, seed);
        player.Play(60); // the JIT's first tiers, out of the figure

        var seconds = hours * 3600;
        var gcBefore = GC.CollectionCount(0);
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        player.Play(seconds);
        var wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        // BenchGame.Frame is a sixtieth of a second, so 24 hours are 86,400 s and 5,184,000
        // frames.
        var frames = seconds * 60;
        Console.WriteLine($"headless random play, seed {seed}: {hours:G} h of game time in {wall:F2} s");
        Console.WriteLine($"headless-speed x{seconds / wall:F0} ({1e9 * wall / frames:F0} ns a frame)");
        // The player's counters include the warm-up minute; the allocation and collection figures
        // start after it.
        Console.WriteLine($"taps {player.Taps}, other presses {player.OtherPresses}, scene loads {player.SceneLoads}, restarts {player.Restarts}, " +
                          $"allocated {allocated / (double)(1 << 20):F1} MiB, gen0 collections {GC.CollectionCount(0) - gcBefore}");
        Console.WriteLine($"money {game.Record.Money}, game {game.Record.ChoiseGame}, scene {game.Scene.BuildIndex}");
        return 0;
    }
}
