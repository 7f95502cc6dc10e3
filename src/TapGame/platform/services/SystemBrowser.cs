using System.Diagnostics;

namespace TapGame.Platform.Services;

/// <summary>Remembers the addresses it was asked to open: tests and the scenario runner.</summary>
public sealed class RecordingBrowser : IBrowser
{
    private readonly List<string> _opened = new();

    public IReadOnlyList<string> Opened => _opened;
    public void Open(string address) => _opened.Add(address);
}

/// <summary>Opens addresses in the desktop's browser, without a shell, and only web addresses.</summary>
public sealed class SystemBrowser(IDebugLog log) : IBrowser
{
    public void Open(string address)
    {
        if (!GameSettings.IsWebAddress(address))
        {
            log.Write($"Refused to open \"{address}\": only absolute http and https addresses are opened.");
            return;
        }
        try
        {
            var start = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            start.ArgumentList.Add(address);
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Write($"Could not open {address}: {e.Message}");
        }
    }
}

/// <summary>Web requests for a run that has none configured: every request fails as a network error would.</summary>
public sealed class NoWebRequests : IWebRequests
{
    public void Get(string address, Action<WebResult> done) => done(new WebResult(NetworkError: true, StatusCode: 0));
}
