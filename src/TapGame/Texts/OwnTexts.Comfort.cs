namespace TapGame;

// The two comfort switches in the settings; a tick before the words shows one switched on.
public static partial class OwnTexts
{
    public static readonly OwnText ReduceMotion = new("Меньше движения", "Менше руху", "Reduce motion",
        "Weniger Bewegung", "Menos movimento", "减少动态", "Қозғалысты азайту");

    public static readonly OwnText LargerText = new("Крупный текст", "Більший текст", "Larger text", "Größere Schrift",
        "Texto maior", "大字体", "Ірі мәтін");
}
