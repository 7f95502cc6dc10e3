/*
 * Holds two notices as seven wordings each, passed by position in the order Russian, Ukrainian,
 * English, German, Portuguese, Chinese, Kazakh; ByName finds them by reflection, so a field's name
 * is its lookup key.
 */
namespace TapGame;

// Beneath the withdrawal panel and the rating prompt, whose own texts promise what the game does not do.
public static partial class OwnTexts
{
    public static readonly OwnText ExportNothingLeaves = new(
        "Ничто не покидает игру: ресурсы никуда не отправляются и не переводятся.",
        "Ніщо не залишає гру: ресурси нікуди не надсилаються і не переводяться.",
        "Nothing leaves the game: no resources are sent or transferred anywhere.",
        "Nichts verlässt das Spiel: Es werden keine Ressourcen gesendet oder übertragen.",
        "Nada sai do jogo: nenhum recurso é enviado ou transferido.",
        "任何东西都不会离开游戏：资源不会被发送或转移到任何地方。",
        "Ойыннан ештеңе шықпайды: ресурстар ешқайда жіберілмейді және аударылмайды.");

    /// <summary>
    /// The 6 seconds are written out in all seven wordings rather than filled in from a setting, so
    /// a change of the delay before the reward has to be made in each of them by hand.
    /// </summary>
    public static readonly OwnText RatingNoReviewRead = new(
        "Игра не читает отзывы: награда приходит через 6 секунд после открытия магазина, что бы вы ни написали.",
        "Гра не читає відгуків: нагорода надходить через 6 секунд після відкриття магазину, що б ви не написали.",
        "The game reads no review: the reward comes 6 seconds after the store opens, whatever you write.",
        "Das Spiel liest keine Bewertung: Die Belohnung kommt 6 Sekunden nach dem Öffnen des Stores, egal was du schreibst.",
        "O jogo não lê nenhuma avaliação: a recompensa chega 6 segundos após abrir a loja, seja o que for que você escrever.",
        "游戏不会读取任何评价：打开商店页面 6 秒后即发放奖励，无论你写了什么。",
        "Ойын ешбір пікірді оқымайды: сыйлық дүкен ашылғаннан кейін 6 секундта беріледі, не жазсаңыз да.");
}
