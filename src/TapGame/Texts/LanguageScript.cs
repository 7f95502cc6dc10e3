/*
 * Rewrites the interface's labels in the chosen language and keeps four more strings in step with
 * them. Translate reads userData.Language, picks one of seven TextSets by its number and hands it
 * to Apply, which copies it field by field; the number then goes on to Scene.ShowLanguage. The
 * labels and userData start as null! and must be assigned before Translate is called. Nothing here
 * watches the language number, so a change shows only after the next call.
 */
using TapGame.Platform.Runtime;

namespace TapGame;

/// <summary>The 26 labels and four strings that follow the interface language.</summary>
public class LanguageScript : Controller
{
    public UserData userData = null!;
    public Label NoInternet = null!;
    public Label NoInternetInfo = null!;
    public Label FakeLoadText = null!;
    public Label ExportT1 = null!;
    public Label ExportT2 = null!;
    public Label BttnExport = null!;
    public Label FinalT1 = null!;
    public Label FinalT2 = null!;
    public Label FinalT3 = null!;
    public Label SettingT = null!;
    public Label ChoiseGameT = null!;
    public Label Dear1T1 = null!;
    public Label Dear1T2 = null!;
    public Label Dear1T3 = null!;
    public Label Dear2T1 = null!;
    public Label Dear2T2 = null!;
    public Label Dear2T3 = null!;
    public Label Dear2T4 = null!;
    public Label Ac1 = null!;
    public Label Ac2 = null!;
    public Label Ac3 = null!;
    public Label Ac4 = null!;
    public Label Ac5 = null!;
    public Label B1 = null!;
    public Label B2 = null!;
    public Label NoMoney = null!;
    /// <summary>
    /// These four have no label here to carry them: they stay empty until the first Apply, and a
    /// copy taken elsewhere keeps the old language after a later Translate.
    /// </summary>
    public string click = "";
    public string pass = "";
    public string lvl = "";
    public string oneclick = "";

    public void Translate()
    {
        // Each test reads the language anew, so exactly one set is applied for 1..7 and none otherwise.
        if (userData.Language == 1) Russia();
        if (userData.Language == 2) Ukraine();
        if (userData.Language == 3) English();
        if (userData.Language == 4) German();
        if (userData.Language == 5) Portugal();
        if (userData.Language == 6) China();
        if (userData.Language == 7) Kazahstan();
        // Runs for a number outside 1..7 too, in which case the labels and strings still hold what
        // they held before.
        Scene.ShowLanguage(userData.Language);
    }

    private void Russia() => Apply(TextSets.Russian);
    private void Ukraine() => Apply(TextSets.Ukrainian);
    private void English() => Apply(TextSets.English);
    private void German() => Apply(TextSets.German);
    private void Portugal() => Apply(TextSets.Portuguese);
    private void China() => Apply(TextSets.Chinese);
    private void Kazahstan() => Apply(TextSets.Kazakh);

    /// <summary>
    /// A null label throws partway, leaving those above it in the new language and the rest, with
    /// the four strings at the end, in the old one. A label left out of this list would keep its
    /// former language.
    /// </summary>
    private void Apply(TextSet t)
    {
        NoInternet.Text = t.NoInternet;
        NoInternetInfo.Text = t.NoInternetInfo;
        FakeLoadText.Text = t.FakeLoadText;
        ExportT1.Text = t.ExportT1;
        ExportT2.Text = t.ExportT2;
        BttnExport.Text = t.BttnExport;
        FinalT1.Text = t.FinalT1;
        FinalT2.Text = t.FinalT2;
        FinalT3.Text = t.FinalT3;
        SettingT.Text = t.SettingT;
        ChoiseGameT.Text = t.ChoiseGameT;
        Dear1T1.Text = t.Dear1T1;
        Dear1T2.Text = t.Dear1T2;
        Dear1T3.Text = t.Dear1T3;
        Dear2T1.Text = t.Dear2T1;
        Dear2T2.Text = t.Dear2T2;
        Dear2T3.Text = t.Dear2T3;
        Dear2T4.Text = t.Dear2T4;
        Ac1.Text = t.Ac1;
        Ac2.Text = t.Ac2;
        Ac3.Text = t.Ac3;
        Ac4.Text = t.Ac4;
        Ac5.Text = t.Ac5;
        B1.Text = t.B1;
        B2.Text = t.B2;
        NoMoney.Text = t.NoMoney;
        click = t.click;
        pass = t.pass;
        lvl = t.lvl;
        oneclick = t.oneclick;
    }
}
