using Microsoft.Data.Sqlite;
using TapGame.Platform.Doubles;
using TapGame.Platform.Files;
using TapGame.Platform.Services;

namespace TapGame.Desktop;

/// <summary>
/// <c>--export-progress FILE</c> and <c>--import-progress FILE</c>: the saved game and the game's own keys, written to
/// and read from one checked file (<see cref="ProgressFile"/>). An import is refused while a copy of the game runs on
/// the data directory, since the running copy would store its own progress over it; otherwise it replaces both stores
/// in one SQLite transaction, so it is stored whole or not at all.
/// </summary>
public static class ProgressBackup
{
    /// <summary>
    /// Null when done, else the one line saying why not and the exit code to end with. What stands at
    /// <paramref name="file"/> is replaced only when it is a regular file, and then whole: the backup is written beside
    /// it and renamed over it, since a rename would as readily put a plain file where a FIFO, a device or a link stood.
    /// </summary>
    public static (string Problem, int ExitCode)? Export(string dataDirectory, string file)
    {
        var full = Path.GetFullPath(file);
        if (FileKinds.Of(full, followLinks: false) is var kind && kind is not (FileKind.Absent or FileKind.Regular))
            return ($"{file} {FileKinds.Describe(kind)}; give a regular file or a new name; nothing was written", ExitCodes.BadConfiguration);
        ProgressFile.Contents contents;
        // A value the game would not read (an edited file) is left out, as the game reads it: as its default.
        try { contents = new(ReadStore(GameStores.RecordPath(dataDirectory), null), ReadStore(GameStores.ExtrasPath(dataDirectory), ExtraKeys.InRange)); }
        catch (SqliteException e) { return ($"cannot read the saved game in {dataDirectory}: {e.Message.TrimEnd('.')}; nothing was written", ExitCodes.Failed); }
        // An empty backup would wipe every game it is imported into.
        if (contents.Record.Count == 0)
            return ($"there is no saved game in {dataDirectory} to export (is it the right --data-dir?); nothing was written", ExitCodes.Failed);
        var temporary = Path.Combine(Path.GetDirectoryName(full)!, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.writing");
        try
        {
            // CreateNew: never through a link or into a file someone else made under the same name.
            using (var writer = new StreamWriter(new FileStream(temporary, FileMode.CreateNew, FileAccess.Write)))
                writer.Write(ProgressFile.Write(contents));
            File.Move(temporary, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temporary); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            return ($"cannot write {file}: {e.Message.TrimEnd('.')}; nothing was written", ExitCodes.Failed);
        }
        return null;
    }

    public const string BackupsFolder = "backups";

    /// <summary>
    /// The settings' backup, while the game runs: what both stores hold is on disk first, then it is written to a new
    /// file in the data directory's backups folder.
    /// </summary>
    public static Func<(string? Path, string? Problem)> ForRunningGame(string dataDirectory, GameStores stores) => () =>
    {
        if (!stores.Flush()) return (null, "the saved game cannot be written right now");
        var folder = Path.Combine(dataDirectory, BackupsFolder);
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return (null, $"cannot make {folder}: {e.Message.TrimEnd('.')}"); }
        // Only into the folder itself: a link there would lead the backup anywhere.
        if (FileKinds.Of(folder, followLinks: false) is var kind && kind != FileKind.Folder) return (null, $"{folder} {FileKinds.Describe(kind)}");
        var file = FreeName(folder, $"progress-{DateTime.Now:yyyyMMdd-HHmmss}");
        return Export(dataDirectory, file) is { } problem ? (null, problem.Problem) : (file, null);
    };

    /// <summary>
    /// The folder only ever gains files: a second backup within the same second, or a name someone else put there,
    /// takes the next number instead of the earlier file's place.
    /// </summary>
    private static string FreeName(string folder, string name)
    {
        var file = Path.Combine(folder, name + ".txt");
        for (var n = 2; FileKinds.Of(file, followLinks: false) != FileKind.Absent && n < 1000; n++)
            file = Path.Combine(folder, $"{name}-{n}.txt");
        return file;
    }

