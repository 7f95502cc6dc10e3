using System.Globalization;
using System.Reflection;
using TapGame.Platform.Runtime;
using TapGame.Platform.Services;

namespace TapGame;

/// <summary>
/// Help and about, page by page: what the screen shows, the keys and the gamepad, where the progress is kept, and
/// the version with the licences of what the game ships, read from the notices file beside the program.
/// </summary>
public class HelpPanel : ClosablePanel
{
    public Label Title = null!;
    public Label Body = null!;
    public Label PageText = null!;

    /// <summary>The page on screen, from 0.</summary>
    public int Page;

    public const string NoticesFileName = "THIRD-PARTY-NOTICES.txt";
    /// <summary>
    /// How much licence text a page holds, in lines as the page breaks them: at the smallest legible size the body
    /// has room for about 18 lines of about 40 characters.
    /// </summary>
    public const int LicenceLinesPerPage = 18, LicenceLineWidth = 40;
    private const int OwnPages = 4;

    private List<string> _licencePages = [];
    private string _noticesPath = "";

    protected override OwnText Name => OwnTexts.HelpTitle;

    public int PageCount => OwnPages + _licencePages.Count;

    public void Open()
    {
        (_noticesPath, _licencePages) = ReadNotices();
        Page = 0;
        Show();
        Panel.SetActive(true);
    }

    /// <summary>So many pages on (or back, when negative): 1 and 10 from the buttons; the first and the last stay where they are.</summary>
    public void Turn(int change)
    {
        Page = Math.Clamp(Page + change, 0, PageCount - 1);
        Show();
    }

    private void Show()
    {
        var language = userData.Language;
        var version = Assembly.GetEntryAssembly()?.GetName().Version?.ToString(3) ?? "1.0.0";
        version += " (V." + userData.Version.ToString(CultureInfo.InvariantCulture) + ")";
        (Title.Text, Body.Text) = Page switch
        {
            0 => (OwnTexts.HelpScreenTitle.For(language), OwnTexts.HelpScreen.For(language)),
            1 => (OwnTexts.HelpKeysTitle.For(language), OwnTexts.HelpKeys.For(language)),
            2 => (OwnTexts.HelpProgressTitle.For(language), Fill(OwnTexts.HelpProgress.For(language), Services.DataDirectory)),
            3 => (OwnTexts.HelpAboutTitle.For(language),
                Fill((_licencePages.Count > 0 ? OwnTexts.HelpAbout : OwnTexts.HelpAboutNoFile).For(language), version, _noticesPath)),
            _ => (OwnTexts.HelpLicencesTitle.For(language), _licencePages[Page - OwnPages]),
        };
        PageText.Text = (Page + 1).ToString(CultureInfo.InvariantCulture) + " / " + PageCount.ToString(CultureInfo.InvariantCulture);
    }

    private static string Fill(string text, params string[] values)
    {
        for (var i = 0; i < values.Length; i++) text = text.Replace("{" + i.ToString(CultureInfo.InvariantCulture) + "}", values[i], StringComparison.Ordinal);
        return text;
    }

    /// <summary>
    /// Where the notices file is (or would be), and its text in pages; no pages when it is missing or unreadable,
    /// and the about page then names the licences in short and where the file belongs.
    /// </summary>
    private static (string Path, List<string> Pages) ReadNotices()
    {
        var path = Path.Combine(ShippedFiles.Directory, NoticesFileName);
        if (!File.Exists(path) && File.Exists(Path.Combine(AppContext.BaseDirectory, NoticesFileName)))
            path = Path.Combine(AppContext.BaseDirectory, NoticesFileName);
        string text;
        try { text = InputFile.ReadText(path, 4 * InputFile.Mebibyte); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InputFileException) { return (path, []); }
        return (path, Paginate(text, LicenceLinesPerPage, LicenceLineWidth));
    }

    /// <summary>
    /// Whole lines in pages of at most <paramref name="lines"/> lines once a line longer than <paramref name="width"/>
    /// characters is broken; blank lines at a page's top are dropped.
    /// </summary>
    public static List<string> Paginate(string text, int lines, int width)
    {
        var pages = new List<string>();
        var page = new List<string>();
        var used = 0;
        foreach (var raw in text.ReplaceLineEndings("\n").Split('\n'))
        {
            var line = raw.TrimEnd();
            if (page.Count == 0 && line.Length == 0) continue;
            var height = Math.Max(1, (line.Length + width - 1) / width);
            if (page.Count > 0 && used + height > lines)
            {
                pages.Add(string.Join('\n', page).TrimEnd());
                page.Clear();
                used = 0;
                if (line.Length == 0) continue;
            }
            page.Add(line);
            used += height;
        }
        if (page.Count > 0) pages.Add(string.Join('\n', page).TrimEnd());
        return pages;
    }
}
