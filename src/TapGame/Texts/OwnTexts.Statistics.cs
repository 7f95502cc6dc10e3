/*
 * Supplies the fixed captions of the statistics display; the figures beside them are not part of
 * these strings. Wordings go in by position, Russian, Ukrainian, English, German, Portuguese,
 * Chinese, Kazakh, so a swapped pair still compiles and shows the wrong language. ByName collects
 * the fields by reflection under their exact names, so renaming one changes its key without a
 * compile error.
 */
namespace TapGame;

// The statistics panel and its button in the settings.
public static partial class OwnTexts
{
    public static readonly OwnText StatisticsTitle = new("Статистика", "Статистика", "Statistics", "Statistik",
        "Estatísticas", "统计", "Статистика");

    /// <summary>
    /// The number four is spelled out in every language, so a change in the number of games means
    /// editing all seven wordings.
    /// </summary>
    public static readonly OwnText StatisticsAllGames = new("Все четыре игры", "Усі чотири гри", "All four games",
        "Alle vier Spiele", "Os quatro jogos", "全部四个游戏", "Барлық төрт ойын");

    public static readonly OwnText StatisticsShowAll = new("Показать все игры", "Показати всі ігри", "Show all games",
        "Alle Spiele zeigen", "Mostrar todos os jogos", "显示全部游戏", "Барлық ойынды көрсету");

    public static readonly OwnText StatisticsShowThisGame = new("Показать эту игру", "Показати цю гру", "Show this game",
        "Dieses Spiel zeigen", "Mostrar este jogo", "显示当前游戏", "Осы ойынды көрсету");

    public static readonly OwnText StatTaps = new("Нажатия", "Натискання", "Taps", "Tipps", "Toques", "点击次数",
        "Басулар");

    public static readonly OwnText StatMoneyEarned = new("Заработано всего", "Зароблено всього", "Money earned in all",
        "Insgesamt verdient", "Dinheiro ganho no total", "累计赚取", "Барлығы табылды");

    public static readonly OwnText StatResourcesBought = new("Куплено ресурсов", "Куплено ресурсів", "Resources bought",
        "Gekaufte Ressourcen", "Recursos comprados", "购买的资源", "Сатып алынған ресурстар");

    /// <summary>
    /// Only the English, German and Chinese wordings mention taps; the other four say just best or
    /// record in a second.
    /// </summary>
    public static readonly OwnText StatBestSecond = new("Лучшее за секунду", "Найкраще за секунду",
        "Best taps in one second", "Beste Tipps pro Sekunde", "Melhor em um segundo", "一秒最多点击", "Бір секундтағы рекорд");

    public static readonly OwnText StatTimePlayed = new("Время в игре", "Час у грі", "Time played", "Spielzeit",
        "Tempo de jogo", "游戏时间", "Ойын уақыты");

    public static readonly OwnText StatVideos = new("Видео до конца", "Відео до кінця", "Videos watched to the end",
        "Videos bis zum Ende", "Vídeos vistos até o fim", "完整观看的视频", "Соңына дейін көрілген бейне");

    public static readonly OwnText StatBonuses = new("Взято бонусов", "Взято бонусів", "Bonuses taken",
        "Genommene Boni", "Bônus recebidos", "领取的奖励", "Алынған бонустар");

    public static readonly OwnText StatRatingCredit = new("Бонус за оценку", "Бонус за оцінку", "Rating credit",
        "Bewertungsbonus", "Bônus da avaliação", "评分奖励", "Бағалау бонусы");

    /// <summary>
    /// The Russian form is masculine to agree with "Бонус" in StatRatingCredit, so rewording that
    /// label may require changing this too.
    /// </summary>
    public static readonly OwnText StatTaken = new("получен", "отримано", "taken", "erhalten", "recebido", "已领取",
        "алынды");

    /// <summary>
    /// Russian and Ukrainian say a plain "no" here, while the other five say "not yet".
    /// </summary>
    public static readonly OwnText StatNotTaken = new("нет", "ні", "not yet", "noch nicht", "ainda não", "尚未", "әлі жоқ");
}
