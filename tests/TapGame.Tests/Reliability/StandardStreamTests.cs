using System.Diagnostics;

namespace TapGame.Tests.Reliability;

/// <summary>The headless program with its standard streams closed, full or gone away: a clear outcome each, never a hang.</summary>
[Trait(TestCost.Category, TestCost.Fault)]
[Trait(TestCost.Category, TestCost.Slow)]
public class StandardStreamTests
{
    [Theory]
    // A closed input is refused; an empty one is a script that runs to its end.
    [InlineData("--script - <&-", "", 2, "tapgame: --script -: standard input is closed; give the script on standard input or name its FILE")]
    [InlineData("--script - </dev/null", "", 0, "")]
    // A failing line with nowhere to say so still fails, and does not crash.
    [InlineData("--script SCRIPT 2>&-", "bogus", 1, "")]
    [InlineData("--script SCRIPT >&-", "wait 1\nstate", 4, "line 2: standard output cannot be written (standard output is closed); the run stops")]
    [InlineData("--script SCRIPT >/dev/full", "state", 4, "line 1: standard output cannot be written (No space left on device); the run stops")]
    // More than a pipe holds, so the reader is gone before the writing ends, however fast it goes.
    [InlineData("--script SCRIPT | true", "wait 1\nrepeat 100 state", 4, "line 2: standard output cannot be written (Broken pipe); the run stops")]
    [InlineData("--script SCRIPT >&- 2>&-", "state", 4, "")]
    // An output that is never written to is no failure.
    [InlineData("--script SCRIPT >&-", "wait 1", 0, "")]
    public async Task Each_stream_fault_has_its_own_outcome(string redirection, string script, int code, string error)
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, script + "\n");
            var command = $"{TestedProgram.Command} --headless {redirection.Replace("SCRIPT", $"'{file}'")}";
            // The exit code of the program, not of the pipe's reader.
            var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(command.Contains('|') ? $"{command}; exit ${{PIPESTATUS[0]}}" : command);
            using var game = Process.Start(start)!;
            var errors = game.StandardError.ReadToEndAsync();
            _ = game.StandardOutput.ReadToEndAsync();
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), $"{redirection}: the program hangs");
            Assert.Equal((code, error), (game.ExitCode, (await errors).TrimEnd()));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public async Task The_window_starts_with_all_three_streams_closed()
    {
        // Without a display it gets as far as the window, and says so; with a stream closed it once ended with 134 at
        // its first line, before anything was shown.
        var dataDir = Directory.CreateTempSubdirectory("tapgame-streams-").FullName;
        try
        {
            var start = new ProcessStartInfo("bash") { RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add($"{TestedProgram.Command} --data-dir '{dataDir}' <&- >&- 2>'{dataDir}/errors'");
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
            using var game = Process.Start(start)!;
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the program hangs");
            var errors = await File.ReadAllTextAsync(Path.Combine(dataDir, "errors"));
            Assert.Equal(1, game.ExitCode);
            Assert.Contains("tapgame: cannot open a window", errors, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [Fact]
    public void Output_to_a_file_shared_with_other_writers_lands_between_their_lines()
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, "state\n");
            // One file, opened once by the shell for all three writers: each must write at the end the last one left.
            var start = new ProcessStartInfo("bash") { RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add($"( echo before; {TestedProgram.Command} --headless --script '{file}'; echo after ) > '{file}.out'");
            using var game = Process.Start(start)!;
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the program hangs");
            var lines = File.ReadAllLines(file + ".out");
            Assert.Equal(("before", "after"), (lines[0], lines[^1]));
            Assert.StartsWith("{", lines[1], StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(file);
            File.Delete(file + ".out");
        }
    }
}
