/*
 * Gives Interface its entry points for bonuses and rewards, all with empty bodies: the coroutines
 * end at their first step without yielding a value, and the void methods return without changing
 * any state.
 */
namespace TapGame;

// The bonus offers, their amounts, the export screen and the rating prompt.
public partial class Interface
{
    public IEnumerator<float> DearForVideo()
    {
        yield break;
    }

    public IEnumerator<float> FreeMoneyBonus()
    {
        yield break;
    }

    public void CalculateRewardForVideo() { }

    public void CalculateFreePresent() { }

    public void GiveBonusMoneyAds() { }

    public void GivePresentMoney() { }

    public void ExportCalculateProcess() { }

    public IEnumerator<float> DearForStars(float time)
    {
        yield break;
    }

    public IEnumerator<float> FakeLoadBeforeClaimMoney()
    {
        yield break;
    }
}
