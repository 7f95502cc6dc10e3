using TapGame.Platform.Contracts;

namespace TapGame.Platform.Runtime;

/// <summary>
/// The screen laid out again for larger text: every label's box grows to hold its text at the larger size, the
/// boxes beneath it in its panel move down by what the gap between them cannot take, and panels grow to hold what
/// they hold. A node the size of the screen keeps its size and moves what no longer fits back inside it. Presses and
/// the keyboard's focus read the same rects as the drawing, so they follow. With larger text off every rect is the
/// screen data's again, exactly.
/// </summary>
public sealed class LargerTextLayout
{
    /// <summary>What a gap between two boxes keeps of itself when the upper one grows into it, so they never touch.</summary>
    private const float KeptGap = 10;

    /// <summary>What a button's text of more than one line keeps clear of its top and bottom edges.</summary>
    private const float WrappedInset = 12;

    /// <summary>What a text across its whole panel keeps clear of the panel's edges.</summary>
    private const float EdgeInset = 24;

    /// <summary>Room under a panel's content that its growth may use before the panel itself grows.</summary>
    private const float KeptPadding = 16;

    /// <summary>
    /// Room either side of a word that widened the button it fills, so it does not touch the button's edges; and
    /// what a widened box keeps clear of its parent's edges.
    /// </summary>
    private const float WidenedInset = 8;

    private readonly Entry[] _entries;
    private readonly int[] _roots;
    private bool _applied;
    private (float Top, float Bottom) _free = (0, Layout.Height);

    private sealed class Entry(Node node)
    {
        public readonly Node Node = node;
        public RectF Original = node.LocalRect;
        public int[] Children = [];
        public Entry? Parent;

        /// <summary>How far it may widen about its centre and stay inside its parent: the smaller margin beside it.</summary>
        public float Room;

        /// <summary>How far down its content reaches, from its own top, as the screen data places it.</summary>
        public float Reach;
        public bool ScreenSized;

        /// <summary>Placed by the game as it plays (floating texts, sparkles): it grows about its centre and pushes nothing.</summary>
        public bool Floating;
        public string? MeasuredText;
        public float Need, Wider;

        /// <summary>How far a text that spans its panel now keeps from each of the panel's edges.</summary>
        public float Inset;

        /// <summary>How far a figure set right, beside its name, widens to its left to stay on one line.</summary>
        public float WiderLeft;

        /// <summary>Its widest line as laid out, which a figure beside it must keep clear of.</summary>
        public float Wide;

        // The layout being worked out.
        public float X, Width, Y, Height, Growth;
    }

    public LargerTextLayout(Scene scene)
    {
        var entries = new List<Entry>();
        var roots = new List<int>();
        foreach (var root in scene.Roots) roots.Add(Add(root, null, entries));
        _entries = [.. entries];
        _roots = [.. roots];
    }

    private static int Add(Node node, Entry? parent, List<Entry> entries)
    {
        var rect = node.LocalRect;
        var within = parent?.Original.Width ?? Layout.Width;
        var entry = new Entry(node)
        {
            Parent = parent,
            Room = Math.Min(rect.X, within - rect.X - rect.Width),
            ScreenSized = node.LocalRect is { X: 0, Y: 0, Width: Layout.Width, Height: Layout.Height },
            Floating = node.Role is NodeRole.TapText or NodeRole.Sparkle,
        };
        var index = entries.Count;
        entries.Add(entry);
        var children = new List<int>();
        foreach (var child in node.Children) children.Add(Add(child, entry, entries));
        // Top to bottom, so that whatever can push a box is laid out before it.
        children.Sort((a, b) => entries[a].Original.Y.CompareTo(entries[b].Original.Y));
        entry.Children = [.. children];
        entry.Reach = entry.Original.Height;
        foreach (var c in entry.Children)
            if (!entries[c].Floating) entry.Reach = Math.Max(entry.Reach, entries[c].Original.Y + entries[c].Reach);
        return index;
    }

