namespace TapGame;

/// <summary>
/// Every language-dependent text of the interface: 26 label captions followed by the four
/// fragments the shop glues to numbers (click and pass follow an amount, lvl and oneclick
/// precede one, which is why the latter two end with a space).
/// </summary>
public sealed record TextSet(
    string NoInternet,
    string NoInternetInfo,
    string FakeLoadText,
    string ExportT1,
    string ExportT2,
    string BttnExport,
    string FinalT1,
    string FinalT2,
    string FinalT3,
    string SettingT,
    string ChoiseGameT,
    string Dear1T1,
    string Dear1T2,
    string Dear1T3,
    string Dear2T1,
    string Dear2T2,
    string Dear2T3,
    string Dear2T4,
    string Ac1,
    string Ac2,
    string Ac3,
    string Ac4,
    string Ac5,
    string B1,
    string B2,
    string NoMoney,
    string click,
    string pass,
    string lvl,
    string oneclick);
