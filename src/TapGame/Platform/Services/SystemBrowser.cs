/*
 * Checks an address against the settings' rule, then hands it to the platform's opener program; a
 * refusal or a failed start is logged rather than thrown to the caller.
 */
using System.Diagnostics;
using TapGame.Platform.Contracts;
using TapGame.Platform.Settings;

namespace TapGame.Platform.Services;

/// <summary>Opens addresses in the desktop's browser, without a shell, and only web addresses.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "This is the browser service itself: it starts the desktop's opener, without a shell.")]
public sealed class SystemBrowser(IDebugLog log) : IBrowser
{
    public void Open(string address)
    {
        if (!GameSettings.IsWebAddress(address))
        {
            log.Problem($"Refused to open \"{address}\": only absolute http and https addresses are opened.");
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
            // Passed through the list, the address stays one argument, even with a space or quote
            // in it.
            start.ArgumentList.Add(address);
            // Disposing releases the handle without ending the opener, whose exit code is not
            // read.
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // Reached, for example, when xdg-open is not installed.
            log.Problem($"Could not open {address}: {e.Message}");
        }
    }
}
