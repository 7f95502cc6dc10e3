using TapGame.Platform.Contracts;

namespace TapGame.Platform.Doubles;

/// <summary>Remembers the addresses it was asked to open: tests and the scenario runner.</summary>
public sealed class RecordingBrowser : IBrowser
{
    private readonly List<string> _opened = new();

    public IReadOnlyList<string> Opened => _opened;
    public void Open(string address) => _opened.Add(address);
}
