using System.Runtime.InteropServices;

namespace TapGame.Desktop;

/// <summary>
/// The Windows build is a windowed program, so Windows gives it no console. Started from a command prompt without
/// redirection it would print nowhere: it borrows the prompt's console instead, so that --help, an error line and a
/// headless run's output reach the person who typed the command. Output sent to a file or a pipe is left as it is.
/// </summary>
internal static class WindowsConsole
{
    private const int StandardOutput = -11; // STD_OUTPUT_HANDLE
    private const int ParentProcess = -1; // ATTACH_PARENT_PROCESS

    public static void BorrowParentConsole()
    {
        if (!OperatingSystem.IsWindows()) return;
        var output = GetStdHandle(StandardOutput);
        if (output == 0 || output == -1) _ = AttachConsole(ParentProcess);
    }

    [DllImport("kernel32.dll")]
    private static extern nint GetStdHandle(int which);

    // Fails when the parent has no console (the desktop started the game): then there is nothing to print to anyway.
    [DllImport("kernel32.dll")]
    private static extern int AttachConsole(int processId);
}
