using TapGame.Platform.Contracts;
using TapGame.Platform.Runtime;

namespace TapGame.Desktop.Window;

/// <summary>
/// Tells the player, once a run and in their language, that what they play is not being kept: the store has
/// stopped writing (a full or read-only disk, a folder another copy took). The layout's notice shows for a few
/// seconds over whatever is on screen and takes no press.
/// </summary>
internal sealed class ProgressNotice(Func<bool> kept, Func<GameRuntime?> runtime) : IFrameService
{
    public const string NodeName = "ProgressNotKept";
    public const double ShownSeconds = 8;

    private double? _shownAt;
    private bool _done;

    public void Tick(double time)
    {
        if (_done || runtime() is not { } game) return;
        if (_shownAt is { } at)
        {
            if (time - at < ShownSeconds) return;
            game.ActiveScene.FindNode(NodeName)?.SetActive(false);
            _done = true;
            return;
        }
        if (kept()) return;
        game.ActiveScene.FindNode(NodeName)?.SetActive(true);
        _shownAt = time;
    }
}
