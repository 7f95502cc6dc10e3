/*
 * Previews a language when its flag is pressed; the choice waits in templang until AcceptLang
 * stores it.
 */
using TapGame.Platform.Runtime;

namespace TapGame;

public partial class Interface
{
    /// <summary>
    /// Same order as btnFlag, since both are indexed by lang - 1: 3 lights the third flag and shows
    /// the English sentence.
    /// </summary>
    private static readonly (string Sentence, string Ok)[] LanguagePreviews =
    [
        ("Ваш язык русский", "ОК"),
        ("Ваша мова українська", "ОК"),
        ("Your language is English", "OK"),
        ("Ihre Sprache ist Deutsch", "OK"),
        ("Seu idioma é portugues", "OK"),
        ("你的语言是中文", "好的"),
        ("Сенің тілің қазақ тілі", "OK"),
    ];

    public void ChooseLangInStart(int lang)
    {
        OkBtn.SetActive(true);
        if (lang is < 1 or > 7) return;
        for (var i = 0; i < 7; i++) btnFlag[i].Color = new Rgba(1, 1, 1, i == lang - 1 ? 1f : 0.5f);
        YourLangText.Text = LanguagePreviews[lang - 1].Sentence;
        OkText.Text = LanguagePreviews[lang - 1].Ok;
        templang = lang;
    }
}
