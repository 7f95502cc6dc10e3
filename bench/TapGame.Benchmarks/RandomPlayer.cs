using TapGame.Platform.Runtime;

namespace TapGame.Benchmarks;

/// <summary>
/// Plays as a restless player would: mostly taps, now and then any other button that is on screen and on top, at
/// random moments. Seeded, so two runs play the same game. Some roads through the menus end on a screen with
/// nothing to tap (a reset from the developer panel, then a game chosen again); a player there closes the program
/// and opens it again, and so does this one.
/// </summary>
public sealed class RandomPlayer
{
    private const double TapShare = 0.9;
    private const double MinPause = 0.1, MaxPause = 1.0;
    private const double GivesUpAfter = 120;

    private readonly BenchGame _game;
    private readonly Random _random;
    private readonly List<Button> _bound = new();
    private readonly List<Button> _pressable = new();
    private Scene? _boundScene;
    private double _played, _nextActionAt, _lastTapAt;

    public RandomPlayer(BenchGame game, int seed)
    {
        _game = game;
        _random = new Random(seed);
    }

    public long Taps { get; private set; }
    public long OtherPresses { get; private set; }
    public long SceneLoads { get; private set; }
    public long Restarts { get; private set; }

    /// <summary>Plays for <paramref name="seconds"/> of game time at 60 frames a second.</summary>
    public void Play(double seconds)
    {
        var frames = (long)Math.Round(seconds / BenchGame.Frame);
        for (var f = 0L; f < frames; f++)
        {
            if (_played >= _nextActionAt)
            {
                Act();
                _nextActionAt = _played + MinPause + _random.NextDouble() * (MaxPause - MinPause);
            }
            _game.Runtime.RunFrame(BenchGame.Frame);
            _played += BenchGame.Frame;
        }
    }

    private void Act()
    {
        if (_played - _lastTapAt > GivesUpAfter)
        {
            _game.Restart();
            Restarts++;
            _lastTapAt = _played;
            return;
        }
        var scene = _game.Scene;
        if (!ReferenceEquals(scene, _boundScene)) Rebind(scene);
        if (_random.NextDouble() < TapShare && _game.Runtime.PressBound("Click", null) is null)
        {
            Taps++;
            _lastTapAt = _played;
            return;
        }
        _pressable.Clear();
        foreach (var b in _bound)
            if (b.ActiveInHierarchy && ReferenceEquals(scene.HitTest(b.LayoutCentre), b)) _pressable.Add(b);
        if (_pressable.Count == 0) return;
        _pressable[_random.Next(_pressable.Count)].On!.Invoke();
        OtherPresses++;
    }

    private void Rebind(Scene scene)
    {
        if (_boundScene != null) SceneLoads++;
        _boundScene = scene;
        _bound.Clear();
        foreach (var node in scene.AllNodes())
            if (node is Button { On: not null } b) _bound.Add(b);
    }
}
