/*
 * Words the achievements and their milestones in seven languages, each entry an OwnText from which
 * For picks one wording by language number. The position of a string in the constructor call
 * decides its language, so two swapped strings still compile and show up only on screen. Entries
 * with {0} need it filled before display, as OwnText.Filling can do; the others are ready as they
 * stand.
 */
namespace TapGame;

// The achievements panel, its button in the settings and the milestones' names. {0} is a number or a game's name.
public static partial class OwnTexts
{
    public static readonly OwnText AchievementsTitle = new("Достижения", "Досягнення", "Achievements", "Erfolge",
        "Conquistas", "成就", "Жетістіктер");

    public static readonly OwnText AchievementReached = new("Достижение!", "Досягнення!", "Achievement!", "Erfolg!",
        "Conquista!", "达成成就！", "Жетістік!");

    /// <summary>
    /// Filling {0} with 100 gives "100 taps" in English. The noun is a fixed plural, so it does not
    /// suit the number 1; a first tap has its own wording in MilestoneFirstTap.
    /// </summary>
    public static readonly OwnText MilestoneTaps = new("{0} нажатий", "{0} натискань", "{0} taps", "{0} Tipps",
        "{0} toques", "点击 {0} 次", "{0} басу");

    public static readonly OwnText MilestoneFirstTap = new("Первое нажатие", "Перше натискання", "The first tap",
        "Der erste Tipp", "O primeiro toque", "第一次点击", "Алғашқы басу");

    /// <summary>
    /// The dollar sign is part of each wording, so the value put in for {0} must come without one.
    /// </summary>
    public static readonly OwnText MilestoneEarned = new("Заработано {0}$", "Зароблено {0}$", "{0}$ earned",
        "{0}$ verdient", "{0}$ ganhos", "累计赚取 {0}$", "{0}$ табылды");

    public static readonly OwnText MilestoneFirstResource = new("Первый ресурс", "Перший ресурс", "The first resource",
        "Die erste Ressource", "O primeiro recurso", "第一个资源", "Алғашқы ресурс");

    /// <summary>
    /// The 500 is typed into each of the seven wordings, with no placeholder, so a different goal
    /// means seven edits here.
    /// </summary>
    public static readonly OwnText MilestoneExportGoal = new("500 ресурсов в одной игре", "500 ресурсів в одній грі",
        "500 resources in one game", "500 Ressourcen in einem Spiel", "500 recursos em um jogo", "一个游戏中拥有 500 资源",
        "Бір ойында 500 ресурс");

    /// <summary>
    /// Here {0} stands for a game's name, first in English and last in Russian. Filling takes the
    /// name as an OwnText too, so it appears in the same language as the words around it.
    /// </summary>
    public static readonly OwnText MilestonePlayed = new("Сыграно в {0}", "Зіграно в {0}", "{0} played",
        "{0} gespielt", "{0} jogado", "玩过 {0}", "{0} ойналды");

    public static readonly OwnText MilestoneVideoTap = new("Улучшение нажатия за видео", "Покращення тапу за відео",
        "A per-tap video upgrade", "Ein Tipp-Upgrade per Video", "Melhoria de toque por vídeo", "视频点击升级",
        "Бейнемен басу жақсартуы");

    public static readonly OwnText MilestoneVideoIncome = new("Пассивный доход за видео", "Пасивний дохід за відео",
        "A passive income upgrade", "Passives Einkommen per Video", "Renda passiva por vídeo", "视频被动收入升级",
        "Бейнемен пассивті табыс");

    public static readonly OwnText MilestoneVideoBonus = new("Видеобонус получен", "Відеобонус отримано",
        "A video bonus taken", "Ein Videobonus genommen", "Um bônus de vídeo recebido", "领取视频奖励", "Бейне бонусы алынды");

    public static readonly OwnText MilestonePresent = new("Подарок получен", "Подарунок отримано", "A free present taken",
        "Ein Gratisgeschenk genommen", "Um presente grátis recebido", "领取免费礼物", "Тегін сыйлық алынды");

    public static readonly OwnText MilestoneFastSecond = new("{0} нажатий за секунду", "{0} натискань за секунду",
        "{0} taps in one second", "{0} Tipps in einer Sekunde", "{0} toques em um segundo", "一秒内点击 {0} 次",
        "Бір секундта {0} басу");

    /// <summary>
    /// The count of languages is written as a word, so it has to follow the parameters of OwnText
    /// if a language is added.
    /// </summary>
    public static readonly OwnText MilestoneLanguages = new("Все семь языков", "Усі сім мов", "All seven languages seen",
        "Alle sieben Sprachen gesehen", "Os sete idiomas vistos", "看过全部七种语言", "Барлық жеті тіл көрілді");
}
