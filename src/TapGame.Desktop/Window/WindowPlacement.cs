using System.Globalization;
using System.Text;
using System.Text.Json;
using TapGame.Platform.Files;

namespace TapGame.Desktop.Window;

/// <summary>A rectangle in the desktop's coordinates (SDL's window points, not pixels).</summary>
public readonly record struct DesktopRect(int X, int Y, int Width, int Height);

/// <summary>
/// Where the window was when the player last closed it: its size and position while not fullscreen, and whether it
/// was fullscreen. Kept in a small file of its own beside the store, so that a damaged one costs nothing but the
/// placement, and the saved game never waits on it. With it goes the renderer choice a start paid to learn: on which
/// graphics stack (<see cref="GraphicsSetup"/>) SDL's default renderer drew on the CPU, so that the software renderer
/// was taken instead.
/// </summary>
public sealed record WindowPlacement(DesktopRect Bounds, bool Fullscreen, string? SoftwareRendererOn = null)
{
    public const string FileName = "window.json";

    /// <summary>Below this a window shows nothing a player can use; a file that says less is not ours to trust.</summary>
    public const int SmallestSide = 100;

    private const int FrameSlack = 32;

    // The position and size are the content's, but the window manager's frame goes round it: a title bar above (20
    // to 40 points on the common desktops), thinner edges at the sides and below. Without room for it, a window as
    // tall as a small screen had its title bar above the screen's top, where it cannot be dragged.
    private const int FrameTop = 40, FrameEdge = 8;

    /// <summary>
    /// The first size of a window the settings ask for, shrunk into the display's usable area with its aspect kept and
    /// room left for a window manager's frame, and centred there, frame and all.
    /// </summary>
    public static DesktopRect FitFirst(int width, int height, DesktopRect area)
    {
        var usable = new DesktopRect(area.X + FrameEdge, area.Y + FrameTop,
            Math.Max(1, area.Width - 2 * FrameEdge), Math.Max(1, area.Height - FrameTop - FrameEdge));
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var scale = Math.Min(1.0, Math.Min(usable.Width / (double)width, usable.Height / (double)height));
        var w = Math.Max(1, (int)Math.Floor(width * scale));
        var h = Math.Max(1, (int)Math.Floor(height * scale));
        return new DesktopRect(usable.X + (usable.Width - w) / 2, usable.Y + (usable.Height - h) / 2, w, h);
    }

    /// <summary>
    /// Where the window opens: the <paramref name="kept"/> placement where it still fits a display; else the size the
    /// settings ask for, fitted into the usable area of the primary display (a 1920×1080 window on a 1280×1024 screen
    /// would open partly off it), fullscreen if the kept one was: that fits any display.
    /// </summary>
    public static WindowPlacement First(WindowPlacement? kept, IReadOnlyList<DesktopRect> usableAreas, DesktopRect? primaryArea,
        int windowWidth, int windowHeight)
    {
        if (kept?.FittingAny(usableAreas) is { } fitting) return fitting;
        var area = primaryArea ?? usableAreas.FirstOrDefault(new DesktopRect(0, 0, windowWidth, windowHeight));
        return new WindowPlacement(FitFirst(windowWidth, windowHeight, area), kept?.Fullscreen == true);
    }

    /// <summary>
    /// The placement as kept, if its window still lies inside one display's usable area; else none. A window manager
    /// may report a window a frame's width outside the area it placed it in, so a window that far out is moved in.
    /// </summary>
    public WindowPlacement? FittingAny(IEnumerable<DesktopRect> usableAreas)
    {
        foreach (var area in usableAreas)
        {
            if (Bounds.Width > area.Width || Bounds.Height > area.Height) continue;
            var x = Math.Clamp(Bounds.X, area.X, area.X + area.Width - Bounds.Width);
            var y = Math.Clamp(Bounds.Y, area.Y, area.Y + area.Height - Bounds.Height);
            if (Math.Abs(x - Bounds.X) <= FrameSlack && Math.Abs(y - Bounds.Y) <= FrameSlack)
                return this with { Bounds = Bounds with { X = x, Y = y } };
        }
        return null;
    }

    /// <summary>
    /// The size the window will most likely open at, before the display can be asked: the kept one, else the one
    /// the settings ask for. Only a guess, for drawing ahead; the window's own placement decides.
    /// </summary>
    public static (int Width, int Height) LikelySize(WindowPlacement? kept, int windowWidth, int windowHeight) =>
        kept is { Fullscreen: false } ? (kept.Bounds.Width, kept.Bounds.Height) : (windowWidth, windowHeight);

    /// <summary>A placement is a line of JSON; a file far larger is no placement.</summary>
    public const long MaxFileBytes = 4 * InputFile.Kibibyte;

    /// <summary>The kept placement; none when there is no file or it is not one we wrote (a damaged file is ignored).</summary>
    public static WindowPlacement? Load(string path)
    {
        // A first start has no file: thrown and caught, its absence cost the start-up the better part of a millisecond.
        if (!File.Exists(path)) return null;
        try
        {
            // The desktop's own file, but anything may stand at its path: a pipe nobody writes, a link to /dev/zero.
            var bytes = InputFile.ReadBytes(path, MaxFileBytes);
            using var json = JsonDocument.Parse(bytes);
            var root = json.RootElement;
            var bounds = new DesktopRect(root.GetProperty("x").GetInt32(), root.GetProperty("y").GetInt32(),
                root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32());
            if (bounds.Width < SmallestSide || bounds.Height < SmallestSide) return null;
            var software = root.TryGetProperty("softwareRendererOn", out var stack) && stack.ValueKind == JsonValueKind.String && stack.GetString() is { } name && GraphicsSetup.IsFingerprint(name) ? name : null;
            return new WindowPlacement(bounds, root.GetProperty("fullscreen").GetBoolean(), software);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException
                                      or InvalidOperationException or FormatException or InputFileException)
        {
            return null;
        }
    }

    /// <summary>Writes the placement whole or not at all: a closing window that is killed midway leaves the old file.</summary>
    public void Save(string path)
    {
        // A stack's name is hexadecimal digits (GraphicsSetup.Fingerprint), which JSON takes as they are.
        var software = SoftwareRendererOn is { } stack && GraphicsSetup.IsFingerprint(stack) ? $", \"softwareRendererOn\": \"{stack}\"" : "";
        var text = string.Create(CultureInfo.InvariantCulture, $"{{ \"x\": {Bounds.X}, \"y\": {Bounds.Y}, \"width\": {Bounds.Width}, \"height\": {Bounds.Height}, \"fullscreen\": {(Fullscreen ? "true" : "false")}{software} }}\n");
        var temporary = path + ".new";
        try
        {
            // Whatever stands at the temporary name goes first: writing into a FIFO left there would wait for ever.
            File.Delete(temporary);
            File.WriteAllBytes(temporary, Encoding.UTF8.GetBytes(text));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The placement is a courtesy: a read-only or full data directory only means the next window opens afresh.
            try { File.Delete(temporary); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
        }
    }
}
