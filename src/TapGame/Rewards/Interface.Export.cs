/*
 * Shows progress towards an export goal and runs the rating prompt. ExportCalculateProcess redraws
 * from the saved resource count; DearForStars opens the prompt, and FakeLoadBeforeClaimMoney later
 * closes it, credits the player and saves.
 */
using System.Globalization;
using TapGame.Platform.Runtime;

namespace TapGame;

// The export screen and the rating prompt: panels and links only; nothing leaves the game.
public partial class Interface
{
    public const int ExportGoal = 500;
    public const float RatingCheckSeconds = 6f;
    public const int RatingCredit = 50_000;

    public void ExportCalculateProcess()
    {
        var resources = userData.Resourse;
        CountValue.Text = resources.ToString(CultureInfo.InvariantCulture);
        sliderExport.Value = resources;
        // Dividing by 5 turns the goal of 500 into 100: 499 gives 99, and 600 gives 120, as
        // nothing here caps it.
        procent = resources / 5;
        ProcentText.Text = ((int)procent).ToString(CultureInfo.InvariantCulture) + "%";
        var canExport = resources >= ExportGoal;
        ExportBtn.SetActive(canExport);
        TextsObj.SetActive(!canExport);
    }

    public IEnumerator<float> DearForStars(float time)
    {
        yield return time;
        DearStarsPanel.SetActive(true);
        // Holds BlockTouch for 2.2 seconds, as for a new bonus offer.
        StartTask(BlockTouchWait());
    }

    public IEnumerator<float> FakeLoadBeforeClaimMoney()
    {
        FakeLoadPanel.SetActive(true);
        yield return RatingCheckSeconds;
        FakeLoadPanel.SetActive(false);
        DearStarsPanel.SetActive(false);
        // Set before the progress save below, which writes this flag along with the balance.
        userData.FiveStar = 1;
        var before = userData.Money;
        userData.Money = Saturating.Add(userData.Money, RatingCredit);
        // Counts the real gain, which is under 50,000 when the sum stops at the 32-bit limit.
        Services.Statistics.Earned(userData.SlotGame, (long)userData.Money - before);
        Services.Statistics.Count(Statistic.RatingCredit, userData.SlotGame);
        shop.UpdateValue();
        userData.Save(SaveMode.Progress);
        AcceptPanelStars.SetActive(true);
        Celebrate(Celebration.RatingCredited);
    }
}
