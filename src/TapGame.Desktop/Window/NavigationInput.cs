using SDL;

namespace TapGame.Desktop.Window;

/// <summary>
/// Turns keys and gamepad events into what they ask of the focus. Tab and Shift+Tab walk the buttons, the arrows go
/// that way (repeating as the keyboard repeats), Enter presses, Escape goes back, Space taps. On a gamepad the D-pad
/// and the left stick go that way and repeat while held, A presses and B goes back. Enter with Alt held belongs to
/// the window (fullscreen), not to the focus.
/// </summary>
public sealed class NavigationInput
{
    /// <summary>How long a held direction waits before it repeats, and then how often it does.</summary>
    public const double RepeatDelay = 0.4, RepeatEvery = 0.12;

    // The stick counts once pushed past half way, and lets go only below a third: a resting stick that drifts, or a
    // thumb that wavers at the edge, does not jitter the focus.
    private const int StickPushed = short.MaxValue / 2;
    private const int StickReleased = short.MaxValue / 3;

    private NavigationCommand _held;
    private double _nextRepeat;
    private NavigationCommand _stick;
    private int _stickX, _stickY;

    /// <summary>What the event asks for; None for an event that asks nothing of the focus.</summary>
    public NavigationCommand FromEvent(in SDL_Event e, double now) => (SDL_EventType)e.type switch
    {
        SDL_EventType.SDL_EVENT_KEY_DOWN => FromKey(e.key),
        SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_DOWN => FromPadButton((SDL_GamepadButton)e.gbutton.button, down: true, now),
        SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_UP => FromPadButton((SDL_GamepadButton)e.gbutton.button, down: false, now),
        SDL_EventType.SDL_EVENT_GAMEPAD_AXIS_MOTION => FromStick((SDL_GamepadAxis)e.gaxis.axis, e.gaxis.value, now),
        SDL_EventType.SDL_EVENT_GAMEPAD_REMOVED => Release(),
        _ => NavigationCommand.None,
    };

    /// <summary>Once a frame: the move a held D-pad or stick repeats now, if one is due.</summary>
    public NavigationCommand Repeat(double now)
    {
        if (_held == NavigationCommand.None || now < _nextRepeat) return NavigationCommand.None;
        // A stall of the game does not fire a burst of moves to catch up.
        _nextRepeat = (now - _nextRepeat > RepeatEvery ? now : _nextRepeat) + RepeatEvery;
        return _held;
    }

    private static NavigationCommand FromKey(in SDL_KeyboardEvent key)
    {
        var shift = (key.mod & SDL_Keymod.SDL_KMOD_SHIFT) != 0;
        var alt = (key.mod & SDL_Keymod.SDL_KMOD_ALT) != 0;
        return key.key switch
        {
            SDL_Keycode.SDLK_TAB => shift ? NavigationCommand.Previous : NavigationCommand.Next,
            SDL_Keycode.SDLK_UP => NavigationCommand.Up,
            SDL_Keycode.SDLK_DOWN => NavigationCommand.Down,
            SDL_Keycode.SDLK_LEFT => NavigationCommand.Left,
            SDL_Keycode.SDLK_RIGHT => NavigationCommand.Right,
            // A held key presses once, as a held mouse button does.
            _ when key.repeat => NavigationCommand.None,
            SDL_Keycode.SDLK_RETURN or SDL_Keycode.SDLK_KP_ENTER when !alt => NavigationCommand.Press,
            SDL_Keycode.SDLK_ESCAPE => NavigationCommand.Back,
            SDL_Keycode.SDLK_SPACE => NavigationCommand.Tap,
            _ => NavigationCommand.None,
        };
    }

    private NavigationCommand FromPadButton(SDL_GamepadButton button, bool down, double now)
    {
        var direction = button switch
        {
            SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_UP => NavigationCommand.Up,
            SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_DOWN => NavigationCommand.Down,
            SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_LEFT => NavigationCommand.Left,
            SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_RIGHT => NavigationCommand.Right,
            _ => NavigationCommand.None,
        };
        if (direction != NavigationCommand.None)
        {
            if (down) return Hold(direction, now);
            if (_held == direction) _held = NavigationCommand.None;
            return NavigationCommand.None;
        }
        if (!down) return NavigationCommand.None;
        return button switch
        {
            SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH => NavigationCommand.Press,
            SDL_GamepadButton.SDL_GAMEPAD_BUTTON_EAST => NavigationCommand.Back,
            _ => NavigationCommand.None,
        };
    }

    private NavigationCommand FromStick(SDL_GamepadAxis axis, short value, double now)
    {
        if (axis == SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTX) _stickX = value;
        else if (axis == SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTY) _stickY = value;
        else return NavigationCommand.None;

        var was = _stick;
        _stick = StickDirection(was);
        if (_stick == was) return NavigationCommand.None;
        if (_stick != NavigationCommand.None) return Hold(_stick, now);
        if (_held == was) _held = NavigationCommand.None;
        return NavigationCommand.None;
    }

    // Where the stick points: the axis pushed furthest, past half way; a direction already held stays until its
    // axis falls back below a third.
    private NavigationCommand StickDirection(NavigationCommand was)
    {
        var along = was switch
        {
            NavigationCommand.Up => -_stickY,
            NavigationCommand.Down => _stickY,
            NavigationCommand.Left => -_stickX,
            NavigationCommand.Right => _stickX,
            _ => 0,
        };
        var pushed = NavigationCommand.None;
        if (Math.Max(Math.Abs(_stickX), Math.Abs(_stickY)) >= StickPushed)
            // SDL's y axis is positive downwards.
            pushed = Math.Abs(_stickX) > Math.Abs(_stickY)
                ? _stickX > 0 ? NavigationCommand.Right : NavigationCommand.Left
                : _stickY > 0 ? NavigationCommand.Down : NavigationCommand.Up;
        if (pushed != NavigationCommand.None && pushed != was) return pushed;
        return was != NavigationCommand.None && along >= StickReleased ? was : pushed;
    }

    private NavigationCommand Hold(NavigationCommand direction, double now)
    {
        _held = direction;
        _nextRepeat = now + RepeatDelay;
        return direction;
    }

    private NavigationCommand Release()
    {
        _held = _stick = NavigationCommand.None;
        _stickX = _stickY = 0;
        return NavigationCommand.None;
    }
}
