using System.Numerics;
using TapGame.Desktop.Rendering;
using TapGame.Platform.Runtime;

namespace TapGame.Tests;

/// <summary>Larger text grows the boxes, not only the drawing: every text a quarter larger, held whole by its box.</summary>
public class LargerTextTests
{
    private static readonly GameFont Face = GameFont.Load(Path.Combine(AppContext.BaseDirectory, "assets"));

    /// <summary>Every panel a player can reach, with its texts filled in as the game fills them.</summary>
    private static IEnumerable<string> Tour(TestGame g)
    {
        yield return "main";
        g.Press("ButtonFunctions", 4);
        yield return "shop";
        g.Press("ButtonFunctions", 0);
        g.Press("ButtonFunctions", 1);
        yield return "game choice";
        g.Press("ButtonFunctions", 0);
        g.Press("ButtonFunctions", 2);
        yield return "settings";
        g.Get<StatisticsPanel>().Open();
        yield return "statistics";
        g.Get<StatisticsPanel>().Close();
        g.Get<AchievementsPanel>().Open();
        yield return "achievements";
        g.Get<AchievementsPanel>().Close();
        var help = g.Get<HelpPanel>();
        help.NoticesFile = Notices;
        help.Open();
        for (var page = 0; page < help.PageCount; page++, help.Turn(1)) yield return $"help page {page + 1}";
        help.Close();
        g.Get<BackupPanel>().Open();
        yield return "backup";
        g.Get<BackupPanel>().Close();
        g.Ui.ButtonFunctions(30);
        yield return "language";
        g.Press("ButtonFunctions", 0);
        g.Press("ButtonFunctions", 3);
        yield return "export";
        g.Press("ButtonFunctions", 0);
        g.Ui.ButtonFunctions(33);
        yield return "export final";
        g.Press("ButtonFunctions", 0);
        g.Ui.CalculateRewardForVideo();
        yield return "video bonus";
        g.Ui.ButtonFunctions(36);
        g.Ui.CalculateFreePresent();
        yield return "present";
        g.Ui.ButtonFunctions(37);
        g.Wait(0.5);
        for (var i = 0; i < 5; i++) g.Ui.DevelButton(1);
        yield return "developer";
        // The rest shows on its own occasions (the rating's steps, a lost connection, a store that cannot keep):
        // shown here one by one, in the words they show.
        foreach (var name in new[] { "DearStarsPanel", "AcceptPanelStars", "FakeLoadPanel", "ErrorInternetPanel", "ProgressNotKept", "PolicyPanel" })
        {
            var panel = g.Scene.FindNode(name)!;
            panel.SetActive(true);
            yield return name;
            panel.SetActive(false);
        }
    }

    /// <summary>Notices as long play ships them, with what no line can break: addresses and long words.</summary>
    private static readonly string Notices = WriteNotices();

    private static string WriteNotices()
    {
        var path = Path.Combine(Path.GetTempPath(), $"tapgame-notices-{Environment.ProcessId}.txt");
        File.WriteAllText(path, string.Join("\n\n",
            "License for sse4-strstr (https://github.com/WojciechMula/sse4-strstr)",
            "Unless required by applicable law or agreed to in writing, software distributed under the License is distributed on an \"AS IS\" BASIS."));
        return path;
    }

    /// <summary>The size the text is set at, whether it fits its box, and where its lines stand on the screen.</summary>
    private static (float Size, bool Fits, RectF Ink) Drawn(Label label, float scale)
    {
        using var block = new TextBlock();
        var box = label.LocalRect;
        block.Update(Face, label.Text, label.FontSize * scale, label.Bold, box.Width, box.Height, wrap: true, Layout.SmallestTextSize * scale,
            breakFirst: scale > 1);
        var (width, height) = (block.Width, block.LineCount * block.LineHeight);
        var left = label.Align switch { TextAlign.Left => 0, TextAlign.Right => box.Width - width, _ => (box.Width - width) / 2 };
        var ink = new RectF(label.LayoutOrigin.X + left, label.LayoutOrigin.Y + (box.Height - height) / 2, width, height);
        return (block.FontSize, width <= box.Width + 0.5f && height <= box.Height + 0.5f, ink);
    }

