/*
 * Feeds the program files, folders and streams it cannot use, and checks the exit code, the error
 * text and what is left in the data folder. Cases that need a real command line or standard input
 * go through RunProgram, which starts a separate process; most others go through RunHeadless,
 * which calls the host in this process with the script as a string. Both give back the exit code
 * and the error text. Paths lie under one temporary folder per case, which Dispose deletes with
 * all it holds.
 */
using System.Diagnostics;
using TapGame.Desktop;
using TapGame.Desktop.Headless;
using TapGame.Desktop.Window;
using TapGame.Platform.Services;

namespace TapGame.Tests.Reliability;

/// <summary>
/// What a careless or hostile user hands the real program where it expects small files: devices, pipes, folders,
/// endless streams. Each gets one line and its exit code, never a hang or the whole memory.
/// </summary>
[Trait(TestCost.Category, TestCost.Fault)]
[Trait(TestCost.Category, TestCost.Slow)]
public sealed class HostileInputTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tapgame-hostile-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The name is taken relative to the test's folder and may include a subfolder, which must
    /// exist already. Opening a FIFO to read normally blocks until a writer comes, so a program
    /// that opens one unchecked hangs.
    /// </summary>
    private string Fifo(string name)
    {
        var path = Path.Combine(_dir, name);
        HostileFile.Make("pipe", path, 0);
        return path;
    }

    /// <summary>Runs the program through the shell, so that standard input can be a device; gives the exit code and standard error.</summary>
    private (int Code, string Errors) RunProgram(string arguments)
    {
        // With exec the program takes the place of bash, so the process waited for, killed and
        // asked for its exit code is the game itself. The arguments reach the shell unquoted,
        // which lets "< /dev/zero" act as a redirection, and the working folder lets names such as
        // "fifo" be relative.
        var start = new ProcessStartInfo("bash", ["-c", $"exec {TestedProgram.Command} {arguments}"])
        {
            RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false, WorkingDirectory = _dir,
        };
        using var game = Process.Start(start)!;
        // Both streams are drained while the program runs: if a pipe filled up, the program would
        // block on its write and look like a hang. Standard output is read only for that reason
        // and dropped.
        var errors = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        if (!game.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            game.Kill(entireProcessTree: true);
            Assert.Fail($"tapgame {arguments} did not end within 60 s");
        }
        return (game.ExitCode, errors.Result);
    }

    /// <summary>
    /// Each row holds a label used in the failure text, the command line, and words the error must
    /// contain. Relative names mean the files that the test makes in its folder.
    /// </summary>
    public static TheoryData<string, string, string> Scripts => new()
    {
        { "a device", "--headless --script /dev/zero", "the script /dev/zero is not a regular file" },
        { "a pipe", "--headless --script fifo", "the script fifo is not a regular file" },
        { "a folder", "--headless --script .", "the script . is a folder" },
        { "endless standard input", "--headless --script - < /dev/zero", "the script on standard input has line 1 longer than 65536 characters" },
        { "one endless line", "--headless --script long.txt", "the script long.txt has line 2 longer than 65536 characters" },
        { "a line not UTF-8", "--headless --script latin1.txt", "the script latin1.txt is not UTF-8 text at line 2; save the file as UTF-8" },
        { "settings that never end", "--settings /dev/zero --headless --script short.txt", "/dev/zero: $: is not a regular file" },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_script_or_settings_the_program_cannot_hold_is_one_line_and_exit_code_2(string what, string arguments, string problem)
    {
        Fifo("fifo");
        File.WriteAllText(Path.Combine(_dir, "long.txt"), "wait 1\n" + new string('#', 100_000) + "\n");
        File.WriteAllText(Path.Combine(_dir, "short.txt"), "net up\nwait 1\n");
        File.WriteAllBytes(Path.Combine(_dir, "latin1.txt"), [.. "net up\r\nlog caf"u8, 0xE9, .. "\r\nwait 1\r\n"u8]);
        var (code, errors) = RunProgram(arguments);
        Assert.True(code == 2, $"{what}: exit {code}, {errors}");
        Assert.StartsWith("tapgame: ", errors);
        Assert.Contains(problem, errors);
        // Only the closing newline is trimmed, so a second line, such as a stack trace, would make
        // this fail.
        Assert.Single(errors.TrimEnd('\n').Split('\n'));
    }

    /// <summary>
    /// The script name "-" makes the host read the given reader. Normal output is dropped, and the
    /// data folder defaults to "data" under the test's folder, where the tests prepare their
    /// obstacles beforehand.
    /// </summary>
    private (int Code, string Errors) RunHeadless(string script, string? dataDirectory = null)
    {
        var errors = new StringWriter();
        var options = new GameOptions { Headless = true, Script = "-", DataDirectory = dataDirectory ?? Path.Combine(_dir, "data") };
        var code = HeadlessHost.Run(options, new StringReader(script), TextWriter.Null, errors);
        return (code, errors.ToString());
    }

    [Fact]
    public void A_log_file_that_is_a_pipe_costs_the_log_not_the_game()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "data"));
        Fifo(Path.Combine("data", GameSetup.LogFileName));
        // The last script line checks the accepted policy, so exit code 0 means that the game
        // really played on without its log file.
        var (code, errors) = RunHeadless("net up\nwait 3\ncall Interface.AcceptPolicy\nwait 1\nexpect Prefs.Policy 1\n");
        Assert.True(code == 0, errors);
        Assert.StartsWith($"tapgame: the log file {Path.Combine(_dir, "data", GameSetup.LogFileName)} is not a regular file", errors);
    }

    [Theory]
    [InlineData("missing/folders/shot.png", "does not exist; make it first")]
    [InlineData("fifo", "is not a regular file")]
    public void A_screenshot_that_cannot_be_a_new_file_fails_its_line_and_makes_no_folders(string target, string problem)
    {
        Fifo("fifo");
        var path = Path.Combine(_dir, target);
        var (code, errors) = RunHeadless($"net up\nwait 1\nscreenshot {path}\n");
        Assert.Equal(1, code);
        Assert.StartsWith("line 3: cannot write the screenshot ", errors);
        Assert.Contains(problem, errors);
        Assert.False(Directory.Exists(Path.Combine(_dir, "missing")));
    }

    [Theory]
    [InlineData("held by another copy", "is in use by another copy of the game")]
    [InlineData("a folder", "is a folder")]
    [InlineData("a dangling link", "is a link to nothing")]
    [InlineData("a link to a file it would make", "is a link to nothing")]
    public void A_data_directory_that_cannot_be_claimed_refuses_the_start_before_anything_is_written(string lockFile, string problem)
    {
        var data = Directory.CreateDirectory(Path.Combine(_dir, "data")).FullName;
        var lockPath = Path.Combine(data, DataDirectoryClaim.FileName);
        // Stays null unless the lock is really held. A using on null does nothing, so the block
        // below serves all the cases, and a held claim lasts until the run has been checked.
        DataDirectoryClaim? otherCopy = null;
        switch (lockFile)
        {
            case "held by another copy": otherCopy = DataDirectoryClaim.Take(data, out _); break;
            case "a folder": Directory.CreateDirectory(lockPath); break;
            case "a dangling link": File.CreateSymbolicLink(lockPath, Path.Combine(_dir, "nowhere", "x")); break;
            case "a link to a file it would make": File.CreateSymbolicLink(lockPath, Path.Combine(_dir, "made-by-the-game")); break;
        }
        using (otherCopy)
        {
            var (code, errors) = RunHeadless("net up\nwait 1\n");
            Assert.True(code == ExitCodes.DataDirectoryInUse, $"{lockFile}: exit {code}, {errors}");
            Assert.StartsWith("tapgame: ", errors);
            Assert.Contains(problem, errors);
            // A claim held elsewhere is reported by the folder's name, while an unusable lock file
            // is reported by its own path.
            Assert.Contains(otherCopy is null ? lockPath : data, errors);
            Assert.Single(errors.TrimEnd('\n').Split('\n'));
            // The lock entry put there beforehand is all the folder holds: a refused start left no
            // store, log or settings behind.
            Assert.Equal([lockPath], Directory.GetFileSystemEntries(data));
        }
    }

    [Theory]
    [InlineData(SqlitePreferences.FileName, "device")]
    [InlineData(SqlitePreferences.FileName, "link")]
    [InlineData(SqlitePreferences.FileName + "-journal", "pipe")]
    [InlineData(SqlitePreferences.FileName + "-journal", "device")]
    [InlineData(WindowPlacement.FileName, "pipe")]
    public async Task A_data_directory_file_that_is_not_a_plain_file_refuses_the_start_before_anything_opens_it(string name, string kind)
    {
        var data = Directory.CreateDirectory(Path.Combine(_dir, "data")).FullName;
        var path = Path.Combine(data, name);
        if (kind == "link")
        {
            File.WriteAllText(Path.Combine(_dir, "elsewhere.db"), "");
            File.CreateSymbolicLink(path, Path.Combine(_dir, "elsewhere.db"));
        }
        else HostileFile.Make(kind, path, 0);
        // A journal that is a FIFO held the start in open() for ever: the run gets a minute.
        var (code, errors) = await Task.Run(() => RunHeadless("net up\nwait 1\n")).WaitAsync(TimeSpan.FromSeconds(60));
        Assert.True(code == ExitCodes.DataDirectoryInUse, $"exit {code}, {errors}");
        Assert.StartsWith($"tapgame: cannot use the data directory: {path} is ", errors);
        Assert.Single(errors.TrimEnd('\n').Split('\n'));
        // The entry made above is still alone, so the refusal came before a store, a log or a lock
        // file was created.
        Assert.Equal([path], Directory.GetFileSystemEntries(data));
        // SQLite follows a link and names its journal after the target, so a file of this name
        // would show that the database had been opened through the link.
        Assert.False(File.Exists("/dev/zero-journal"), "SQLite should not have been given the link to open");
    }

    [Theory]
    [InlineData(SqlitePreferences.FileName)]
    [InlineData("extras.db")]
    public void A_folder_in_either_store_s_place_is_kept_aside_and_the_game_plays_on(string name)
    {
        var data = Directory.CreateDirectory(Path.Combine(_dir, "data")).FullName;
        // The inner folder marks the original: finding it under the new name below shows that the
        // folder was moved and not deleted.
        Directory.CreateDirectory(Path.Combine(data, name, "inside"));
        var (code, errors) = RunHeadless("net up\nwait 1\n");
        Assert.True(code == 0, $"exit {code}, {errors}");
        var aside = Assert.Single(Directory.GetDirectories(data, name + ".damaged-*"));
        Assert.True(Directory.Exists(Path.Combine(aside, "inside")));
        // File.Exists is false for a folder, so this holds only when a new store file stands in
        // the old place.
        Assert.True(File.Exists(Path.Combine(data, name)));
    }

    [Fact]
    public void A_journal_made_a_pipe_under_the_running_store_costs_the_saves_not_the_game()
    {
        var data = Directory.CreateDirectory(Path.Combine(_dir, "data")).FullName;
        var log = new DebugLog(Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance) { KeepLines = true };
        using var store = new SqlitePreferences(Path.Combine(data, SqlitePreferences.FileName), log) { RetryAfter = TimeSpan.FromMilliseconds(20) };
        store.SetInt("Money", 1);
        store.Commit();
        // The first save must be stored before the FIFO appears, so that the fault meets a store
        // already at work and not one starting up.
        Assert.True(store.Flush());
        var journal = Path.Combine(data, SqlitePreferences.FileName + "-journal");
        HostileFile.Make("pipe", journal, 0);
        store.SetInt("Money", 2);
        store.Commit();
        Assert.False(store.Flush(TimeSpan.FromSeconds(2)), "no save should reach a store whose journal is a FIFO");
        Assert.Contains(log.Lines, l => l.Contains($"{journal} is not a regular file: it is a FIFO", StringComparison.Ordinal));
        File.Delete(journal);
        // Nothing is set again after the FIFO goes: the 2 read from the file below is the value
        // that waited in memory. Flush is polled because the store tries again on its own
        // interval.
        Assert.True(SpinWait.SpinUntil(() => store.Flush(), TimeSpan.FromSeconds(10)), "the save should be stored once the FIFO is gone");
        Assert.Equal(2, StoredFile.Read(Path.Combine(data, SqlitePreferences.FileName))["Money"]);
    }

    [Fact]
    public void A_data_directory_nobody_may_write_to_needs_no_claim_and_the_game_plays_on()
    {
        using var disk = SmallDisk.TryMount(64, out var problem);
        // Without a mountable disk the test ends here having checked nothing; on CI that counts as
        // a failure, so the case cannot drop out unnoticed there.
        if (disk is null)
        {
            Assert.False(Environment.GetEnvironmentVariable("CI") == "true", $"CI must be able to mount a small disk: {problem}");
            return;
        }
        // An earlier run's log is there, and says nothing of this one.
        File.WriteAllText(Path.Combine(disk.Path, "tapgame.log"), "2027-01-01 12:00:00.000 an earlier run\n");
        // Must follow the writing of the old log, which a read-only disk would refuse.
        disk.MakeReadOnly();
        // No copy can store progress there, so none can overwrite another's: refusing would only keep the player out.
        // The game plays to the script's end, and its end says that what was played is not kept.
        var (code, errors) = RunHeadless("net up\nwait 3\ncall Interface.AcceptPolicy\nwait 1\nexpect UserData.Policy 1\n", disk.Path);
        // The script's own check of the policy passed in memory, or the run would not have ended
        // on this code, which tells a game played but not stored from a refused start.
        Assert.True(code == ExitCodes.ProgressNotStored, $"exit {code}: {errors}");
        Assert.DoesNotContain("cannot claim", errors, StringComparison.Ordinal);
        Assert.Contains("the progress of this game could not be stored", errors, StringComparison.Ordinal);
        // Nor could this run's log be written there, so the line points at none.
        Assert.DoesNotContain("says why", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void A_refusal_in_a_message_box_is_a_few_short_lines_of_the_same_words()
    {
        // The temporary path varies in length between machines, so the number of lines is checked
        // as a range.
        var problem = $"the data directory {Path.Combine(_dir, "data")} is in use by another copy of the game: close that one first, or give this one another --data-dir";
        var lines = ProblemBox.Text(problem).Split('\n');
        Assert.InRange(lines.Length, 2, 3);
        // A line may pass the limit only when it has no space, as a long path does: words are not
        // cut.
        Assert.All(lines, l => Assert.True(l.Length <= ProblemBox.LineLength || !l.Contains(' ', StringComparison.Ordinal), l));
        // Joining the lines with single spaces must give the message back, with its first letter
        // raised and a full stop added, so wrapping loses and changes no word.
        Assert.Equal("T" + problem[1..] + ".", string.Join(' ', lines));
    }
}
