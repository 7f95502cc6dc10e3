using System.Diagnostics;

namespace TapGame.Testing;

/// <summary>
/// The program the tests start. scripts/test.sh names the published native build in TAPGAME_PROGRAM, so that what a
/// player runs is what is tested, with any fault of the trimmed, ahead-of-time build; without it (a quick `dotnet
/// test` while working) it is the build beside the tests, through the dotnet host.
/// </summary>
internal static class TestedProgram
{
    private const string Variable = "TAPGAME_PROGRAM";

    private static readonly string? Published = Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } path ? Path.GetFullPath(path) : null;

    private static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    /// <summary>What to start: the native program, or the dotnet host.</summary>
    public static string FileName
    {
        get
        {
            if (Published is null) return Dotnet;
            if (!File.Exists(Published)) throw new InvalidOperationException($"{Variable} names {Published}, which is not there: make it with scripts/publish.sh linux-x64, or run scripts/test.sh, which does");
            return Published;
        }
    }

    /// <summary>The arguments that come before the program's own: the assembly, for the dotnet host.</summary>
    public static IReadOnlyList<string> Prefix => Published is null ? [Path.Combine(AppContext.BaseDirectory, "tapgame.dll")] : [];

    /// <summary>The start of a shell command that runs the program, quoted.</summary>
    public static string Command => string.Join(' ', new[] { FileName }.Concat(Prefix).Select(a => $"'{a.Replace("'", "'\\''", StringComparison.Ordinal)}'"));

    /// <summary>A start of the program with <paramref name="arguments"/>, its three streams redirected.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo(FileName)
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var a in Prefix.Concat(arguments)) start.ArgumentList.Add(a);
        return start;
    }
}
