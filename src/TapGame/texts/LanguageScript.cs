/*
 * Gathers the labels and strings that depend on the language in one controller, next to a
 * reference to the user data. The labels are null until something outside this code assigns them,
 * while the strings start out empty and can be read at once. Translate has an empty body, so a
 * call leaves the texts of both as they are.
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
    public string click = "";
    public string pass = "";
    public string lvl = "";
    public string oneclick = "";

    public void Translate() { }
}
