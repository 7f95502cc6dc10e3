/*
 * Exercises the progress backup: a saved game written to a text file, read back into another data
 * folder, or refused with a reason. Most tests fill SQLite stores in subfolders of one temporary
 * folder, call Export or Import, then read the record and extras files directly to compare them. A
 * null result means success; a refusal carries an exit code and a problem text. The last tests
 * cover the backup a running game makes of its own open stores, directly and through the settings
 * panel.
 */
using TapGame.Desktop;
using TapGame.Platform.Doubles;
using TapGame.Platform.Services;

namespace TapGame.Tests;

public sealed class ProgressBackupTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each has a folder of its own and fixed
    /// names such as "from" and "to" cannot clash.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("tapgame-backup-");

    public void Dispose() => _dir.Delete(recursive: true);

    private string Folder(string name) => Path.Combine(_dir.FullName, name);

    /// <summary>
    /// Writes the keys and closes the store. Flush has to answer true before the store is closed,
    /// so a test never goes on with keys that did not reach the file.
    /// </summary>
    private static void Store(string folder, string file, params (string Key, int Value)[] keys)
    {
        using var store = new SqlitePreferences(Path.Combine(folder, file), new NullDebugLog());
        foreach (var (k, v) in keys) store.SetInt(k, v);
        store.Commit();
        Assert.True(store.Flush());
    }

    /// <summary>
    /// Reads both files of a data folder as raw stored values. A file that is not there counts as
    /// empty, so a folder without extras equals one whose extras hold no keys.
    /// </summary>
    private static (Dictionary<string, long> Record, Dictionary<string, long> Extras) Read(string folder) =>
        (ReadIfThere(Path.Combine(folder, SqlitePreferences.FileName)), ReadIfThere(Path.Combine(folder, GameStores.ExtrasFileName)));

    private static Dictionary<string, long> ReadIfThere(string path) => File.Exists(path) ? StoredFile.Read(path) : [];

    /// <summary>
    /// Makes the backup most tests start from and returns its path; the source stays in "from" for
    /// later comparison or another export. The values include int.MaxValue and a negative number,
    /// so both ends of the range have to survive the text form.
    /// </summary>
    private string Exported()
    {
        var from = Folder("from");
        Store(from, SqlitePreferences.FileName, ("Lang", 7), ("ChoiseGame", 3), ("PUBGMoney", int.MaxValue), ("PUBGRes", -4));
        Store(from, GameStores.ExtrasFileName, ("stats.3.Taps", 12), ("ach.taps.1", 1));
        var file = Path.Combine(_dir.FullName, "progress.txt");
        Assert.Null(ProgressBackup.Export(from, file));
        return file;
    }

    [Fact]
    public void An_import_gives_another_folder_exactly_the_keys_exported_and_nothing_it_had_before()
    {
        var file = Exported();
        var to = Folder("to");
        // The target differs in two ways: Lang has another value and must be overwritten, while
        // BrawlMoney and stats.1.Taps are not in the backup and must disappear. An import that
        // merged keys would fail here.
        Store(to, SqlitePreferences.FileName, ("BrawlMoney", 5), ("Lang", 1));
        Store(to, GameStores.ExtrasFileName, ("stats.1.Taps", 99));

        Assert.Null(ProgressBackup.Import(to, file));
        Assert.Equal(Read(Folder("from")), Read(to), new TwoStoresEqual());
        // And the game opens what was imported as its own.
        using var opened = new SqlitePreferences(Path.Combine(to, SqlitePreferences.FileName), new NullDebugLog());
        Assert.Equal((7, 0), (opened.GetInt("Lang"), opened.GetInt("BrawlMoney")));
    }

    [Fact]
    public void Values_edited_out_of_range_in_the_game_s_own_file_read_as_their_defaults_and_an_export_of_it_imports()
    {
        var from = Folder("edited");
        Store(from, SqlitePreferences.FileName, ("Lang", 7), ("ChoiseGame", 4));
        // Three values are out of range for their keys and one, stats.3.Taps, is good, so the test
        // also shows that a bad neighbour does not cost a good value.
        Store(from, GameStores.ExtrasFileName, ("stats.4.Taps", -100), ("comfort.largerText", int.MaxValue), ("volume.music", 101), ("stats.3.Taps", 12));

        var log = new DebugLog(Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance) { KeepLines = true };
        using (var extras = GameStores.OpenExtras(from, log, null))
        {
            Assert.Equal((0, 0, 0, 12), (extras.GetInt("stats.4.Taps"), extras.GetInt("comfort.largerText"), extras.GetInt("volume.music"), extras.GetInt("stats.3.Taps")));
            // One line names all three bad values, sorted by key and not in the order they were
            // stored.
            var said = Assert.Single(log.Lines);
            Assert.Contains("comfort.largerText = 2147483647, stats.4.Taps = -100, volume.music = 101", said, StringComparison.Ordinal);
        }

        var file = Path.Combine(_dir.FullName, "edited.txt");
        Assert.Null(ProgressBackup.Export(from, file));
        var to = Folder("to");
        Assert.Null(ProgressBackup.Import(to, file));
        // Only the good key arrives. Had the export carried -100 along, the import would have
        // refused the file, as it does for the "negative count" case below.
        Assert.Equal(new Dictionary<string, long> { ["stats.3.Taps"] = 12 }, Read(to).Extras);
    }

    [Theory]
    [InlineData("damaged", "is damaged or cut short")]
    [InlineData("cut short", "is damaged or cut short")]
    [InlineData("foreign", "is not a TapGame progress file")]
    [InlineData("newer", "was written by a newer TapGame (format 2;")]
    [InlineData("empty", "is not a TapGame progress file")]
    [InlineData("no keys", "holds no saved game: importing it would wipe all progress")]
    [InlineData("negative count", "line 4: -5 is out of range for stats.2.Taps")]
    [InlineData("past 32 bits", "line 3: 4294967296 is out of range for Lang")]
    [InlineData("missing", "missing.txt is not there; nothing was changed")]
    public void A_file_that_is_not_a_whole_backup_of_this_version_is_refused_and_changes_nothing(string fault, string said)
    {
        var text = File.ReadAllText(Exported());
        var file = Path.Combine(_dir.FullName, fault == "missing" ? "missing.txt" : "bad.txt");
        if (fault != "missing")
            File.WriteAllText(file, fault switch
            {
                "damaged" => text.Replace("record PUBGMoney 2147483647", "record PUBGMoney 2147483646", StringComparison.Ordinal),
                "cut short" => text[..(text.Length - 20)],
                "foreign" => "SQLite format 3\0" + text,
                "newer" => text.Replace("TapGame progress 1", "TapGame progress 2", StringComparison.Ordinal),
                "no keys" => ProgressFile.Write(new(new Dictionary<string, int>(), new Dictionary<string, int>())),
                "negative count" => ProgressFile.Write(new(new Dictionary<string, int> { ["Lang"] = 1 }, new Dictionary<string, int> { ["stats.2.Taps"] = -5 })),
                "past 32 bits" => Signed("record Lang 4294967296\nend 1\n"),
                _ => "",
            });
        var to = Folder("to");
        Store(to, SqlitePreferences.FileName, ("BrawlMoney", 5));
        // Taken before the import, so the comparison at the end shows that a refused import left
        // both stores alone.
        var before = Read(to);

        var refused = ProgressBackup.Import(to, file);
        Assert.NotNull(refused);
        Assert.Equal(ExitCodes.BadConfiguration, refused.Value.ExitCode);
        Assert.Contains(said, refused.Value.Problem, StringComparison.Ordinal);
        Assert.EndsWith("nothing was changed", refused.Value.Problem, StringComparison.Ordinal);
        // The problem must stay one line and join its parts with a semicolon, without a full stop
        // before it.
        Assert.DoesNotContain('\n', refused.Value.Problem);
        Assert.DoesNotContain(".;", refused.Value.Problem, StringComparison.Ordinal);
        Assert.Equal(before, Read(to), new TwoStoresEqual());
    }

    /// <summary>
    /// Puts a correct header and checksum on any body. ProgressFile.Write takes int values, so a
    /// number such as 4294967296 can only get into a well-signed file this way.
    /// </summary>
    private static string Signed(string body) =>
        $"{ProgressFile.Magic} {ProgressFile.Version}\nsha256 {Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(body)))}\n{body}";

    [Fact]
    public void A_backup_saved_with_windows_line_endings_imports_as_it_was()
    {
        var file = Exported();
        // The body's line endings change too, while the checksum line keeps its old value, so the
        // import succeeds only if line endings do not count towards the checksum.
        File.WriteAllText(file, File.ReadAllText(file).Replace("\n", "\r\n", StringComparison.Ordinal));
        var to = Folder("to");
        Assert.Null(ProgressBackup.Import(to, file));
        Assert.Equal(Read(Folder("from")), Read(to), new TwoStoresEqual());
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("device")] // a link to /dev/zero
    [InlineData("folder")]
    public void An_export_over_anything_but_a_regular_file_is_refused_and_leaves_it_be(string kind)
    {
        // Called only to fill the "from" folder; the backup file it returns is not used.
        Exported();
        var target = Path.Combine(_dir.FullName, "target");
        HostileFile.Make(kind, target, 0);
        var before = Kind(target);

        var refused = ProgressBackup.Export(Folder("from"), target);
        Assert.Equal(ExitCodes.BadConfiguration, refused?.ExitCode);
        Assert.StartsWith($"{target} is ", refused?.Problem, StringComparison.Ordinal);
        // The type of the path itself is compared, so a link replaced by a regular file would show
        // even if its name stayed the same.
        Assert.Equal(before, Kind(target));
        // A refused export must not leave its unfinished .writing file behind either.
        Assert.DoesNotContain(Directory.GetFiles(_dir.FullName), f => f.EndsWith(".writing", StringComparison.Ordinal));
    }

    // What stat says of the path itself, links not followed: "fifo", "symbolic link", "directory".
    private static string Kind(string path)
    {
        // The -c option with %F is GNU stat's. The output is read to its end before the wait, so
        // the child cannot block on a full pipe.
        using var stat = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("stat", ["-c", "%F", path]) { RedirectStandardOutput = true })!;
        var kind = stat.StandardOutput.ReadToEnd().Trim();
        stat.WaitForExit();
        return kind;
    }

    [Fact]
    public void An_export_replaces_a_regular_file_whole_and_leaves_nothing_beside_it()
    {
        var file = Exported();
        File.WriteAllText(file, "old");
        Assert.Null(ProgressBackup.Export(Folder("from"), file));
        // Read gives null for text that is not a whole backup, so leftovers of "old" or a partial
        // write would fail here.
        Assert.NotNull(ProgressFile.Read(File.ReadAllText(file), out _));
        // The whole folder is listed, so a temporary file under any name would show, not only one
        // ending in .writing.
        Assert.Equal([Path.Combine(_dir.FullName, "from"), file], Directory.GetFileSystemEntries(_dir.FullName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void An_export_from_a_folder_with_no_saved_game_is_refused_and_writes_nothing()
    {
        var file = Path.Combine(_dir.FullName, "progress.txt");
        // The folder was never created. The refusal has the exit code Failed, unlike the
        // BadConfiguration given for a bad file or target.
        var refused = ProgressBackup.Export(Folder("nothing here"), file);
        Assert.Equal(ExitCodes.Failed, refused?.ExitCode);
        Assert.Contains("there is no saved game in", refused?.Problem, StringComparison.Ordinal);
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void An_import_while_the_game_runs_on_the_folder_is_refused_and_changes_nothing()
    {
        var file = Exported();
        var to = Folder("to");
        Store(to, SqlitePreferences.FileName, ("BrawlMoney", 5));
        // The claim stands in for a running game and is held until the end of the block; a null
        // refusal shows that it was really taken, without which the import would have no reason to
        // refuse.
        using (var running = DataDirectoryClaim.Take(to, out var refusal))
        {
            Assert.Null(refusal);
            var refused = ProgressBackup.Import(to, file);
            Assert.Equal(ExitCodes.DataDirectoryInUse, refused?.ExitCode);
            Assert.Equal($"a copy of the game is running on {to}: close it, then import again; nothing was changed", refused?.Problem);
        }
        // Both halves matter: the old key is still there, and no key of the backup has slipped in.
        Assert.Equal(5, Read(to).Record["BrawlMoney"]);
        Assert.False(Read(to).Record.ContainsKey("Lang"));
    }

    [Fact]
    public void The_settings_backup_writes_what_the_running_game_has_committed_into_the_backups_folder()
    {
        var dir = Folder("running");
        using var stores = GameStores.Open(dir, new NullDebugLog(), claim: null);
        stores.Record.SetInt("BrawlMoney", 42);
        stores.Record.Commit();
        stores.Extras.SetInt("stats.1.Taps", 3);
        stores.Extras.Commit();

        // ForRunningGame returns a function, and each call of it makes one backup. The stores are
        // still open and were committed but not flushed by the test, so the backup itself has to
        // pick up the committed values.
        var (path, problem) = ProgressBackup.ForRunningGame(dir, stores)();
        Assert.Null(problem);
        Assert.Equal(Path.Combine(dir, ProgressBackup.BackupsFolder), Path.GetDirectoryName(path));
        var contents = ProgressFile.Read(File.ReadAllText(path!), out _)!;
        Assert.Equal((42, 3), (contents.Record["BrawlMoney"], contents.Extras["stats.1.Taps"]));
    }

    [Fact]
    public void The_backup_panel_says_so_when_no_file_could_be_written()
    {
        // The game is started without naming a data directory, and the panel must then show the
        // failure instead of a path.
        var g = TestGame.Playing(language: 3);
        g.Press("ButtonFunctions", 2);
        var panel = g.Get<BackupPanel>();
        panel.Open();
        Assert.True(panel.Panel.ActiveInHierarchy);
        Assert.StartsWith("The backup could not be saved:", panel.Body.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Backups_within_one_second_each_keep_a_file_of_their_own()
    {
        var dir = Folder("running");
        using var stores = GameStores.Open(dir, new NullDebugLog(), claim: null);
        var backup = ProgressBackup.ForRunningGame(dir, stores);
        var paths = new List<string>();
        foreach (var money in new[] { 7, 10, 12 })
        {
            stores.Record.SetInt("BrawlMoney", money);
            stores.Record.Commit();
            var (path, problem) = backup();
            Assert.Null(problem);
            paths.Add(path!);
        }
        // Made within a second or two, as a quick hand can: each keeps a file of its own.
        Assert.Equal(3, paths.Distinct().Count());
        // The files are read only after the last backup, so one that overwrote an earlier file
        // would show as a repeated amount.
        Assert.Equal([7, 10, 12], paths.Select(p => ProgressFile.Read(File.ReadAllText(p), out _)!.Record["BrawlMoney"]));
    }

    // Fewer taps than a progress save waits for: only the backup's own save puts their money on disk before the file
    // is written, as a close would.
    [Fact]
    public void The_settings_backup_first_saves_what_was_earned_since_the_last_progress_save()
    {
        var g = TestGame.Playing(language: 3, dataDirectory: "/data");
        var before = g.Store.GetInt("BrawlMoney");
        for (var i = 0; i < 23; i++) g.Press("Click");
        // The store still holds the old amount after 23 taps. Without this check an ordinary
        // progress save could have done the work, and the test would prove nothing about the
        // backup.
        Assert.Equal(before, g.Store.GetInt("BrawlMoney"));
        g.Press("ButtonFunctions", 2);
        g.Get<BackupPanel>().Open();
        Assert.Equal(g.Record.Money, g.Store.GetInt("BrawlMoney"));
        // Rules out that record and store agree only because the taps earned nothing.
        Assert.True(g.Record.Money > before);
        Assert.Equal(23, g.Services.Extras.GetInt("stats.1.Taps"));
    }

    /// <summary>
    /// Compares the two pairs of dictionaries by content; a Dictionary's own Equals compares
    /// references, so equal stores would otherwise count as different.
    /// </summary>
    private sealed class TwoStoresEqual : IEqualityComparer<(Dictionary<string, long>, Dictionary<string, long>)>
    {
        public bool Equals((Dictionary<string, long>, Dictionary<string, long>) a, (Dictionary<string, long>, Dictionary<string, long>) b) =>
            Same(a.Item1, b.Item1) && Same(a.Item2, b.Item2);

        /// <summary>
        /// With equal counts, finding each pair of x in y is enough: y has no room for a key that x
        /// lacks.
        /// </summary>
        private static bool Same(Dictionary<string, long> x, Dictionary<string, long> y) =>
            x.Count == y.Count && x.All(p => y.TryGetValue(p.Key, out var v) && v == p.Value);

        /// <summary>
        /// A constant is a valid hash, since equal values must share one; it only makes hashed
        /// lookups slow.
        /// </summary>
        public int GetHashCode((Dictionary<string, long>, Dictionary<string, long>) obj) => 0;
    }
}
