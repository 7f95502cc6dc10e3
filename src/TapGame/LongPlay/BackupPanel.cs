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
        // The statistics held in memory are part of what is backed up.
        Services.Statistics.WriteOut();
        Services.Extras.Commit();
        var (path, problem) = Services.SaveBackup?.Invoke() ?? (null, "this copy of the game keeps no files");
        Body.Text = (path is null ? OwnTexts.BackupFailed : OwnTexts.BackupSaved).For(language)
            .Replace("{0}", path ?? "", StringComparison.Ordinal).Replace("{1}", problem ?? "", StringComparison.Ordinal);
        Panel.SetActive(true);
    }
}
