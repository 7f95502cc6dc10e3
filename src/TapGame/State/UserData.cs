using System.Globalization;
using TapGame.Platform.Contracts;
using TapGame.Platform.Runtime;

namespace TapGame;

/// <summary>The player record: the whole lasting state, shared by reference with every controller of the scene.</summary>
public class UserData : Controller, IGameChoice
{
    public Label VersionText = null!;

    public int Language;
    public int Policy;
    public int ChoiseGame;
    public int FiveStar;
    public int Sounds = 1;
    public int Music = 1;
    public int Resourse;
    public int Money;
    public int clickGem = 1;
    public int Level;
    public int PassClick;
    public int price = 500;
    public bool Reset;
    public int Version = 3;
    public string BrawlStarsMoney = "";
    public string BrawlStarsGems = "";

    /// <summary>Slot keys of each game, in the order a progress save writes them.</summary>
    private static readonly string[][] SlotKeys =
    [
        ["BrawlMoney", "BrawlRes", "BrawlClick", "BrawlPassClick", "BrawlLevel", "BrawlPrice"],
        ["StandOffMoney", "StandOffRes", "StandOffClick", "StandOffPassClick", "StandOffLevel", "StandOffPrice"],
        ["PUBGMoney", "PUBGRes", "PUBGClick", "PUBGPassClick", "PUBGLevel", "PUBGPrice"],
        ["FreeFireMoney", "FreeFireRes", "FreeFireClick", "FreeFirePassClick", "FreeFireLevel", "FreeFirePrice"],
    ];

    /// <summary>
    /// Every key the game writes to its store: the settings every game shares and the four slots. A store holding any
    /// other was changed by something else, a damaged byte in a key's name among them, and is not believed.
    /// </summary>
    public static readonly IReadOnlySet<string> StoredKeys = System.Collections.Frozen.FrozenSet.ToFrozenSet(
        ["Lang", "Policy", "ChoiseGame", "FiveStar", "Sounds", "Music", Shop.SharedPriceKey, .. SlotKeys.SelectMany(k => k)],
        StringComparer.Ordinal);

    private const int MoneyKey = 0, ResourseKey = 1, ClickKey = 2, PassClickKey = 3, LevelKey = 4, PriceKey = 5;

    public static IReadOnlyList<string>? SlotKeysOf(int game) => game is >= 1 and <= 4 ? SlotKeys[game - 1] : null;

    private IPreferences Store => Services.Preferences;

    /// <summary>
    /// A game's money and resources: the fields' for the game whose slot they hold, which may not be saved yet, and
    /// the store's for any other.
    /// </summary>
    public (int Money, int Resources) MoneyAndResourcesOf(int game)
    {
        if (game == SlotGame) return (Money, Resourse);
        if (SlotKeysOf(game) is not { } keys) return (0, 0);
        return (Store.GetInt(keys[MoneyKey]), Store.GetInt(keys[ResourseKey]));
    }

    /// <summary>
    /// The game whose save slot the six slot fields hold: the one <see cref="Load"/> read. A game choice changes
    /// <see cref="ChoiseGame"/> at once but brings the new game's slot only with its scene, so until then every
    /// progress save still belongs to the game being left, and no other game's slot can be overwritten.
    /// </summary>
    public int SlotGame { get; private set; }

    bool IGameChoice.GameChosen => ChoiseGame > 0;

    public void Save(int config)
    {
        switch (config)
        {
            case SaveMode.Progress:
                // The statistics held in memory go with it: after any end, they are never older than the saved game.
                Services.Statistics.WriteOut();
                Store.SetInt("FiveStar", FiveStar);
                Store.SetInt("Sounds", Sounds);
                Store.SetInt("Music", Music);
                if (SlotKeysOf(SlotGame) is { } keys)
                {
                    Store.SetInt(keys[MoneyKey], Money);
                    Store.SetInt(keys[ResourseKey], Resourse);
                    Store.SetInt(keys[ClickKey], clickGem);
                    Store.SetInt(keys[PassClickKey], PassClick);
                    Store.SetInt(keys[LevelKey], Level);
                    Store.SetInt(keys[PriceKey], price);
                }
                break;
            case SaveMode.LanguageAndPolicy:
                Store.SetInt("Lang", Language);
                DebugLog.Write("Сохранение языка прошло успешно!");
                Store.SetInt("Policy", Policy);
                break;
            case SaveMode.GameChoice:
                Store.SetInt("ChoiseGame", ChoiseGame);
                break;
        }
    }

    public void Load()
    {
        VersionText.Text = "V." + Version.ToString(CultureInfo.InvariantCulture);
        Language = Store.GetInt("Lang");
        Policy = Store.GetInt("Policy");
        ChoiseGame = Store.GetInt("ChoiseGame");
        SlotGame = ChoiseGame;
        FiveStar = Store.GetInt("FiveStar");
        Sounds = Store.GetInt("Sounds");
        Music = Store.GetInt("Music");
        if (SlotKeysOf(ChoiseGame) is { } keys)
        {
            PassClick = Store.GetInt(keys[PassClickKey]);
            Level = Store.GetInt(keys[LevelKey]);
            clickGem = Store.GetInt(keys[ClickKey]);
            Money = Store.GetInt(keys[MoneyKey]);
            Resourse = Store.GetInt(keys[ResourseKey]);
            price = Store.GetInt(keys[PriceKey]);
        }
        if (Sounds == 0) Sounds = 1;
        if (Music == 0) Music = 1;
        if (clickGem == 0) clickGem = 1;
        // The record knows no other room: the screen controller brings the screen up to date from it after the load.
        BrawlStarsMoney = Store.GetInt("BrawlMoney").ToString(CultureInfo.InvariantCulture);
        BrawlStarsGems = Store.GetInt("BrawlRes").ToString(CultureInfo.InvariantCulture);
    }

    public override void Update()
    {
        if (!Reset) return;
        Store.DeleteAll();
        Services.WipeExtras();
        DebugLog.Write("Удаление всех сохранение");
        Reset = false;
    }

    /// <summary>Closing the window keeps what was earned since the last progress save.</summary>
    public override void OnQuit() => Save(SaveMode.Progress);
}
