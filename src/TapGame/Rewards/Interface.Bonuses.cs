using System.Globalization;
using TapGame.Platform.Runtime;

namespace TapGame;

// The two timed bonus offers and what they pay.
public partial class Interface
{
    public const float BonusTextSeconds = 2f;

    public IEnumerator<float> DearForVideo()
    {
        while (true)
        {
            // A new wait is drawn on every pass, so a skipped turn costs a whole further interval,
            // not a quick retry.
            yield return Random.Range(240, 600);
            if (BonusFreeBttn.ActiveInHierarchy) DebugLog.Write("Активная кнопка видеопредложения, пропуск цикла");
            else if (BonusAdsBttn.ActiveInHierarchy) DebugLog.Write("Активная повторная кнопка видеопредложения, пропуск цикла");
            else
            {
                BonusAdsBttn.SetActive(true);
                StartTask(BlockTouchWait());
            }
        }
    }

    public IEnumerator<float> FreeMoneyBonus()
    {
        while (true)
        {
            yield return Random.Range(170, 390);
            if (BonusAdsBttn.ActiveInHierarchy) DebugLog.Write("Активная кнопка бонусной рекламы, пропуск цикла");
            else if (BonusFreeBttn.ActiveInHierarchy) DebugLog.Write("Активная повторная кнопка бонуса, пропуск цикла");
            else BonusFreeBttn.SetActive(true);
        }
    }

    /// <summary>
    /// The offers' buttons come up where the player is tapping: for a moment after one shows, a press on it is taken
    /// for a tap that came too late, not for a choice.
    /// </summary>
    public IEnumerator<float> BlockTouchWait()
    {
        BlockTouch = true;
        yield return 2.2f;
        BlockTouch = false;
    }

    private void OpenVideoBonus()
    {
        if (!BlockTouch) CalculateRewardForVideo();
    }

    /// <summary>The video bonus paid or turned down: its panel and the offer's button go until the next offer.</summary>
    private void CloseVideoBonus()
    {
        DearMoneyPanel.SetActive(false);
        BonusAdsBttn.SetActive(false);
    }

    public void CalculateRewardForVideo()
    {
        DearMoneyPanel.SetActive(true);
        var (amount, shown) = BonusAmount(Saturating.Multiply(5, userData.Money), logTier: true);
        BonusMoneyText.Text = shown + "$";
        Summ2 = "+" + shown + "$";
        DebugLog.Write("Подарочная сумма - " + amount.ToString(CultureInfo.InvariantCulture));
        // Kept for GiveBonusMoneyAds, which pays this sum even if the balance has changed since
        // the panel opened.
        RewardMoneyAds = amount;
    }

    public void CalculateFreePresent()
    {
        PresentPanel.SetActive(true);
        var (amount, shown) = BonusAmount(Saturating.Multiply(2, userData.Money), logTier: false);
        BonusPresentMoneyText.Text = "+" + shown + "$";
        Summ1 = "+" + shown + "$";
        PresentMoneyAds = amount;
    }

    public void GiveBonusMoneyAds()
    {
        StartTask(VisualBonusTextFunc(Summ2));
        sound.MusicControll(SoundCode.Success);
        var before = userData.Money;
        userData.Money = Saturating.Add(userData.Money, RewardMoneyAds);
        Services.Statistics.Earned(userData.SlotGame, (long)userData.Money - before);
        Services.Statistics.Count(Statistic.VideoBonusesTaken, userData.SlotGame);
        shop.UpdateValue();
        userData.Save(SaveMode.Progress);
        CloseVideoBonus();
        Celebrate(Celebration.VideoBonusPaid);
    }

    public void GivePresentMoney()
    {
        StartTask(VisualBonusTextFunc(Summ1));
        var before = userData.Money;
        userData.Money = Saturating.Add(userData.Money, PresentMoneyAds);
        Services.Statistics.Earned(userData.SlotGame, (long)userData.Money - before);
        Services.Statistics.Count(Statistic.PresentsTaken, userData.SlotGame);
        PresentPanel.SetActive(false);
        BonusFreeBttn.SetActive(false);
        userData.Save(SaveMode.Progress);
        shop.UpdateValue();
        Celebrate(Celebration.PresentPaid);
    }

    public IEnumerator<float> VisualBonusTextFunc(string reward)
    {
        VisualBonusText.Text = reward;
        VisualBonusMoney.SetActive(true);
        yield return BonusTextSeconds;
        VisualBonusMoney.SetActive(false);
    }

    /// <summary>
    /// Clears the low digits of a bonus product, more of them the larger it is, and gives the amount with its dotted
    /// text. A product below 100 has no digits to clear and is paid as it stands, so the panel never promises more
    /// than is paid; a negative balance is offered nothing rather than a debt.
    /// </summary>
    private (int Amount, string Shown) BonusAmount(int product, bool logTier)
    {
        DebugLog.Write(product.ToString(CultureInfo.InvariantCulture));
        // Four digits are cleared all the way from 10,000 to 99,999,999, so tiers 2 to 5 differ
        // only in the log. The -1 pair marks a product too small to round.
        var (cleared, tier) = product switch
        {
            < 100 => (-1, -1),
            <= 999 => (2, 0),
            <= 9_999 => (3, 1),
            <= 99_999 => (4, 2),
            <= 999_999 => (4, 3),
            <= 9_999_999 => (4, 4),
            <= 99_999_999 => (4, 5),
            _ => (6, 6),
        };
        if (tier < 0)
        {
            var small = Math.Max(product, 0);
            return (small, small.ToString(CultureInfo.InvariantCulture));
        }
        if (logTier) DebugLog.Write("Уровень " + tier.ToString(CultureInfo.InvariantCulture));
        var unit = cleared switch { 2 => 100, 3 => 1_000, 4 => 10_000, _ => 1_000_000 };
        // Integer division drops the remainder: 12,345 has unit 10,000 and gives 1 * 10,000 =
        // 10,000, while 850 has unit 100 and gives 800. Each range starts at or above its unit, so
        // the result is never zero and never more than the product.
        var amount = product / unit * unit;
        return (amount, MoneyText.Group(amount));
    }
}
