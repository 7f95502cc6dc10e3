/*
 * Holds the title, body and button caption of the policy card. OwnText.For reads English for a
 * number outside 1–7, so a system language has to be turned into one of those numbers before its
 * wording can appear.
 */
namespace TapGame;

// The first run's policy card. It shows before a language is chosen, so it reads the system's language.
public static partial class OwnTexts
{
    public static readonly OwnText PolicyTitle = new(
        "Политика конфиденциальности", "Політика конфіденційності", "Privacy policy", "Datenschutz",
        "Política de privacidade", "隐私政策", "Құпиялылық саясаты");

    /// <summary>
    /// Tells the player to press a button by name, and that name is the caption in PolicyAccept
    /// without its tick, such as «Принять» for "Принять ✓". Change the two together in each
    /// language.
    /// </summary>
    public static readonly OwnText PolicyText = new(
        "Игра хранит ваш прогресс только на этом компьютере. Реклама в игре — имитация: никакая рекламная сеть не задействована. Нажмите «Принять», чтобы продолжить.",
        "Гра зберігає ваш прогрес лише на цьому комп'ютері. Реклама в грі — імітація: жодна рекламна мережа не задіяна. Натисніть «Прийняти», щоб продовжити.",
        "This game keeps your progress on this computer only. Advertising shown in the game is simulated: no ad network is contacted. Tap Accept to continue.",
        "Dieses Spiel speichert deinen Fortschritt nur auf diesem Computer. Die Werbung im Spiel ist simuliert: Es wird kein Werbenetzwerk kontaktiert. Tippe auf »Akzeptieren«, um fortzufahren.",
        "Este jogo guarda seu progresso apenas neste computador. Os anúncios do jogo são simulados: nenhuma rede de anúncios é contatada. Toque em Aceitar para continuar.",
        "本游戏只在这台电脑上保存你的进度。游戏中的广告是模拟的，不会连接任何广告网络。点击“接受”继续。",
        "Ойын прогресіңізді тек осы компьютерде сақтайды. Ойындағы жарнама жасанды: ешбір жарнама желісі қолданылмайды. Жалғастыру үшін «Қабылдау» түймесін басыңыз.");

    /// <summary>
    /// The tick belongs to the caption itself, so nothing needs to add one when the button is
    /// drawn.
    /// </summary>
    public static readonly OwnText PolicyAccept = new(
        "Принять ✓", "Прийняти ✓", "Accept ✓", "Akzeptieren ✓", "Aceitar ✓", "接受 ✓", "Қабылдау ✓");
}