    /// <summary>
    /// Brings the rects in line with the setting: laid out again when it is switched on or a text changed, put back
    /// when it is switched off. Comparing each text with the one measured costs no allocation.
    /// </summary>
    /// <param name="larger">Whether larger text is on.</param>
    /// <param name="measure">How texts stand at a size; without it nothing is laid out again.</param>
    /// <param name="free">
    /// The band of the screen clear of the banner: what grows stays in it, or where the screen data had it.
    /// </param>
    public void Follow(bool larger, ITextMeasure? measure, (float Top, float Bottom) free)
    {
        if (!larger || measure is null)
        {
            if (_applied) Restore();
            return;
        }
        var changed = !_applied || free != _free;
        _free = free;
        foreach (var entry in _entries)
        {
            if (entry.Node is not Label label || ReferenceEquals(label.Text, entry.MeasuredText)) continue;
            entry.MeasuredText = label.Text;
            label.LargerScale = Comfort.LargerTextScale;
            var size = label.FontSize * Comfort.LargerTextScale;
            var width = entry.Original.Width;
            // A title across its whole card, or a button's words, kept clear of the edges at the normal size: a
            // quarter larger they would run from edge to edge, so the box draws in from them (and a button's words
            // then take another line, or widen the button, as any).
            var edge = SpansPanel(entry) ? EdgeInset : FillsButton(entry) ? WidenedInset : 0;
            var inset = edge > 0 && label.Text.Length > 0
                && measure.Measure(label.Text, size, label.Bold, float.MaxValue, breakWords: false).Width > width - 2 * edge ? edge : 0;
            width -= 2 * inset;
            var (need, wide) = label.Text.Length == 0 ? (0, 0) : measure.Measure(label.Text, size, label.Bold, width, breakWords: false);
            // A word that fits its box at the normal size needs at most a quarter more, and widens its box where
            // the room beside it allows; one that does not (a long path, an address) or has no room is broken at
            // the box's edge, and the box grows to hold the lines that makes.
            var wider = MathF.Ceiling(wide - width);
            if ((inset > 0 && !FillsButton(entry)) || wider <= 0 || wider > width * (Comfort.LargerTextScale - 1) + 1 || !HasRoom(entry, wider)) wider = 0;
            if (wider == 0 && wide > width + 0.5f) need = measure.Measure(label.Text, size, label.Bold, width, breakWords: true).Height;
            // A figure beside its name ("647 / 100K") stays on one line where the name leaves it the room.
            var left = 0f;
            if (label.Align == TextAlign.Right && wider == 0 && label.Text.Length > 0 && label.Text.IndexOf('\n') < 0)
            {
                var line = measure.Measure(label.Text, size, label.Bold, float.MaxValue, breakWords: false);
                left = MathF.Ceiling(line.Width - width);
                if (left <= 0 || left > width * (Comfort.LargerTextScale - 1) + 1 || !HasRoomLeft(entry, left)) left = 0;
                else (need, wide) = (line.Height, line.Width);
            }
            entry.Wide = Math.Min(wide, width);
            if (need == entry.Need && wider == entry.Wider && inset == entry.Inset && left == entry.WiderLeft) continue;
            (entry.Need, entry.Wider, entry.Inset, entry.WiderLeft) = (need, wider, inset, left);
            changed = true;
        }
        if (!changed) return;
        foreach (var root in _roots)
        {
            var entry = _entries[root];
            Lay(entry);
            // A panel of many lines (the achievements in a long language) may not fit the screen beside the banner
            // at a quarter larger: its texts are set a step smaller, as few steps as it takes, rather than cut.
            for (var scale = Comfort.LargerTextScale; scale > 1 && TooTall(entry);)
            {
                scale = Math.Max(1, scale - SqueezeStep);
                Squeeze(entry, scale, measure);
                Lay(entry);
            }
            // Each root stands alone over the screen: one that grew past its bottom moves up into it.
            entry.Y = Within(entry.Original.Y, entry.Original.Y, entry.Original.Height, entry.Height, 0, Layout.Height);
            Place(entry);
        }
        _applied = true;
    }

    private const float SqueezeStep = 0.05f;

    /// <summary>Whether the root, or a panel on a screen-sized root, is now taller than the band free of the banner though it fitted before.</summary>
    private bool TooTall(Entry root)
    {
        var band = _free.Bottom - _free.Top + 0.5f;
        if (!root.ScreenSized) return root.Height > band && root.Original.Height <= band;
        foreach (var c in root.Children)
        {
            var child = _entries[c];
            if (!child.Floating && child.Reach + child.Growth > band && child.Reach <= band) return true;
        }
        return false;
    }