    /// <summary>Null when done, else the line saying why nothing was changed, and the exit code to end with.</summary>
    public static (string Problem, int ExitCode)? Import(string dataDirectory, string file)
    {
        string text;
        try { text = InputFile.ReadText(file, ProgressFile.MaxBytes); }
        catch (InputFileException e) { return ($"{file} {e.Problem}; nothing was changed", ExitCodes.BadConfiguration); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return ($"{file} is not there; nothing was changed", ExitCodes.BadConfiguration);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return ($"cannot read {file}: {e.Message.TrimEnd('.')}; nothing was changed", ExitCodes.BadConfiguration);
        }
        if (ProgressFile.Read(text, out var problem) is not { } contents) return ($"{file} {problem}; nothing was changed", ExitCodes.BadConfiguration);

        using var claim = DataDirectoryClaim.Take(dataDirectory, out var refusal, out var anotherCopy);
        if (anotherCopy)
            return ($"a copy of the game is running on {dataDirectory}: close it, then import again; nothing was changed", ExitCodes.DataDirectoryInUse);
        if (refusal != null) return ($"{refusal}; nothing was changed", ExitCodes.DataDirectoryInUse);
        var store = GameStores.RecordPath(dataDirectory);
        var extras = GameStores.ExtrasPath(dataDirectory);
        try
        {
            // Opened once the game's way, so each file is there with the game's own table (a damaged one kept aside).
            using (new SqlitePreferences(store, new NullDebugLog())) { }
            using (new SqlitePreferences(extras, new NullDebugLog())) { }
            ReplaceBoth(store, extras, contents);
        }
        catch (SqliteException e) { return ($"cannot store the progress in {dataDirectory}: {e.Message.TrimEnd('.')}; nothing was changed", ExitCodes.Failed); }
        return null;
    }

    private static Dictionary<string, int> ReadStore(string path, Func<string, long, bool>? inRange)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        if (!File.Exists(path)) return values;
        using var connection = PreferencesTable.Open(path, SqliteOpenMode.ReadOnly, timeoutSeconds: 5);
        foreach (var (key, value) in PreferencesTable.ReadAll(connection))
            if (inRange?.Invoke(key, value) != false) values[key] = value;
        return values;
    }

    // Both files in one transaction: SQLite commits a transaction over attached files whole, through a journal of its own.
    private static void ReplaceBoth(string store, string extras, ProgressFile.Contents contents)
    {
        using var connection = PreferencesTable.Open(store, SqliteOpenMode.ReadWrite, timeoutSeconds: 5);
        using (var attach = connection.CreateCommand())
        {
            attach.CommandText = "ATTACH DATABASE $extras AS extras";
            attach.Parameters.AddWithValue("$extras", extras);
            attach.ExecuteNonQuery();
        }
        using var transaction = connection.BeginTransaction();
        using (var clear = connection.CreateCommand())
        {
            clear.CommandText = $"{PreferencesTable.DeleteAllIn("main")}; {PreferencesTable.DeleteAllIn("extras")}";
            clear.ExecuteNonQuery();
        }
        foreach (var (schema, values) in new[] { ("main", contents.Record), ("extras", contents.Extras) })
        {
            using var insert = connection.CreateCommand();
            insert.CommandText = PreferencesTable.UpsertInto(schema);
            var key = insert.Parameters.Add(PreferencesTable.KeyParameter, SqliteType.Text);
            var value = insert.Parameters.Add(PreferencesTable.ValueParameter, SqliteType.Integer);
            foreach (var (k, v) in values)
            {
                key.Value = k;
                value.Value = v;
                insert.ExecuteNonQuery();
            }
        }
        transaction.Commit();
    }
}
