namespace TapGame;

// Said once in the window when progress can no longer be stored: a full disk, a read-only folder, a folder another
// copy of the game has taken. The player keeps playing; what they earn from then on is not kept.
public static partial class OwnTexts
{
    public static readonly OwnText StoreNotKept = new(
        "Прогресс сейчас не сохраняется: игра не может записать его на этом компьютере.",
        "Прогрес зараз не зберігається: гра не може записати його на цьому комп'ютері.",
        "Progress is not being saved: the game cannot store it on this computer right now.",
        "Der Fortschritt wird gerade nicht gespeichert: Das Spiel kann ihn auf diesem Computer nicht ablegen.",
        "O progresso não está sendo salvo: o jogo não consegue guardá-lo neste computador agora.",
        "进度没有保存：游戏不能在这台电脑上保存进度。",
        "Прогресс қазір сақталмайды: ойын оны осы компьютерде сақтай алмайды.");

    // A second copy started while the game runs, when the running window cannot be brought to the front.
    public static readonly OwnText SecondCopy = new(
        "TapGame уже запущена. Закройте её, чтобы запустить снова.",
        "TapGame вже запущена. Закрийте її, щоб запустити знову.",
        "TapGame is already running. Close it to start it again.",
        "TapGame läuft bereits. Schließe es, um es neu zu starten.",
        "O TapGame já está aberto. Feche-o para abri-lo de novo.",
        "TapGame 正在运行。请关闭后打开。",
        "TapGame іске қосылып тұр. Қайта қосу үшін оны жабыңыз.");
}