    private void Squeeze(Entry entry, float scale, ITextMeasure measure)
    {
        if (entry.Node is Label { Text.Length: > 0 } label)
        {
            var width = entry.Original.Width + entry.Wider + entry.WiderLeft - 2 * entry.Inset;
            var size = label.FontSize * scale;
            var (need, wide) = measure.Measure(label.Text, size, label.Bold, width, breakWords: false);
            if (wide > width + 0.5f) need = measure.Measure(label.Text, size, label.Bold, width, breakWords: true).Height;
            entry.Need = need;
            label.LargerScale = scale;
        }
        foreach (var c in entry.Children) Squeeze(_entries[c], scale, measure);
    }

    /// <summary>Works out the entry's height and its children's places; leaves its own growth of reach in Growth.</summary>
    private void Lay(Entry entry)
    {
        var original = entry.Original;
        // A button's text broken into lines keeps some room above and below them: the button grows taller.
        var room = entry.Node is Label label && FillsButton(entry) && entry.Need > label.FontSize * label.LargerScale * 1.5f ? 2 * WrappedInset : 0;
        entry.Height = entry.Node is Label ? Math.Max(original.Height, entry.Need + room) : original.Height;
        (entry.X, entry.Width) = (original.X + entry.Inset, original.Width - 2 * entry.Inset);
        var children = entry.Children;
        foreach (var c in children) Lay(_entries[c]);
        MatchRows(children);
        Widen(entry);

        float before = 0, after = 0;
        var rowStart = 0;
        for (var i = 0; i < children.Length; i++)
        {
            var child = _entries[children[i]];
            var o = child.Original;
            if (child.Floating)
            {
                child.Y = float.NaN;
                continue;
            }
            var shift = 0f;
            for (var j = 0; j < i; j++)
            {
                var above = _entries[children[j]];
                var a = above.Original;
                // Only a box that starts and ends above this one, and shares some of its width, pushes it.
                if (above.Floating || a.Y >= o.Y || a.Y + above.Reach >= o.Y + child.Reach) continue;
                if (a.X >= o.X + o.Width || o.X >= a.X + a.Width) continue;
                var gap = Math.Max(0, o.Y - (a.Y + above.Reach) - KeptGap);
                shift = Math.Max(shift, above.Y - a.Y + above.Growth - gap);
            }
            child.Y = o.Y + shift;
            before = Math.Max(before, o.Y + child.Reach);
            // Boxes level in the screen data (a row of flags) stay level, so a row stays a row to the eye and to the
            // keyboard's order: the row moves as far as its most pushed box.
            if (_entries[children[rowStart]].Original.Y != o.Y) rowStart = i;
            for (var j = rowStart; j < i; j++)
                if (!_entries[children[j]].Floating) shift = Math.Max(shift, _entries[children[j]].Y - o.Y);
            for (var j = rowStart; j <= i; j++)
            {
                var level = _entries[children[j]];
                if (level.Floating) continue;
                level.Y = o.Y + shift;
                after = Math.Max(after, level.Y + level.Reach + level.Growth);
            }
        }

        if (entry.ScreenSized)
        {
            // The screen does not grow: what now reaches past its bottom moves up, as far as its top.
            foreach (var c in children)
            {
                var child = _entries[c];
                if (!child.Floating) child.Y = Within(child.Y, child.Original.Y, child.Reach, child.Reach + child.Growth, 0, original.Height);
            }
            entry.Growth = 0;
            return;
        }
        if (children.Length > 0 && before <= original.Height + 0.5f)
            entry.Height = Math.Max(entry.Height, after + Math.Min(KeptPadding, original.Height - before));
        // Content that hangs out of its box (a flag's caption under the flag) moves what is beneath, not the box.
        var reach = Math.Max(entry.Height, after > 0 ? after : 0);
        entry.Growth = reach - entry.Reach;
    }

    /// <summary>
    /// A word wider than its box cannot be broken into lines: its label widens about its centre, and so does a
    /// button it fills (a settings button's one word), into the room beside it.
    /// </summary>
    private void Widen(Entry entry)
    {
        foreach (var c in entry.Children)
        {
            var child = _entries[c];
            child.X -= child.WiderLeft;
            child.Width += child.WiderLeft;
            if (child.Wider <= 0) continue;
            child.X -= child.Wider / 2;
            child.Width += child.Wider;
            if (!FillsButton(child) || entry.Wider >= child.Wider) continue;
            var wider = child.Wider + 2 * WidenedInset;
            entry.X = entry.Original.X - wider / 2;
            entry.Width = entry.Original.Width + wider;
            (child.X, child.Width) = (0, entry.Width);
        }
    }

