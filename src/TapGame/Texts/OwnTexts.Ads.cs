/*
 * Words the simulated video, card and banner, along with the notices that mark them as simulated.
 * The entries are fixed texts except AdSkipIn, whose {0} has to be filled with the seconds left
 * before it is shown. Several of them make statements about how the game behaves, such as when a
 * reward is given, and nothing in the code ties the words to that behaviour, so the two must be
 * changed together.
 */
namespace TapGame;

// What the simulated ads say on screen: that they are simulated, and how to get past them.
public static partial class OwnTexts
{
    public static readonly OwnText AdBadge = new(
        "Имитация рекламы", "Імітація реклами", "Simulated ad", "Simulierte Werbung", "Anúncio simulado", "模拟广告",
        "Жасанды жарнама");

    public static readonly OwnText AdTestMode = new(
        "Тестовый режим", "Тестовий режим", "Test mode", "Testmodus", "Modo de teste", "测试模式", "Сынақ режимі");

    /// <summary>
    /// The full sentence that no ad network is contacted. AdBannerLine, PolicyText and HelpProgress
    /// say the same in other words, so the four must stay in agreement.
    /// </summary>
    public static readonly OwnText AdDisclaimer = new(
        "Это имитация рекламы: никакая рекламная сеть не задействована.",
        "Це імітація реклами: жодна рекламна мережа не задіяна.",
        "This ad is simulated. No ad network is contacted.",
        "Diese Werbung ist simuliert. Es wird kein Werbenetzwerk kontaktiert.",
        "Este anúncio é simulado. Nenhuma rede de anúncios é contatada.",
        "这是模拟广告，不会连接任何广告网络。",
        "Бұл жасанды жарнама: ешбір жарнама желісі қолданылмайды.");

    /// <summary>
    /// The capitals are typed into the strings, so the text needs no case conversion, whose result
    /// can depend on the culture. Chinese has no letter case and reads as usual.
    /// </summary>
    public static readonly OwnText AdVideoFootage = new(
        "ИМИТАЦИЯ ВИДЕО", "ІМІТАЦІЯ ВІДЕО", "SIMULATED VIDEO", "SIMULIERTES VIDEO", "VÍDEO SIMULADO", "模拟视频",
        "ЖАСАНДЫ БЕЙНЕ");

    public static readonly OwnText AdRewardedTitle = new(
        "Видео за награду", "Відео за нагороду", "Rewarded video", "Video mit Belohnung", "Vídeo com recompensa",
        "奖励视频", "Сыйлықты бейне");

    /// <summary>
    /// States a rule to the player: the reward depends on reaching the end, and a skipped video
    /// gives none. The code that grants rewards has to match it.
    /// </summary>
    public static readonly OwnText AdRewardedHint = new(
        "Досмотрите до конца, чтобы получить награду; при пропуске её не будет.",
        "Додивіться до кінця, щоб отримати нагороду; якщо пропустити, її не буде.",
        "Watch to the end for the reward; skipping gives none.",
        "Bis zum Ende ansehen für die Belohnung; Überspringen bringt keine.",
        "Assista até o fim para ganhar a recompensa; pular não dá nada.",
        "看完才能获得奖励；跳过则没有奖励。",
        "Сыйлық алу үшін соңына дейін көріңіз; өткізіп жіберсеңіз, сыйлық болмайды.");

    /// <summary>
    /// Has no placeholder, unlike AdSkipIn, the wording for the time before skipping is allowed.
    /// </summary>
    public static readonly OwnText AdSkip = new(
        "Пропустить ▶", "Пропустити ▶", "Skip ▶", "Überspringen ▶", "Pular ▶", "跳过 ▶", "Өткізу ▶");

    /// <summary>"{0}" is the seconds left until the video may be skipped.</summary>
    public static readonly OwnText AdSkipIn = new(
        "Пропуск через {0}", "Пропуск через {0}", "Skip in {0}", "Weiter in {0}", "Pular em {0}", "{0} 秒后可跳过",
        "Өткізу: {0} с");

    public static readonly OwnText AdCardFootage = new(
        "НЕ НАСТОЯЩАЯ РЕКЛАМА", "НЕ СПРАВЖНЯ РЕКЛАМА", "NOT A REAL AD", "KEINE ECHTE WERBUNG", "NÃO É UM ANÚNCIO REAL",
        "并非真实广告", "НАҚТЫ ЖАРНАМА ЕМЕС");

    /// <summary>
    /// Names the moment the card appears, between rounds, so it stops being true if the card is
    /// shown elsewhere.
    /// </summary>
    public static readonly OwnText AdCardLine = new(
        "Заменяет рекламу, которую игра показывает между раундами.",
        "Замінює рекламу, яку гра показує між раундами.",
        "A stand-in for the ad the game shows between rounds of play.",
        "Ein Platzhalter für die Werbung, die das Spiel zwischen den Runden zeigt.",
        "Substitui o anúncio que o jogo mostra entre as rodadas.",
        "代替游戏在两轮之间显示的广告。",
        "Ойын раундтар арасында көрсететін жарнаманың орнында.");

    public static readonly OwnText AdBannerBadge = new(
        "Реклама", "Реклама", "AD", "Werbung", "Anúncio", "广告", "Жарнама");

    public static readonly OwnText AdBannerTitle = new(
        "Имитация баннера", "Імітація банера", "Simulated banner", "Simuliertes Banner", "Banner simulado", "模拟横幅广告",
        "Жасанды баннер");

    /// <summary>
    /// A shorter form of AdDisclaimer, without a closing full stop, to go under the banner's title.
    /// </summary>
    public static readonly OwnText AdBannerLine = new(
        "Рекламная сеть не задействована", "Рекламна мережа не задіяна", "No ad network is contacted",
        "Kein Werbenetzwerk wird kontaktiert", "Nenhuma rede de anúncios é contatada", "不连接任何广告网络",
        "Жарнама желісі қолданылмайды");
}
