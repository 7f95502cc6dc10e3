using System.Diagnostics;
using Microsoft.Data.Sqlite;
using TapGame.Platform.Contracts;
using TapGame.Platform.Doubles;
using TapGame.Platform.Runtime;
using TapGame.Platform.Services;
using TapGame.Platform.Settings;
using Xunit.Abstractions;

namespace TapGame.Tests.Reliability;

// Alone, so the managed heap it measures is its own.
[CollectionDefinition(nameof(SoakTests), DisableParallelization = true)]
public sealed class SoakCollection;

/// <summary>
/// A whole day of play on a virtual clock: a player pressing whatever is on screen, ads and the network failing and
/// recovering at random, a real store on disk. Nothing may throw, no amount may wrap, every save must store what
/// the record held, the file must end up holding what was committed, and the heap must not grow with the hours.
/// </summary>
[Collection(nameof(SoakTests))]
[Trait(TestCost.Category, TestCost.Fault)]
[Trait(TestCost.Category, TestCost.Slow)]
public sealed class SoakTests(ITestOutputHelper output) : IDisposable
{
    private const double Frame = 1.0 / 60;
    private const int Hour = 3600;
    private const int CheckEvery = 600;
    private const int FirstComeBack = 1800;

    // The first hour has paid for every first use, a restart included; what the later hours add is what they pile up.
    private const long HeapSlackBytes = 128 * 1024;

    private readonly string _dir = Directory.CreateTempSubdirectory("tapgame-soak-").FullName;

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void A_day_of_random_play_keeps_every_save_whole_and_the_heap_flat()
    {
        var clock = Stopwatch.StartNew();
        var random = new Random(20240901);
        var log = new CountingLog();
        var path = Path.Combine(_dir, SqlitePreferences.FileName);
        Player? player = null;
        var store = new SaveCheckingPreferences(() => player?.Runtime.ActiveScene.Find<UserData>());
        var world = new World();
        player = new Player(path, store, log, world, seed: 7);

        var amounts = new AmountWatch();
        int taps = 0, presses = 0, changes = 0, restarts = 0, fileChecks = 0;
        long heapAtBaseline = 0;
        var baselineHour = 0;
        double nextPress = 0, nextChange = 0, lastPressable = 0;
        const long frames = 24L * Hour * 60;
        for (var f = 1L; f <= frames; f++)
        {
            var now = f * Frame;
            if (now >= nextPress)
            {
                var pressed = player.PressSomething(random);
                if (pressed != Press.Nothing) (presses, lastPressable) = (presses + 1, now);
                if (pressed == Press.Tap) taps++;
                nextPress = now + 0.1 + random.NextDouble() * 1.9;
            }
            // The player closes the game and comes back once early on, and whenever a screen has nothing to press.
            if (now - lastPressable > 30 || f == FirstComeBack * 60)
            {
                player.Quit();
                player = new Player(path, store, log, world, seed: ++restarts);
                lastPressable = now;
            }
            if (now >= nextChange)
            {
                world.Change(random);
                world.ApplyTo(player);
                changes++;
                nextChange = now + 60 + random.NextDouble() * 1140;
            }
            player.Runtime.RunFrame(Frame);
            amounts.Check(player.Runtime.ActiveScene.Find<UserData>()!, now);

            if (f % (CheckEvery * 60) != 0) continue;
            Assert.True(store.Faults.Count == 0, string.Join("\n", store.Faults));
            Assert.True(player.File.Flush(), "the store did not reach the file");
            Assert.Equal(store.Committed.OrderBy(p => p.Key, StringComparer.Ordinal), ReadFile(path).OrderBy(p => p.Key, StringComparer.Ordinal));
            fileChecks++;
            var hour = (int)(f / (Hour * 60));
            if (baselineHour == 0 && hour >= 1 && (f % (Hour * 60) == 0) && (HostSettled() || hour == 12))
                (heapAtBaseline, baselineHour) = (HeapAfterFullCollection(), hour);
        }
        var heapAtTheEnd = HeapAfterFullCollection();
        player.Quit();

        output.WriteLine($"simulated {frames * Frame:F0} s in {frames} frames, {clock.Elapsed.TotalSeconds:F1} s of wall time");
        output.WriteLine($"{presses} presses ({taps} taps), {changes} changes of network and ads, {restarts} restarts");
        output.WriteLine($"{store.Saves} progress saves in {store.Commits} commits, the file read back {fileChecks} times, {log.Lines} log lines");
        output.WriteLine($"largest amounts: {amounts}");
        output.WriteLine($"heap after a full collection: {heapAtBaseline / 1024} KiB after hour {baselineHour}, {heapAtTheEnd / 1024} KiB after hour 24");

        Assert.True(amounts.Wraps.Count == 0, string.Join("\n", amounts.Wraps));
        Assert.True(store.Faults.Count == 0, string.Join("\n", store.Faults));
        Assert.True(store.Saves > 1000, $"only {store.Saves} progress saves: the soak did not play");
        Assert.True(heapAtTheEnd - heapAtBaseline < HeapSlackBytes,
            $"the heap grew from {heapAtBaseline / 1024} KiB after hour {baselineHour} to {heapAtTheEnd / 1024} KiB after hour 24");
    }

    /// <summary>
    /// The test host reports on threads of its own during its first seconds, and the caches it builds then stay: a
    /// baseline taken before that would count them as growth of the game's.
    /// </summary>
    private static bool HostSettled() => DateTime.Now - Process.GetCurrentProcess().StartTime > TimeSpan.FromSeconds(5);

    private enum Press { Nothing, Tap, Other }

