namespace TapGame;

public partial class Interface
{
    public const float PassiveWaitSeconds = 30f;
    public const float PassiveMarkerSeconds = 3f;

    /// <summary>Starts one more income cycle; nothing checks for one already running.</summary>
    public void StartPassClick() => StartTask(PassClickEveryTime());

    private IEnumerator<float> PassClickEveryTime()
    {
        while (true)
        {
            yield return PassiveWaitSeconds;
            var before = userData.Money;
            userData.Money = Saturating.Add(userData.Money, userData.PassClick);
            // What was paid, which at the largest balance is less than the income.
            var paid = userData.Money - before;
            Services.Statistics.Earned(userData.SlotGame, paid);
            // The shop's refresh redraws the counter as well; the payment still redraws it first, in its own order.
            clicker.TextConvert();
            shop.UpdateValue();
            PassClickObjText.Text = NumberForms.IncomeAmount(paid);
            PassClickObj.SetActive(true);
            yield return PassiveMarkerSeconds;
            PassClickObj.SetActive(false);
        }
    }
}
