/*
 * Words the two outcomes of saving a backup, and the title above them. The placeholders keep one
 * meaning across both results: BackupSaved uses only {0} and BackupFailed only {1}, so each needs
 * a different one filled.
 */
namespace TapGame;

// The backup panel and its button in the settings. {0} is a file's path, {1} a problem in the system's words.
public static partial class OwnTexts
{
    public static readonly OwnText BackupTitle = new("Резервная копия", "Резервна копія", "Backup", "Sicherung",
        "Cópia de segurança", "备份", "Сақтық көшірме");

    /// <summary>
    /// The command is the same in each language and only the word for the file is translated. It
    /// must match the switch the program accepts, and the order matters to the player: close the
    /// game first, then run it.
    /// </summary>
    public static readonly OwnText BackupSaved = new(
        "Весь прогресс сохранён в файл:\n{0}\n\nЧтобы вернуть его, закройте игру и запустите:\ntapgame --import-progress ФАЙЛ",
        "Увесь прогрес збережено у файл:\n{0}\n\nЩоб повернути його, закрийте гру й запустіть:\ntapgame --import-progress ФАЙЛ",
        "The whole progress is saved in the file:\n{0}\n\nTo bring it back, close the game and run:\ntapgame --import-progress FILE",
        "Der ganze Fortschritt ist gesichert in der Datei:\n{0}\n\nUm ihn zurückzuholen, schließe das Spiel und starte:\ntapgame --import-progress DATEI",
        "Todo o progresso foi salvo no arquivo:\n{0}\n\nPara trazê-lo de volta, feche o jogo e execute:\ntapgame --import-progress ARQUIVO",
        "全部进度已保存到文件：\n{0}\n\n要恢复它，请关闭游戏并运行：\ntapgame --import-progress 文件",
        "Бүкіл прогресс мына файлға сақталды:\n{0}\n\nОны қайтару үшін ойынды жауып, іске қосыңыз:\ntapgame --import-progress ФАЙЛ");

    /// <summary>
    /// Holds {1} but no {0}. Filling only {0} would leave "{1}" on screen, and string.Format given
    /// a single argument would throw.
    /// </summary>
    public static readonly OwnText BackupFailed = new(
        "Копию сохранить не удалось:\n{1}\n\nПрогресс в игре не изменился.",
        "Копію зберегти не вдалося:\n{1}\n\nПрогрес у грі не змінився.",
        "The backup could not be saved:\n{1}\n\nThe progress in the game is unchanged.",
        "Die Sicherung konnte nicht gespeichert werden:\n{1}\n\nDer Fortschritt im Spiel ist unverändert.",
        "Não foi possível salvar a cópia:\n{1}\n\nO progresso no jogo não mudou.",
        "无法保存备份：\n{1}\n\n游戏中的进度没有改变。",
        "Көшірмені сақтау мүмкін болмады:\n{1}\n\nОйындағы прогресс өзгерген жоқ.");
}
