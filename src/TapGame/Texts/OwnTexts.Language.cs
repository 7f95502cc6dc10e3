namespace TapGame;

// The language chooser and the way to it. Each flag is captioned with its language's own name, in every
// language, and the caption of the language in use carries a mark.
public static partial class OwnTexts
{
    public static readonly OwnText SettingsLanguage = new(
        "Язык", "Мова", "Language", "Sprache", "Idioma", "语言", "Тіл");

    public static readonly OwnText FlagRussian = MarkedInUse(1, "Русский");
    public static readonly OwnText FlagUkrainian = MarkedInUse(2, "Українська");
    public static readonly OwnText FlagEnglish = MarkedInUse(3, "English");
    public static readonly OwnText FlagGerman = MarkedInUse(4, "Deutsch");
    public static readonly OwnText FlagPortuguese = MarkedInUse(5, "Português");
    public static readonly OwnText FlagChinese = MarkedInUse(6, "中文");
    public static readonly OwnText FlagKazakh = MarkedInUse(7, "Қазақша");

    private static OwnText MarkedInUse(int language, string name) =>
        OwnText.Same(name).Select((inUse, text) => inUse == language ? "✓ " + text : text);
}
