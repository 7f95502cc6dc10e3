using System.Globalization;
using System.Reflection;
using System.Text;
using TapGame.Platform.Files;
using TapGame.Platform.Runtime;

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

    /// <summary>Where the notices are read from; null for the file beside the program.</summary>
    public string? NoticesFile;

    private List<string> _licencePages = [];
    private string _noticesPath = "";

    protected override OwnText Name => OwnTexts.HelpTitle;

    public int PageCount => OwnPages + _licencePages.Count;

    public void Open()
    {
        Paginate();
        Page = 0;
        Show();
        Panel.SetActive(true);
    }

    private bool _pagedLarger;

    private void Paginate()
    {
        _pagedLarger = Services.Comfort.LargerText;
        (_noticesPath, _licencePages) = ReadNotices(NoticesFile, _pagedLarger);
    }

    public override void Update()
    {
        base.Update();
        // The text size switched while the panel is open: the licences are paged anew, and the page stays within them.
        if (!Panel.ActiveSelf || _pagedLarger == Services.Comfort.LargerText) return;
        Paginate();
        Turn(0);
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
    private static (string Path, List<string> Pages) ReadNotices(string? path, bool largerText)
    {
        path ??= Path.Combine(ShippedFiles.Directory, NoticesFileName);
        if (!File.Exists(path) && File.Exists(Path.Combine(AppContext.BaseDirectory, NoticesFileName)))
            path = Path.Combine(AppContext.BaseDirectory, NoticesFileName);
        string text;
        try { text = InputFile.ReadText(path, 4 * InputFile.Mebibyte); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InputFileException) { return (path, []); }
        // Larger text sets fewer characters on a line and fewer lines on a page, and the page holds no more.
        var scale = largerText ? Comfort.LargerTextScale : 1;
        return (path, Paginate(text, (int)(LicenceLinesPerPage / scale), (int)(LicenceLineWidth / scale)));
    }

    /// <summary>What a line of only one repeated mark ("=====", "-----") shows as: the panel would wrap a long one.</summary>
    public const string ShortRule = "————————";

    /// <summary>
    /// The notices in pages of at most <paramref name="lines"/> lines of <paramref name="width"/> characters, as the
    /// panel wraps them. The file comes wrapped for a wider screen: a line that continues the one before (a long one,
    /// not ending a sentence, or continued in lower case) is joined to it, so the panel's own wrapping is the only
    /// one; short lines, lists and blank lines stay as they are. A paragraph too long for what is left of a page goes
    /// on over the next; blank lines at a page's top are dropped.
    /// </summary>
    public static List<string> Paginate(string text, int lines, int width)
    {
        var pages = new List<string>();
        var page = new StringBuilder();
        var used = 0;
        void Flush()
        {
            if (page.Length > 0) pages.Add(page.ToString());
            page.Clear();
            used = 0;
        }
        foreach (var (paragraph, gap) in Paragraphs(text))
        {
            var rows = Wrap(paragraph, width);
            for (var i = 0; i < rows.Count;)
            {
                var before = used > 0 ? gap : 0;
                var take = 0;
                var height = 0;
                while (i + take < rows.Count && used + before + height + rows[i + take].Height <= lines)
                    height += rows[i + take++].Height;
                if (take == 0 && used == 0) height = rows[i + take++].Height; // a word longer than a page
                if (take == 0)
                {
                    Flush();
                    continue;
                }
                if (used > 0) page.Append(before > 0 ? "\n\n" : "\n");
                page.AppendJoin(' ', rows.Skip(i).Take(take).Select(r => r.Text));
                used += before + height;
                i += take;
            }
        }
        Flush();
        return pages;
    }

    // Each paragraph, and the blank lines before it (0 after a rule or a line kept apart, 1 after a blank).
    private static IEnumerable<(string Text, int Gap)> Paragraphs(string text)
    {
        var current = new StringBuilder();
        var gap = 0;
        var previous = "";
        foreach (var raw in text.ReplaceLineEndings("\n").Split('\n'))
        {
            var line = raw.TrimEnd();
            if (line.Length == 0)
            {
                if (current.Length > 0) yield return (current.ToString(), gap);
                current.Clear();
                gap = 1;
                previous = "";
                continue;
            }
            var rule = line.Length >= 3 && line.Trim() is var t && t.Length >= 3 && t.All(c => c == t[0]) && "=-_*~#".Contains(t[0]);
            var continues = !rule && current.Length > 0 && previous.Length >= 50 && !StartsItem(line)
                && (char.IsLower(line.TrimStart()[0]) || !(previous[^1] is '.' or ':' || char.IsDigit(previous[^1])));
            if (continues) current.Append(' ').Append(line.TrimStart());
            else
            {
                if (current.Length > 0)
                {
                    yield return (current.ToString(), gap);
                    gap = 0;
                }
                current.Clear().Append(rule ? ShortRule : line);
            }
            previous = rule ? "" : line;
        }
        if (current.Length > 0) yield return (current.ToString(), gap);
    }

    // "1. ", "2) ", "- ", "* ": a list's item begins its own line, whatever the one before.
    private static bool StartsItem(string line)
    {
        var t = line.TrimStart();
        var digits = 0;
        while (digits < t.Length && char.IsAsciiDigit(t[digits])) digits++;
        var mark = digits > 0 ? digits : (t.Length > 0 && t[0] is '-' or '*' or '•' ? 0 : -1);
        if (mark < 0) return false;
        if (digits > 0 && (mark >= t.Length || t[mark] is not ('.' or ')'))) return false;
        var after = digits > 0 ? mark + 1 : 1;
        return after < t.Length && t[after] == ' ';
    }

    // The paragraph in lines of at most width characters, broken between words; a longer word takes the lines it needs.
    private static List<(string Text, int Height)> Wrap(string paragraph, int width)
    {
        var rows = new List<(string, int)>();
        var words = paragraph.TrimStart();
        // A list's indent stays, on its first line.
        var row = new StringBuilder(paragraph[..(paragraph.Length - words.Length)]);
        var indent = row.Length;
        foreach (var word in words.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (row.Length > indent && row.Length + 1 + word.Length > width)
            {
                rows.Add((row.ToString(), Math.Max(1, (row.Length + width - 1) / width)));
                row.Clear();
                indent = 0;
            }
            if (row.Length > indent) row.Append(' ');
            row.Append(word);
        }
        if (row.Length > 0) rows.Add((row.ToString(), Math.Max(1, (row.Length + width - 1) / width)));
        return rows;
    }
}
