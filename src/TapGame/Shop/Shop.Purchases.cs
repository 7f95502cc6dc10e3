/*
 * Sells resources and per-tap upgrades for the game's money. Both purchases refuse through
 * NoMoneyCorutine when the balance is short; otherwise they change the shared player record, raise
 * the level, save, and redraw through UpdateValue.
 */
using TapGame.Platform.Runtime;

namespace TapGame;

public partial class Shop
{
    public const int ResoursePrice = 1_000_000;
    public const int FirstUpgradePrice = 500;
    public const float PriceFactor = 2.4f;
    public const float ClickFactor = 2.0f;
    public const float NoMoneySeconds = 2.8f;

    /// <summary>The last upgrade price of any game, one key for all four.</summary>
    public const string SharedPriceKey = "price";

    public void BuyResourse()
    {
        if (userData.Money < ResoursePrice)
        {
            StartTask(NoMoneyCorutine());
            return;
        }
        // Plain subtraction cannot overflow here, since the check above leaves at least 1,000,000
        // to take from.
        userData.Money -= ResoursePrice;
        userData.Resourse = Saturating.Add(userData.Resourse, 1);
        Services.Statistics.Count(Statistic.ResourcesBought, userData.SlotGame);
        userData.Level = Saturating.Add(userData.Level, 1);
        userData.Save(SaveMode.Progress);
        UpdateValue();
        Celebrate(Celebration.ResourceBought);
    }

    /// <summary>
    /// Code 1 only redraws the price and preview labels, code 0 buys, and any other value does
    /// nothing.
    /// </summary>
    public void BuyLevelUp(int func)
    {
        if (func == 1)
        {
            priceTxt.Text = NumberForms.Price(userData.price);
            infoClickBtn.Text = NumberForms.PurchasePreview(Saturating.RoundedProduct(userData.clickGem, ClickFactor)) + Ls.click;
            return;
        }
        if (func != 0) return;
        if (userData.Money < userData.price)
        {
            StartTask(NoMoneyCorutine());
            return;
        }
        // The old price must be taken before the next line raises it: a first upgrade costs 500,
        // then the price becomes 1,200, then 2,880.
        userData.Money = Saturating.Subtract(userData.Money, userData.price);
        userData.price = Saturating.RoundedProduct(userData.price, PriceFactor);
        priceTxt.Text = NumberForms.Price(userData.price);
        userData.clickGem = Saturating.RoundedProduct(userData.clickGem, ClickFactor);
        // Previews the following purchase from the amount just raised: after going from 1 to 2,
        // the label is built from 4.
        infoClickBtn.Text = NumberForms.PurchasePreview(Saturating.RoundedProduct(userData.clickGem, ClickFactor)) + Ls.click;
        userData.Level = Saturating.Add(userData.Level, 1);
        userData.Save(SaveMode.Progress);
        // The save above wrote the price to the current game's slot; this shared copy is the one
        // LoadData prefers.
        Services.Preferences.SetInt(SharedPriceKey, userData.price);
        UpdateValue();
        Celebrate(Celebration.UpgradeBought);
    }

    private IEnumerator<float> NoMoneyCorutine()
    {
        sound.MusicControll(SoundCode.Error);
        // Off and on again, so a notice still shown by an earlier refusal starts over.
        NoMoneyPanel.SetActive(false);
        NoMoneyPanel.SetActive(true);
        yield return NoMoneySeconds;
        NoMoneyPanel.SetActive(false);
    }
}
