using System.Diagnostics;
using SDL;
using static SDL.SDL3;

namespace TapGame.Desktop.Window;

/// <summary>
/// Where the window is and how it shows: the place it opens at, fitted to the displays there are now, fullscreen and
/// back, and the windowed size and place that the next start restores.
/// </summary>
internal sealed unsafe class WindowPlacer(string? placementFile, WindowPlacement? kept)
{
    // A window manager takes a moment to make a window fullscreen or windowed, a busy one longer; one that has not
    // made it fullscreen in this many seconds is taken to be none.
    private const int FullscreenPatience = 3;

    private SDL_Window* _window;
    // The window's size and place while neither fullscreen nor minimised: what the next start restores.
    private DesktopRect _windowed;
    private bool _fullscreen;
    // The change asked of the window manager and not yet made, and when to stop waiting for it.
    private bool? _changing;
    private long _changeDueBy;
    // F11 pressed an odd number of times since the window last settled: SDL loses a change asked for while the last
    // one is still on its way, so the presses wait for it and then ask once for what they come to.
    private bool _toggleAsked;

    /// <summary>What the placement file held when the game started.</summary>
    public WindowPlacement? Kept => kept;

    /// <summary>Where the window is to open: the kept place where it still fits a display, else the asked-for size fitted to the primary one.</summary>
    public WindowPlacement First(int windowWidth, int windowHeight)
    {
        SDL_Rect primary;
        var primaryArea = SDL_GetDisplayUsableBounds(SDL_GetPrimaryDisplay(), &primary) ? new DesktopRect(primary.x, primary.y, primary.w, primary.h) : (DesktopRect?)null;
        return WindowPlacement.First(kept, UsableAreas(), primaryArea, windowWidth, windowHeight);
    }

    private static List<DesktopRect> UsableAreas()
    {
        var areas = new List<DesktopRect>();
        int count;
        var displays = SDL_GetDisplays(&count);
        if (displays == null) return areas;
        for (var i = 0; i < count; i++)
        {
            SDL_Rect r;
            if (SDL_GetDisplayUsableBounds(displays[i], &r)) areas.Add(new DesktopRect(r.x, r.y, r.w, r.h));
        }
        SDL_free(displays);
        return areas;
    }

    /// <summary>Shows the hidden <paramref name="window"/>, made at <paramref name="placement"/>'s bounds, fullscreen already if it is to be.</summary>
    public void Show(SDL_Window* window, WindowPlacement placement)
    {
        _window = window;
        _windowed = placement.Bounds;
        if (placement.Fullscreen) SetFullscreen(true);
        SDL_ShowWindow(_window);
        // The first frame comes a few milliseconds after the window now: it would otherwise be drawn at the
        // windowed size and shown stretched over the whole screen for a frame.
        if (placement.Fullscreen) SDL_SyncWindow(_window);
    }

    public void ToggleFullscreen() => _toggleAsked = !_toggleAsked;

    private void SetFullscreen(bool fullscreen)
    {
        // Borderless on the desktop's own mode: the letterbox fits the layout to whatever size that is.
        if (!SDL_SetWindowFullscreen(_window, fullscreen)) return;
        // The window manager may resize the window a moment before it says the window is fullscreen; that size is
        // not the windowed one to keep.
        _changing = fullscreen;
        _changeDueBy = Stopwatch.GetTimestamp() + FullscreenPatience * Stopwatch.Frequency;
    }

    /// <summary>
    /// Under X11 only a window manager makes a window fullscreen; without one SDL moves the window to the screen's
    /// corner at its own size and it stays there. Given up on, the window goes back where it was, so that neither the
    /// window nor its kept place is left in the corner.
    /// </summary>
    private void GiveUpFullscreen()
    {
        SDL_SetWindowFullscreen(_window, false);
        SDL_SetWindowSize(_window, _windowed.Width, _windowed.Height);
        SDL_SetWindowPosition(_window, _windowed.X, _windowed.Y);
        // Until it is back, SDL still reports the corner, which is not the place to keep.
        SDL_SyncWindow(_window);
    }

    /// <summary>Notes the window's size and place while it is an ordinary window on screen; true when nobody can see it.</summary>
    public bool Watch()
    {
        var isUnseen = Observe();
        if (_toggleAsked && _changing is null)
        {
            _toggleAsked = false;
            SetFullscreen(!_fullscreen);
        }
        return isUnseen;
    }

    private bool Observe()
    {
        const SDL_WindowFlags unseen = SDL_WindowFlags.SDL_WINDOW_MINIMIZED | SDL_WindowFlags.SDL_WINDOW_HIDDEN | SDL_WindowFlags.SDL_WINDOW_OCCLUDED;
        var flags = SDL_GetWindowFlags(_window);
        var isUnseen = (flags & unseen) != 0;
        _fullscreen = (flags & SDL_WindowFlags.SDL_WINDOW_FULLSCREEN) != 0;
        if (_changing == _fullscreen) _changing = null;
        else if (_changing is { } asked && Stopwatch.GetTimestamp() >= _changeDueBy)
        {
            _changing = null;
            if (asked)
            {
                GiveUpFullscreen();
                return isUnseen;
            }
        }
        if (isUnseen || _fullscreen || _changing != null || (flags & SDL_WindowFlags.SDL_WINDOW_MAXIMIZED) != 0) return isUnseen;
        int x, y, w, h;
        SDL_GetWindowPosition(_window, &x, &y);
        SDL_GetWindowSize(_window, &w, &h);
        _windowed = new DesktopRect(x, y, w, h);
        return false;
    }

    /// <summary>Writes the placement file for the next start, with the renderer choice this start made (see <see cref="WindowPlacement"/>).</summary>
    public void Keep(string? softwareRendererOn)
    {
        // A move or resize that came in the same batch of events as the close counts; an F11 there is too late.
        Observe();
        // Where no window manager holds the window to its smallest size, it may have been made smaller: it reopens
        // where it was, at the smallest size the game opens at.
        var kept = _windowed with
        {
            Width = Math.Max(_windowed.Width, WindowPlacement.SmallestSide),
            Height = Math.Max(_windowed.Height, WindowPlacement.SmallestSide),
        };
        if (placementFile != null) new WindowPlacement(kept, _fullscreen, softwareRendererOn).Save(placementFile);
    }
}