    /// <summary>
    /// Where a box goes on the screen: moved up from <paramref name="y"/> so far as its growth reaches past the free
    /// band's bottom, and no higher than the band's top; what the screen data put past either edge stays there.
    /// </summary>
    private float Within(float y, float original, float originalHeight, float height, float top, float bottom)
    {
        top = Math.Min(Math.Max(top, _free.Top), original);
        bottom = Math.Max(Math.Min(bottom, _free.Bottom), original + originalHeight);
        return Math.Max(top, Math.Min(y, bottom - height));
    }

    /// <summary>Whether the box it widens stays inside its parent, clear of the parent's edges.</summary>
    private bool HasRoom(Entry label, float wider)
    {
        var box = FillsButton(label) ? label.Parent! : label;
        if (box.Room < wider / 2 + WidenedInset || box.Parent is not { } parent) return box.Room >= wider / 2 + WidenedInset;
        // Nor over a neighbour in its row (a page counter between its buttons).
        var o = box.Original;
        var widened = o with { X = o.X - wider / 2 - WidenedInset, Width = o.Width + wider + 2 * WidenedInset };
        foreach (var c in parent.Children)
        {
            var other = _entries[c];
            if (other == box || other.Floating) continue;
            if (Overlaps(widened, other.Original) && !Overlaps(o, other.Original)) return false;
        }
        return true;
    }

    /// <summary>Whether a figure may widen to its left: only over the empty end of a name's box, never over another box.</summary>
    private bool HasRoomLeft(Entry label, float left)
    {
        if (label.Parent is not { } parent || label.Original.X - left < 0) return false;
        var o = label.Original;
        var widened = o with { X = o.X - left - KeptGap, Width = o.Width + left + KeptGap };
        foreach (var c in parent.Children)
        {
            var other = _entries[c];
            if (other == label || other.Floating || !Overlaps(widened, other.Original) || Overlaps(o, other.Original)) continue;
            if (other.Node is not Label { Align: TextAlign.Left } || other.MeasuredText is null) return false;
            if (other.Original.X + other.Wide > widened.X) return false;
        }
        return true;
    }

    private static bool Overlaps(RectF a, RectF b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>Whether the label runs across a whole card, wide enough to give up its edges (not a badge's mark).</summary>
    private static bool SpansPanel(Entry label) =>
        label.Parent is { Node: not Button, ScreenSized: false } parent && label.Original.X <= 0.5f && label.Original.Width >= 10 * EdgeInset
        && label.Original.X + label.Original.Width >= parent.Original.Width - 0.5f;

    private static bool FillsButton(Entry label) =>
        label.Parent is { Node: Button } parent && label.Original.X == 0 && label.Original.Width == parent.Original.Width;

    /// <summary>Labels side by side in one row (a name and its value) keep one height, so their texts stay level.</summary>
    private void MatchRows(int[] children)
    {
        for (var i = 0; i < children.Length; i++)
        {
            var a = _entries[children[i]];
            if (a.Node is not Label) continue;
            for (var j = i + 1; j < children.Length; j++)
            {
                var b = _entries[children[j]];
                if (b.Original.Y != a.Original.Y) break;
                if (b.Node is not Label || b.Original.Height != a.Original.Height) continue;
                var height = Math.Max(a.Height, b.Height);
                a.Height = b.Height = height;
                a.Growth = b.Growth = height - a.Original.Height;
            }
        }
    }

    private void Place(Entry entry)
    {
        var node = entry.Node;
        if (entry.Floating)
        {
            var now = node.LocalRect;
            node.LocalRect = now with { Y = now.Y + (now.Height - entry.Height) / 2, Height = entry.Height };
        }
        else
        {
            node.LocalRect = new RectF(entry.X, entry.Y, entry.Width, entry.Height);
        }
        foreach (var c in entry.Children) Place(_entries[c]);
    }

    private void Restore()
    {
        foreach (var entry in _entries)
        {
            var node = entry.Node;
            if (entry.Floating)
            {
                var now = node.LocalRect;
                node.LocalRect = now with { Y = now.Y + (now.Height - entry.Original.Height) / 2, Height = entry.Original.Height };
            }
            else
            {
                node.LocalRect = entry.Original;
            }
            entry.MeasuredText = null;
            entry.Need = 0;
        }
        _applied = false;
    }
}
