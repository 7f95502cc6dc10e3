using TapGame.Platform.Contracts;

namespace TapGame.Desktop;

/// <summary>
/// A debug log for a part of the start-up that runs while the logger is still being set up, or beside another part:
/// its lines wait here and are passed on, in their order, when <see cref="Release"/> names the log they belong to.
/// Releasing the parts in the order they used to run one after another keeps the log in that order. Lines written
/// after the release go straight through, from whichever thread writes them.
/// </summary>
public sealed class HeldLog : IDebugLog
{
    private readonly List<(string Line, bool Problem)> _held = new();
    private IDebugLog? _target;

    public void Write(string line) => Pass(line, problem: false);

    public void Problem(string line) => Pass(line, problem: true);

    private void Pass(string line, bool problem)
    {
        IDebugLog target;
        lock (_held)
        {
            if (_target is null)
            {
                _held.Add((line, problem));
                return;
            }
            target = _target;
        }
        if (problem) target.Problem(line);
        else target.Write(line);
    }

    public void Release(IDebugLog target)
    {
        lock (_held)
        {
            foreach (var (line, problem) in _held)
                if (problem) target.Problem(line);
                else target.Write(line);
            _held.Clear();
            _target = target;
        }
    }
}
