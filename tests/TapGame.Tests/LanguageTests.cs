/*
 * Checks the two stages of choosing a language. ChooseLangInStart previews one on the start
 * screen, and AcceptLang then makes the last preview the record's language and translates the
 * game's texts. The later tests set the record's language and call Translate directly, to cover
 * unknown numbers and a second translation.
 */
namespace TapGame.Tests;

public class LanguageTests
{
    [Fact]
    public void Picking_flags_previews_and_only_ok_confirms_the_last_one()
    {
        var g = new TestGame();
        g.Wait(3);
        g.Press("AcceptPolicy");
        // No flag is picked yet, so OK is hidden and the press is refused with a message.
        Assert.Contains("not on screen", g.Runtime.PressBound("AcceptLang", null));
        g.Press("ChooseLangInStart", 1);
        g.Press("ChooseLangInStart", 6);
        var ui = g.Ui;
        Assert.Equal(("你的语言是中文", "好的", 6), (ui.YourLangText.Text, ui.OkText.Text, ui.templang));
        // Flags are numbered from 1 but the array starts at 0, so language 6 is the sixth entry.
        // The chosen flag is opaque and the others are at half alpha.
        Assert.Equal([0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 1f, 0.5f], ui.btnFlag.Select(f => f.Color.A));
        // The preview lives in templang. The record stays at 0 until AcceptLang.
        Assert.Equal(0, g.Record.Language);
        g.Press("AcceptLang");
        Assert.Equal(6, g.Store.GetInt("Lang"));
        Assert.Equal("选择一个游戏：", g.Get<LanguageScript>().ChoiseGameT.Text);
        Assert.Equal("+2$ 每次点击", g.Get<Shop>().infoClickBtn.Text);
    }

    [Theory]
    [InlineData(1, "Ваш язык русский", "ОК")]
    [InlineData(2, "Ваша мова українська", "ОК")]
    [InlineData(3, "Your language is English", "OK")]
    [InlineData(4, "Ihre Sprache ist Deutsch", "OK")]
    [InlineData(5, "Seu idioma é portugues", "OK")]
    [InlineData(6, "你的语言是中文", "好的")]
    [InlineData(7, "Сенің тілің қазақ тілі", "OK")]
    public void Each_flag_previews_its_language_and_lights_only_itself(int language, string sentence, string ok)
    {
        var g = new TestGame();
        g.Wait(3);
        g.Press("AcceptPolicy");
        g.Press("ChooseLangInStart", language);
        var ui = g.Ui;
        Assert.Equal((sentence, ok, language), (ui.YourLangText.Text, ui.OkText.Text, ui.templang));
        Assert.Equal(Enumerable.Range(1, 7).Select(i => i == language ? 1f : 0.5f), ui.btnFlag.Select(f => f.Color.A));
    }

    [Fact]
    public void A_language_outside_one_to_seven_only_shows_ok()
    {
        var g = new TestGame();
        g.Wait(3);
        g.Ui.ChooseLangInStart(3);
        // 8 matches no language, so templang keeps the 3 picked just before.
        g.Ui.ChooseLangInStart(8);
        Assert.True(g.Ui.OkBtn.ActiveSelf);
        Assert.Equal((3, "OK"), (g.Ui.templang, g.Ui.OkText.Text));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    [InlineData(-1)]
    public void Translating_an_unknown_language_changes_nothing(int language)
    {
        var g = new TestGame();
        var texts = g.Get<LanguageScript>();
        var before = texts.NoMoney.Text;
        g.Record.Language = language;
        texts.Translate();
        Assert.Equal((before, "", ""), (texts.NoMoney.Text, texts.lvl, texts.click));
    }

    [Fact]
    public void Translating_again_leaves_only_the_second_language()
    {
        // Any text the second pass missed would still be in the first language.
        var g = new TestGame();
        var texts = g.Get<LanguageScript>();
        g.Record.Language = 7;
        texts.Translate();
        g.Record.Language = 4;
        texts.Translate();
        Assert.Equal((TextSets.German.NoMoney, TextSets.German.Ac3, "LvL. "), (texts.NoMoney.Text, texts.Ac3.Text, texts.lvl));
    }
}
