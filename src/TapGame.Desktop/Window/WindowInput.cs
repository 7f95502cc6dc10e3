using System.Numerics;
using System.Runtime.InteropServices;
using SDL;
using TapGame.Desktop.Rendering;
using TapGame.Platform.Runtime;
using TapGame.Platform.Services;
using static SDL.SDL3;

namespace TapGame.Desktop.Window;

/// <summary>
/// The player's hands on the window: every primary mouse button, finger, key and gamepad event goes to the game as it comes,
/// each press and release its own, none merged and none read back from a button's state. An ad on screen takes the
/// presses meant for it, and the keys and the gamepad move a focus over the buttons.
/// </summary>
internal sealed unsafe class WindowInput(GameRuntime runtime, SimulatedAdService ads, BenchReport? bench, Action toggleFullscreen)
    : IDisposable
{
    // Where a press is let go when it must end without pressing anything: far outside the layout.
    private static readonly Vector2 Nowhere = new(-1e6f, -1e6f);

    // The keyboard's and the gamepad's presses, apart from every mouse button (negative) and finger (the others).
    private const long FocusPointer = long.MinValue;

    private readonly AdPresses _adPresses = new();
    private readonly ButtonFocus _focus = new();
    private readonly NavigationInput _navigation = new();
    private bool _gamepadsStarted;

    /// <summary>The ad's button held down, drawn pressed.</summary>
    public AdTarget PressedAd => _adPresses.Held;

    /// <summary>The button the keys or the gamepad have focused, if it is still there to press.</summary>
    public Node? FollowFocus() => _focus.Follow(runtime.ActiveScene, ads);

    /// <summary>The buttons of the old scene are gone; in the new one nothing is focused, so A and Enter tap.</summary>
    public void SceneChanged() => _focus.Clear();

    /// <summary>A direction held on the gamepad or the keys moves again, as often as it is due.</summary>
    public void RepeatHeld() => Navigate(_navigation.Repeat(runtime.Clock.Time));

    /// <summary>
    /// Looks for gamepads from now on. That opens every input device, which takes a while: the first frame need not
    /// wait for it.
    /// </summary>
    public void StartGamepads()
    {
        if (_gamepadsStarted) return;
        _gamepadsStarted = true;
        SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_GAMEPAD);
    }

    /// <summary>Hands one of the player's events to the game, in the window as it is <paramref name="size"/>; any other event is left alone.</summary>
    public void Dispatch(in SDL_Event e, WindowSize size)
    {
        switch ((SDL_EventType)e.type)
        {
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                // A touch also arrives as a synthesised mouse press; the finger event already counted it.
                if (e.button.which == SDL_TOUCH_MOUSEID) break;
                // Only the primary button presses: a right click on the gear is not a way into the settings, nor a
                // chord two taps.
                if (e.button.button != SDL_BUTTON_LEFT) break;
                if (!e.button.down) bench?.Released(e.button.timestamp);
                else _focus.Clear();
                QueuePointer(e.button.down, -(long)e.button.button, size,
                    new Vector2(e.button.x * size.PixelWidth / size.Width, e.button.y * size.PixelHeight / size.Height));
                break;
            case SDL_EventType.SDL_EVENT_FINGER_DOWN:
            case SDL_EventType.SDL_EVENT_FINGER_UP:
                if (e.tfinger.touchID == SDL_MOUSE_TOUCHID) break;
                if (e.type == (uint)SDL_EventType.SDL_EVENT_FINGER_UP) bench?.Released(e.tfinger.timestamp);
                else _focus.Clear();
                QueuePointer(e.type == (uint)SDL_EventType.SDL_EVENT_FINGER_DOWN, FingerPointer(e.tfinger.fingerID), size,
                    new Vector2(e.tfinger.x * size.PixelWidth, e.tfinger.y * size.PixelHeight));
                break;
            case SDL_EventType.SDL_EVENT_FINGER_CANCELED:
                // A cancelled touch lets go far outside the layout: the press ends and presses nothing.
                Queue(new PointerEvent(PointerAction.Up, FingerPointer(e.tfinger.fingerID), Nowhere));
                break;
            case SDL_EventType.SDL_EVENT_TEXT_INPUT:
                Type(Marshal.PtrToStringUTF8((nint)e.text.text));
                break;
            case SDL_EventType.SDL_EVENT_KEY_DOWN:
                Key(e);
                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_ADDED:
                SDL_OpenGamepad(e.gdevice.which);
                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_REMOVED:
                _navigation.FromEvent(e, runtime.Clock.Time);
                if (SDL_GetGamepadFromID(e.gdevice.which) is var pad && pad != null) SDL_CloseGamepad(pad);
                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_DOWN:
            case SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_UP:
            case SDL_EventType.SDL_EVENT_GAMEPAD_AXIS_MOTION:
                Navigate(_navigation.FromEvent(e, runtime.Clock.Time));
                break;
        }
    }

    // Mouse buttons take the negative numbers and fingers the others, so a finger never ends a mouse press.
    private static long FingerPointer(SDL_FingerID finger) => (long)((ulong)finger & long.MaxValue);

    private void QueuePointer(bool down, long pointer, WindowSize size, Vector2 pixel)
    {
        var point = Letterbox.Fit(size.PixelWidth, size.PixelHeight).ToLayout(pixel);
        Queue(new PointerEvent(down ? PointerAction.Down : PointerAction.Up, pointer, point));
    }

    private void Queue(PointerEvent e)
    {
        if (_adPresses.Take(ads, e, runtime.Clock.Time))
        {
            // A game button held since before the ad came up lets go without being pressed.
            if (e.Action == PointerAction.Up) runtime.QueuePointer(e with { Point = Nowhere });
            return;
        }
        runtime.QueuePointer(e);
    }

    private void Key(in SDL_Event e)
    {
        // The window's own keys, whatever the game shows: an ad or a focused field included.
        var key = e.key.key;
        if (key == SDL_Keycode.SDLK_F11 || (key is SDL_Keycode.SDLK_RETURN or SDL_Keycode.SDLK_KP_ENTER && (e.key.mod & SDL_Keymod.SDL_KMOD_ALT) != 0))
        {
            if (!e.key.repeat) toggleFullscreen();
            return;
        }
        if (ads.Showing is null && runtime.FocusedInput is { } field && TextEditing.Key(runtime, field, key)) return;
        Navigate(_navigation.FromEvent(e, runtime.Clock.Time));
    }

    /// <summary>
    /// Does what a key or the gamepad asked. Every press is a press and a release at the button's centre, queued as
    /// a click's are: it counts, saves and is refused exactly as a click there would be, and a burst loses none.
    /// </summary>
    private void Navigate(NavigationCommand command)
    {
        if (command == NavigationCommand.None || !runtime.Started) return;
        var scene = runtime.ActiveScene;
        if (ads.Showing != null)
        {
            // The ad has the screen: going back skips or closes it once that is allowed, and the game hears nothing.
            if (command == NavigationCommand.Back) ads.Skip();
            return;
        }
        switch (command)
        {
            case NavigationCommand.Press when _focus.Focused is { } focused && PressableButtons.CanPress(scene, ads, focused):
                PressAtCentre(focused);
                break;
            case NavigationCommand.Press:
            case NavigationCommand.Tap:
                // The tap button only when it is on screen and nothing covers it.
                // With neither, Enter does nothing: a player tapping away must not accept what came up under the key.
                if (_focus.FindPressable(scene, ads, ButtonFocus.IsTapButton) is { } tap) PressAtCentre(tap);
                break;
            case NavigationCommand.Back:
                if (_focus.FindPressable(scene, ads, ButtonFocus.IsBackButton) is { } back) PressAtCentre(back);
                else _focus.Clear();
                break;
            default:
                _focus.Move(scene, ads, command switch
                {
                    NavigationCommand.Next => FocusMove.Next,
                    NavigationCommand.Previous => FocusMove.Previous,
                    NavigationCommand.Up => FocusMove.Up,
                    NavigationCommand.Down => FocusMove.Down,
                    NavigationCommand.Left => FocusMove.Left,
                    _ => FocusMove.Right,
                });
                break;
        }
    }

    private void PressAtCentre(Node button)
    {
        var centre = button.LayoutCentre;
        Queue(new PointerEvent(PointerAction.Down, FocusPointer, centre));
        Queue(new PointerEvent(PointerAction.Up, FocusPointer, centre));
    }

    private void Type(string? typed)
    {
        if (runtime.FocusedInput is { } field && ads.Showing is null) TextEditing.Type(field, typed);
    }

    /// <summary>Only the gamepad part is this class's: video belongs to the window, audio to the audio backend.</summary>
    public void Dispose()
    {
        if (_gamepadsStarted) SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_GAMEPAD);
        _gamepadsStarted = false;
    }
}
