/*
 * Drives the simulated ad service by hand on a clock of its own: a test sets how and when
 * initialisation will answer, makes its requests, then lets time pass with Run and compares what
 * each listener heard. No real time passes, so answers come only from ticks.
 */
using TapGame.Platform.Contracts;
using TapGame.Platform.Services;
using TapGame.Platform.Settings;

namespace TapGame.Tests;

/// <summary>The simulated service's initialisation, which belongs to the program rather than to the scene that asked.</summary>
public class SimulatedAdServiceTests
{
    /// <summary>
    /// One list takes the answers of both interfaces, so the order between initialisation and
    /// loading can be checked too.
    /// </summary>
    private sealed class Listener : IAdInitializationListener, IAdLoadListener
    {
        public List<string> Heard { get; } = new();
        public void OnInitializationComplete() => Heard.Add("initialised");
        public void OnInitializationFailed(int error, string message) => Heard.Add("not initialised");
        public void OnAdLoaded(string placement) => Heard.Add("loaded");
        public void OnAdFailedToLoad(string placement, int error, string message) => Heard.Add("load failed");
    }

    private readonly SimulatedAdService _ads = new(new GameSettings { AdLoadSeconds = 1 }, AdOutcomeMode.Scripted);
    private double _time;

    private void Run(double seconds)
    {
        // The small margin absorbs the rounding that adding 0.01 many times builds up, which could
        // otherwise cause one tick too many.
        for (var end = _time + seconds; _time < end - 1e-9;) _ads.Tick(_time += 0.01);
    }

    [Fact]
    public void A_second_asking_joins_the_initialisation_under_way_and_a_failed_one_is_tried_again()
    {
        _ads.InitAnswer = SimulatedAdService.Answer.Fail;
        _ads.InitAfterSeconds = 3;
        var first = new Listener();
        var second = new Listener();
        _ads.Initialize("1", testMode: true, first);
        _ads.Load("Rewarded_Android", first);
        Run(2);
        _ads.Initialize("1", testMode: true, second);
        // The clock reaches 3.05, just past the first request's end; a separate initialisation for
        // the second would have lasted until 5.
        Run(1.05);
        Assert.Equal(["not initialised", "load failed"], first.Heard);
        Assert.Equal(["not initialised"], second.Heard);

        _ads.InitAnswer = SimulatedAdService.Answer.Ok;
        var third = new Listener();
        _ads.Initialize("1", testMode: true, third);
        _ads.Load("Rewarded_Android", third);
        Run(2.9);
        Assert.Empty(third.Heard);
        // The load takes 1 second but waits for the initialisation, which ends 3 seconds after
        // asking; both answers then fall within this 0.2.
        Run(0.2);
        Assert.Equal(["initialised", "loaded"], third.Heard);
    }

    [Fact]
    public void Listeners_of_a_scene_that_went_hear_nothing_but_its_initialisation_counts_for_the_next()
    {
        _ads.InitAfterSeconds = 3;
        var gone = new Listener();
        _ads.Initialize("1", testMode: true, gone);
        _ads.Load("Rewarded_Android", gone);
        Run(1);
        _ads.SceneChanged();
        Run(2.05);
        Assert.Empty(gone.Heard);

        var next = new Listener();
        _ads.Initialize("1", testMode: true, next);
        _ads.Load("Rewarded_Android", next);
        // Initialisation ended at 3 with no one listening, so the next scene is answered at once,
        // while its load still takes its full second.
        Run(0.05);
        Assert.Equal(["initialised"], next.Heard);
        Run(1);
        Assert.Equal(["initialised", "loaded"], next.Heard);
    }
}