    /// <summary>One run of the program: its own store on the shared file, its own services, its own runtime.</summary>
    private sealed class Player
    {
        public Player(string path, SaveCheckingPreferences store, IDebugLog log, World world, int seed)
        {
            File = new SqlitePreferences(path, log);
            store.Inner = File;
            var settings = new GameSettings { ProbeAddresses = ["http://probe.invalid/check"] };
            Web = new ScriptedWebRequests(settings.RequestTimeoutSeconds);
            Ads = new SimulatedAdService(settings, AdOutcomeMode.Scripted);
            var services = new GameServices
            {
                Preferences = store, Log = log, Random = new SeededRandom(seed), Browser = new NoBrowser(),
                Audio = new SilentAudioBackend(), Web = Web, Settings = settings,
                Ads = Ads, AdScreen = Ads, FrameServices = [Web, Ads], SceneServices = [Ads],
            };
            world.ApplyTo(this);
            Runtime = new GameRuntime(services, Screens.Value);
            Runtime.Start();
        }

        public SqlitePreferences File { get; }
        public ScriptedWebRequests Web { get; }
        public SimulatedAdService Ads { get; }
        public GameRuntime Runtime { get; }

        /// <summary>Presses, at its centre, a button that is on screen and on top; taps are what a player does most.</summary>
        public Press PressSomething(Random random)
        {
            var scene = Runtime.ActiveScene;
            var onTop = scene.AllNodes().OfType<Button>()
                .Where(b => b.On != null && b.ActiveInHierarchy && ReferenceEquals(scene.HitTest(b.LayoutCentre), b))
                .ToList();
            // A player, not a developer: the developer panel's wipe is left alone 99 times in 100.
            if (random.Next(100) != 0) onTop.RemoveAll(b => b.On is { Operation: nameof(Interface.DevelButton), Code: 3 });
            if (onTop.Count == 0) return Press.Nothing;
            var tap = onTop.Find(b => b.On!.Operation == nameof(Clicker.Click));
            var chosen = tap != null && random.NextDouble() < 0.7 ? tap : onTop[random.Next(onTop.Count)];
            Runtime.QueuePointer(new PointerEvent(PointerAction.Down, 1, chosen.LayoutCentre));
            Runtime.QueuePointer(new PointerEvent(PointerAction.Up, 1, chosen.LayoutCentre));
            return chosen == tap ? Press.Tap : Press.Other;
        }

        public void Quit()
        {
            Runtime.Quit();
            File.Dispose();
        }
    }

    /// <summary>How the network and the ad service answer, for the program running now and any started later.</summary>
    private sealed class World
    {
        private ScriptedWebRequests.State _net = ScriptedWebRequests.State.Up;
        private int _status = 500;
        private SimulatedAdService.Answer _init, _load, _banner;
        private ShowCompletionState? _show = ShowCompletionState.Completed;

        public void Change(Random random)
        {
            _net = random.Next(6) switch
            {
                0 => ScriptedWebRequests.State.Down,
                1 => ScriptedWebRequests.State.Hang,
                2 => ScriptedWebRequests.State.Status,
                _ => ScriptedWebRequests.State.Up,
            };
            _status = random.Next(2) == 0 ? 500 : 404;
            SimulatedAdService.Answer Answer() => random.NextDouble() < 0.75 ? SimulatedAdService.Answer.Ok : SimulatedAdService.Answer.Fail;
            (_init, _load, _banner) = (Answer(), Answer(), Answer());
            _show = random.Next(5) switch
            {
                0 => null,
                1 => ShowCompletionState.Skipped,
                2 => ShowCompletionState.Unknown,
                _ => ShowCompletionState.Completed,
            };
        }

        public void ApplyTo(Player p)
        {
            (p.Web.Mode, p.Web.StatusCode) = (_net, _status);
            (p.Ads.InitAnswer, p.Ads.LoadAnswer, p.Ads.BannerAnswer, p.Ads.ShowAnswer) = (_init, _load, _banner, _show);
        }
    }

    private static readonly Lazy<ScreenSet> Screens = new(() => ScreenSet.Load(ScreenSet.DefaultDirectory));

    private static Dictionary<string, int> ReadFile(string path) =>
        StoredFile.Read(path).ToDictionary(p => p.Key, p => checked((int)p.Value), StringComparer.Ordinal);

    private static long HeapAfterFullCollection()
    {
        for (var i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>Follows the money-like fields of the record on screen: a step from a positive amount to a negative one is a wrap.</summary>
    private sealed class AmountWatch
    {
        private static readonly string[] Names = ["Money", "Resourse", "clickGem", "PassClick", "price"];
        private readonly int[] _last = new int[5], _largest = new int[5];
        private UserData? _record;

        public List<string> Wraps { get; } = new();

        public void Check(UserData r, double time)
        {
            Span<int> now = [r.Money, r.Resourse, r.clickGem, r.PassClick, r.price];
            for (var i = 0; i < now.Length; i++)
            {
                if (ReferenceEquals(r, _record) && _last[i] > 0 && now[i] < 0 && Wraps.Count < 20)
                    Wraps.Add($"{Names[i]} went from {_last[i]} to {now[i]} at {time:F2} s");
                _last[i] = now[i];
                _largest[i] = Math.Max(_largest[i], now[i]);
            }
            _record = r;
        }

        public override string ToString() => string.Join(", ", Names.Select((n, i) => $"{n} {_largest[i]}"));
    }

    /// <summary>Counts lines instead of keeping them: a day of play writes many, and they are not the game's memory.</summary>
    private sealed class CountingLog : IDebugLog
    {
        private int _lines;
        public int Lines => Volatile.Read(ref _lines);
        public void Write(string line) => Interlocked.Increment(ref _lines);
    }

    /// <summary>A browser that opens nothing and remembers nothing: the player's presses open many addresses in a day.</summary>
    private sealed class NoBrowser : IBrowser
    {
        public void Open(string address) { }
    }
}
