using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using TapGame.Platform.Runtime;

namespace TapGame;

/// <summary>The tap controller: the tap, the dotted money counter, the money tier indicator and the tap effects.</summary>
[SuppressMessage("Naming", "CA1708", Justification = "The taps counted (click) and the operation the screen data binds the tap button to (Click) keep the screen class's own names.")]
public partial class Clicker : Controller
{
    public UserData userData = null!;
    public int click;
    public ImageNode mainBlick = null!;
    // One floating text per slot of clicktxt, one tier object per answer of TierOf.
    [Count(8)] public Label[] animtext = null!;
    [Count(8)] public Node[] animtextobj = null!;
    [LayoutValue, Within(0, 8)] public int clicktxt;
    [Count(6)] public Node[] LUM = null!;
    public Node bgblicks = null!;
    [LayoutValue] public float RotateSpeed;
    public Label MoneyInGame = null!;
    public string MoneyT = "";

    public const int TapsPerSave = 50;

    public override void Start()
    {
        bgblicks.SetActive(false);
        StartTask(BlicksBg());
        MoneyInGame.Text = userData.Money.ToString(CultureInfo.InvariantCulture) + "$";
        UpdateLUM();
    }

    public void Click()
    {
        var before = userData.Money;
        userData.Money = Saturating.Add(userData.Money, userData.clickGem);
        Services.Statistics.Tap(userData.SlotGame, (long)userData.Money - before, Scene.Tasks.Now);
        click++;
        if (clicktxt >= 8) clicktxt = 0;
        clicktxt++;
        TextConvert();
        UpdateLUM();
        AnimTextBg();
        ForceRotateBlick();
        if (click >= TapsPerSave)
        {
            click = 0;
            userData.Save(SaveMode.Progress);
        }
    }

    public void TextConvert()
    {
        MoneyT = MoneyText.Dotted(userData.Money);
        MoneyInGame.Text = MoneyT;
    }

    public void UpdateLUM()
    {
        var tier = TierOf(userData.Money);
        // One object is lit at a time: 5,000 gives tier 3, so only LUM[3] is active.
        for (var i = 0; i < LUM.Length; i++) LUM[i].SetActive(i == tier);
    }

    /// <summary>Which of the six tier objects stands for an amount of money.</summary>
    public static int TierOf(int money) => money switch
    {
        <= 9 => 0,
        <= 99 => 1,
        <= 999 => 2,
        <= 9_999 => 3,
        <= 99_999 => 4,
        _ => 5,
    };
}
