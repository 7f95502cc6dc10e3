using TapGame.Platform.Runtime;

namespace TapGame;

/// <summary>
/// The settings' backup: writes the whole progress to a new checked file in the data directory's backups folder
/// (through the host, which knows the files) and says where it went and how to bring it back.
/// </summary>
public class BackupPanel : ClosablePanel
{
    public Label Title = null!;
    public Label Body = null!;

    protected override OwnText Name => OwnTexts.BackupTitle;

    public void Open()
    {
        var language = userData.Language;
        Title.Text = OwnTexts.BackupTitle.For(language);
        // What was earned since the last progress save is part of the progress, as it is at a close: without it the
        // file brought back less money than its own statistics say was earned. The save takes the statistics held in
        // memory with it.
        userData.Save(SaveMode.Progress);
        Services.Preferences.Commit();
        Services.Extras.Commit();
        var (path, problem) = Services.SaveBackup?.Invoke() ?? (null, "this copy of the game keeps no files");
        Body.Text = (path is null ? OwnTexts.BackupFailed : OwnTexts.BackupSaved).For(language)
            .Replace("{0}", path ?? "", StringComparison.Ordinal).Replace("{1}", problem ?? "", StringComparison.Ordinal);
        Panel.SetActive(true);
    }
}