    /// <summary>How far the lines stand from the holder's sides, and from its top and bottom when it is a button.</summary>
    private static float Clearance(RectF ink, Node holder)
    {
        var h = OnScreen(holder);
        var clear = Math.Min(ink.X - h.X, h.X + h.Width - (ink.X + ink.Width));
        return holder is Button ? Math.Min(clear, Math.Min(ink.Y - h.Y, h.Y + h.Height - (ink.Y + ink.Height))) : clear;
    }

    private static RectF OnScreen(Node node) => new(node.LayoutOrigin.X, node.LayoutOrigin.Y, node.LocalRect.Width, node.LocalRect.Height);

    // The data folder shows on the progress page and the backup panel, as long as a player's may be.
    [Theory]
    [InlineData(1, 10)]
    [InlineData(2, 60)]
    [InlineData(3, 120)]
    [InlineData(4, 230)]
    [InlineData(5, 40)]
    [InlineData(6, 79)]
    [InlineData(7, 46)]
    public void Every_text_of_every_panel_is_drawn_a_quarter_larger_whole_in_its_box_its_panel_and_on_the_screen(int language, int folder)
    {
        var g = TestGame.Playing(language, dataDirectory: Folder(folder));
        g.Record.Money = 2_500_000;
        var faults = new List<string>();
        foreach (var screen in Tour(g))
        {
            g.Services.Comfort.LargerText = false;
            g.Runtime.RunFrame(1.0 / 60);
            var labels = g.Scene.AllNodes().OfType<Label>().Where(l => l.ActiveInHierarchy && l.Text.Length > 0).ToList();
            var normal = labels.ToDictionary(l => l, l => Drawn(l, 1));
            var buttons = g.Scene.AllNodes().OfType<Button>().Where(b => b.ActiveInHierarchy).ToList();
            var boxes = labels.Concat<Node>(buttons).ToDictionary(n => n, OnScreen);
            // What a box lay inside at the normal size (its button, its panel) it stays inside.
            var holders = labels.ToDictionary(l => l, l => Ancestors(l).Where(a => Contains(OnScreen(a), boxes[l])).ToList());

            g.Services.Comfort.LargerText = true;
            g.Runtime.EndFrame();
            foreach (var label in labels)
            {
                // A panel too tall for the screen beside the banner sets its texts a step smaller, and says so.
                var (size, fits, ink) = Drawn(label, label.LargerScale);
                var was = normal[label];
                var text = label.Text.Length > 60 ? label.Text[..60].Replace('\n', ' ') + "…" : label.Text;
                if (size < was.Size * Math.Min(1.2f, label.LargerScale - 0.01f)) faults.Add($"{screen}: {label.Name} set at {size / label.FontSize:0.00}× ({text})");
                else if (was.Fits && !fits) faults.Add($"{screen}: {label.Name} does not fit its box ({text})");
                var box = OnScreen(label);
                if (!Inside(box)) faults.Add($"{screen}: {label.Name} leaves the screen at {box}");
                foreach (var holder in holders[label])
                {
                    if (!Contains(OnScreen(holder), box)) faults.Add($"{screen}: {label.Name} leaves {holder.Name} ({text})");
                    // Lines that kept clear of their card's or button's edges do not come to touch them.
                    else if (Clearance(was.Ink, holder) >= 6 && Clearance(ink, holder) < 3) faults.Add($"{screen}: {label.Name} touches the edge of {holder.Name} ({text})");
                }
                // A box laid over one that it did not cover before hides the other's text.
                foreach (var other in labels)
                    if (other != label && other.Parent == label.Parent && Overlap(box, OnScreen(other)) > Overlap(boxes[label], boxes[other]) + 1)
                        faults.Add($"{screen}: {label.Name} now covers {other.Name}");
            }
            foreach (var button in buttons)
            {
                var area = button.HitArea;
                if (!Inside(area)) faults.Add($"{screen}: {button.Name} leaves the screen at {area}");
                foreach (var other in buttons.Where(b => b != button && b.Parent == button.Parent))
                {
                    if (Overlap(OnScreen(button), OnScreen(other)) > Overlap(boxes[button], boxes[other]) + 1)
                        faults.Add($"{screen}: {button.Name} now covers {other.Name}");
                    // A row of buttons (the flags) stays a row, to the eye and to the keyboard's order.
                    if (boxes[button].Y == boxes[other].Y && Math.Abs(OnScreen(button).Y - OnScreen(other).Y) > 0.5f)
                        faults.Add($"{screen}: {button.Name} leaves the row of {other.Name}");
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }

    private static string Folder(int length)
    {
        var folder = "/home/aleksandr/.local/share/tapgame";
        while (folder.Length < length) folder = "/home/aleksandr" + folder;
        return "/" + folder[^(length - 1)..];
    }

    private static IEnumerable<Node> Ancestors(Node node)
    {
        for (var n = node.Parent; n != null; n = n.Parent)
            if (n.LocalRect is not { X: 0, Y: 0, Width: Layout.Width, Height: Layout.Height }) yield return n;
    }

    private static bool Contains(RectF outer, RectF inner) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.X + inner.Width <= outer.X + outer.Width + 0.5f
        && inner.Y + inner.Height <= outer.Y + outer.Height + 0.5f;

    private static bool Inside(RectF box) =>
        box.X >= -0.5f && box.Y >= -0.5f && box.X + box.Width <= Layout.Width + 0.5f && box.Y + box.Height <= Layout.Height + 0.5f;

    private static float Overlap(RectF a, RectF b)
    {
        var w = Math.Min(a.X + a.Width, b.X + b.Width) - Math.Max(a.X, b.X);
        var h = Math.Min(a.Y + a.Height, b.Y + b.Height) - Math.Max(a.Y, b.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }

    [Fact]
    public void A_figure_beside_a_short_name_stays_on_one_line_and_beside_a_long_one_wraps_clear_of_it()
    {
        var g = TestGame.Playing(5);
        g.Get<AchievementsPanel>().Open();
        g.Runtime.EndFrame();
        var (shortName, longName) = ((Label)g.Scene.FindNode("AchName6")!, (Label)g.Scene.FindNode("AchName7")!);
        var (beside, other) = ((Label)g.Scene.FindNode("AchProgress6")!, (Label)g.Scene.FindNode("AchProgress7")!);
        var normal = beside.LocalRect;
        (shortName.Text, beside.Text) = ("100K$ ganhos", "647 / 100K");
        (longName.Text, other.Text) = ("Conquistasupercalifragilisticexpialidocious", "647 / 100K");
        g.Services.Comfort.LargerText = true;
        g.Runtime.EndFrame();

        var line = beside.FontSize * Comfort.LargerTextScale * 1.5f;
        Assert.True(Drawn(beside, beside.LargerScale).Ink.Height < line && beside.LocalRect.X < normal.X, $"{beside.LocalRect} {beside.Text} {shortName.Text} {shortName.LocalRect}");
        Assert.True(Drawn(other, other.LargerScale).Ink.Height > line && other.LocalRect.X == normal.X, $"{other.LocalRect}");
    }

    [Fact]
    public void Switched_on_the_boxes_grow_at_once_take_presses_where_drawn_and_switched_off_are_the_screen_data_s_again()
    {
        var g = TestGame.Playing();
        var before = g.Scene.AllNodes().ToDictionary(n => n, n => n.LocalRect);
        g.Press("ButtonFunctions", 2);
        PressAtCentre(g, "LargerTextButton");
        Assert.True(g.Services.Comfort.LargerText);

        // "Achievements" is one word too wide for its button at the larger size: the button widens about its centre.
        var settings = g.Scene.FindNode("SettingPanel")!;
        var moved = g.Scene.AllNodes().OfType<Button>().Where(b => b.ActiveInHierarchy && b.LocalRect != before[b] && Within(b, settings)).ToList();
        Assert.Contains(moved, b => b.Name == "AchievementsButton");
        Assert.All(moved, b => Assert.Null(g.Scene.CoverOf(b)));
        PressAtCentre(g, "AchievementsButton");
        Assert.True(g.Get<AchievementsPanel>().Panel.ActiveSelf);
        g.Get<AchievementsPanel>().Close();

        PressAtCentre(g, "LargerTextButton");
        Assert.Empty(g.Scene.AllNodes().Where(n => n.Role is not (NodeRole.TapText or NodeRole.Sparkle) && n.LocalRect != before[n]).Select(n => n.Name));
    }

    private static bool Within(Node node, Node panel)
    {
        for (var n = node.Parent; n != null; n = n.Parent)
            if (n == panel) return true;
        return false;
    }

    private static void PressAtCentre(TestGame g, string button)
    {
        var centre = g.Scene.FindNode(button)!.LayoutCentre;
        g.Runtime.QueuePointer(new PointerEvent(PointerAction.Down, 1, centre));
        g.Runtime.QueuePointer(new PointerEvent(PointerAction.Up, 1, centre));
        g.Wait(1.0 / 60);
    }
}
