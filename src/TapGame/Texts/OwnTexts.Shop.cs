namespace TapGame;

// The shop's rows and the developer's panel.
public static partial class OwnTexts
{
    /// <summary>What a video row costs: a video, where the other rows show a price.</summary>
    public static readonly OwnText ShopWatchVideo = new(
        "▶ Смотреть видео", "▶ Дивитися відео", "▶ Watch a video", "▶ Video ansehen", "▶ Assistir a um vídeo",
        "▶ 观看视频", "▶ Бейне көру");

    public static readonly OwnText DeveloperTitle = new(
        "Разработчик", "Розробник", "Developer", "Entwickler", "Desenvolvedor", "开发者", "Әзірлеуші");

    public static readonly OwnText DeveloperWipe = new(
        "Стереть сохранения", "Стерти збереження", "Wipe store", "Speicher löschen", "Apagar dados", "清除存档",
        "Сақтауды өшіру");
}
