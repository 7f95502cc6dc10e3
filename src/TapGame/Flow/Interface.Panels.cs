/*
 * Turns button presses into actions: each handler takes a number that the pressed button stands
 * for and switches on it. ButtonFunctions opens and closes panels, opens web pages and starts
 * tasks, SettinMusic stores and applies the sound choices, and DevelButton serves the developer
 * panel. A number without a case is ignored by the switches, so a new button needs its own case
 * here.
 */
using System.Globalization;

namespace TapGame;

public partial class Interface
{
    public void ButtonFunctions(int conf)
    {
        switch (conf)
        {
            // Closes these seven panels whichever is open; the others, such as AcceptPanelStars,
            // stay as they are.
            case 0:
                ChoiseGamePanel.SetActive(false);
                SettingPanel.SetActive(false);
                ChooseLanguage.SetActive(false);
                ExportValuePanel.SetActive(false);
                ExportFinalPanel.SetActive(false);
                StorePanel.SetActive(false);
                DevolepPanel.SetActive(false);
                DebugLog.Write("Закрыть");
                break;
            case 1: ChoiseGamePanel.SetActive(true); break;
            case 2: SettingPanel.SetActive(true); break;
            case 3:
                ExportValuePanel.SetActive(true);
                ExportCalculateProcess();
                break;
            case 4:
                StorePanel.SetActive(true);
                shop.UpdateValue();
                break;
            case 5: OpenVideoBonus(); break;
            case 6: CalculateFreePresent(); break;
            case 30:
                ChooseLanguage.SetActive(true);
                BackBtn.SetActive(true);
                break;
            case 31: Services.Browser.Open(Services.Settings.MessengerAddress); break;
            case 32: Services.Browser.Open(Services.Settings.ArticleAddress); break;
            case 33: ExportFinalPanel.SetActive(true); break;
            case 34:
                DearStarsPanel.SetActive(false);
                StartTask(DearForStars(800f));
                break;
            case 35:
                if (!BlockTouch) AcceptPanelStars.SetActive(true);
                break;
            case 36: CloseVideoBonus(); break;
            case 37: GivePresentMoney(); break;
            case 38:
                Services.Browser.Open(URL);
                StartTask(FakeLoadBeforeClaimMoney());
                break;
        }
    }

    public void SettinMusic(int func)
    {
        // Codes 1 and 2 write Sounds, 3 and 4 write Music; the odd code stores 2, the even one 1.
        // The save and SettingMusic below run for any code.
        switch (func)
        {
            case 1: userData.Sounds = 2; break;
            case 2: userData.Sounds = 1; break;
            case 3: userData.Music = 2; break;
            case 4: userData.Music = 1; break;
        }
        userData.Save(SaveMode.Progress);
        sound.SettingMusic();
    }

    public void DevelButton(int func)
    {
        switch (func)
        {
            case 1:
                click++;
                DebugLog.Write("click: " + click.ToString(CultureInfo.InvariantCulture));
                // The fifth press opens the panel, and as the count is not reset here, a sixth
                // reopens it after code 0 has closed it.
                if (click >= 5) DevolepPanel.SetActive(true);
                break;
            case 2:
                // A minus sign is accepted, so "-500" adds a negative amount; rejected text leaves
                // the money alone.
                if (TryParseMoneyInput(InputMoney.Text, out var amount)) userData.Money = Saturating.Add(userData.Money, amount);
                break;
            case 3:
                Services.Preferences.DeleteAll();
                Services.WipeExtras();
                break;
        }
    }

    /// <summary>A signed 32-bit decimal integer and nothing else: no spaces, no group separators, no exponent.</summary>
    public static bool TryParseMoneyInput(string text, out int amount)
    {
        // Gives the result a value when the checks below stop before int.TryParse runs.
        amount = 0;
        // One leading sign is set aside for the digit check only: "-42" checks "42" but parses
        // whole, while "+" leaves nothing and is refused. "3000000000" passes the check and then
        // fails in int.TryParse, as it exceeds 2147483647.
        var digits = text.Length > 0 && (text[0] is '+' or '-') ? text.AsSpan(1) : text.AsSpan();
        // Checked here rather than left to int.TryParse, which also takes trailing NUL characters.
        return !digits.IsEmpty && !digits.ContainsAnyExceptInRange('0', '9')
            && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out amount);
    }
}
