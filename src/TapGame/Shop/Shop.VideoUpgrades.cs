using TapGame.Platform.Runtime;

namespace TapGame;

public partial class Shop
{
    /// <summary>
    /// Used for amounts other than 1 and 2: 3 becomes 4.8 and rounds to 5. By this factor 2 would
    /// reach only 3, but VideoClickStep makes it 4.
    /// </summary>
    public const float VideoClickFactor = 1.6f;
    public const int FirstPassiveIncome = 50;

    /// <summary>What a per-tap video upgrade makes of a per-tap amount.</summary>
    public static int VideoClickStep(int clickGem) => clickGem switch
    {
        1 => 2,
        2 => 4,
        _ => Saturating.RoundedProduct(clickGem, VideoClickFactor),
    };

    /// <summary>What a passive-income upgrade makes of the income; it stops at the largest 32-bit value.</summary>
    public static int PassiveIncomeStep(int passClick) => passClick == 0 ? FirstPassiveIncome : Saturating.Multiply(passClick, 2);

    public void CompetedAds1(int func)
    {
        if (func == 1)
        {
            infoClickBtn2.Text = NumberForms.VideoPreview(VideoClickStep(userData.clickGem)) + Ls.click;
            return;
        }
        if (func != 0) return;
        userData.clickGem = VideoClickStep(userData.clickGem);
        Services.Statistics.Count(Statistic.VideoTapUpgrades, userData.SlotGame);
        infoClickBtn2.Text = NumberForms.VideoPreview(VideoClickStep(userData.clickGem)) + Ls.click;
        // The purchase row's preview follows the per-tap amount too; left alone it would promise what the last
        // purchase would have given.
        BuyLevelUp(1);
        userData.Level = Saturating.Add(userData.Level, 1);
        userData.Save(SaveMode.Progress);
        UpdateValue();
        Celebrate(Celebration.VideoTapUpgrade);
    }

    public void CompetedAds2(int func)
    {
        if (func == 1)
        {
            infoPassBtn.Text = NumberForms.VideoPreview(PassiveIncomeStep(userData.PassClick)) + Ls.pass;
            return;
        }
        if (func != 0) return;
        userData.PassClick = PassiveIncomeStep(userData.PassClick);
        Services.Statistics.Count(Statistic.VideoIncomeUpgrades, userData.SlotGame);
        infoPassBtn.Text = NumberForms.VideoPreview(Saturating.Multiply(userData.PassClick, 2)) + Ls.pass;
        userData.Level = Saturating.Add(userData.Level, 1);
        if (userData.PassClick == FirstPassiveIncome) interfaceS.StartPassClick();
        userData.Save(SaveMode.Progress);
        UpdateValue();
        Celebrate(Celebration.VideoIncomeUpgrade);
    }
}
