/*
 * Checks how a NavigationInput turns single SDL events, each given with a time, into navigation
 * commands, and how its Repeat gives further commands while a direction is held. Key, Pad and
 * Stick build the events; Presses pairs a readable name with the expected command, and Events maps
 * that name to the event. The table test uses a new NavigationInput for each case. The later tests
 * feed one instance a sequence, where the held direction and the time of the next repeat carry
 * over from call to call, so the order of the calls and their rising times matter.
 */
using SDL;
using TapGame.Desktop.Window;

namespace TapGame.Tests.Input;

/// <summary>
/// No gamepad exists on the machines these run on: the mapping is checked with the SDL events a gamepad sends, fed
/// to the window's input code as SDL would deliver them.
/// </summary>
public class NavigationInputTests
{
    /// <summary>
    /// Builds a key-down event only. It is internal because WindowInputTests makes its key events
    /// through it too.
    /// </summary>
    internal static SDL_Event Key(SDL_Keycode key, SDL_Keymod mod = SDL_Keymod.SDL_KMOD_NONE, bool repeat = false)
    {
        var e = new SDL_Event { type = (uint)SDL_EventType.SDL_EVENT_KEY_DOWN };
        e.key.key = key;
        e.key.mod = mod;
        e.key.repeat = repeat;
        return e;
    }

    /// <summary>
    /// The type and the down field come from the same argument, so they agree whichever of the two
    /// is read.
    /// </summary>
    private static SDL_Event Pad(SDL_GamepadButton button, bool down)
    {
        var e = new SDL_Event { type = (uint)(down ? SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_DOWN : SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_UP) };
        e.gbutton.button = (byte)button;
        e.gbutton.down = down;
        return e;
    }

    /// <summary>
    /// The value is SDL's signed 16-bit reading, -32768 to 32767, so 20000 is about 61% of a full
    /// push and 9000 about 27%.
    /// </summary>
    private static SDL_Event Stick(SDL_GamepadAxis axis, short value)
    {
        var e = new SDL_Event { type = (uint)SDL_EventType.SDL_EVENT_GAMEPAD_AXIS_MOTION };
        e.gaxis.axis = (byte)axis;
        e.gaxis.value = value;
        return e;
    }

    /// <summary>
    /// Each name must also be a key in Events, or the lookup in the test throws. A held arrow still
    /// gives its command, while held Enter and held Space give none, so one long press does not
    /// press or tap again.
    /// </summary>
    public static TheoryData<string, NavigationCommand> Presses => new()
    {
        { "Tab", NavigationCommand.Next },
        { "Shift+Tab", NavigationCommand.Previous },
        { "Up", NavigationCommand.Up },
        { "held Right", NavigationCommand.Right },
        { "Enter", NavigationCommand.Press },
        { "keypad Enter", NavigationCommand.Press },
        { "held Enter", NavigationCommand.None },
        { "Alt+Enter", NavigationCommand.None },
        { "Escape", NavigationCommand.Back },
        { "Space", NavigationCommand.Tap },
        { "held Space", NavigationCommand.None },
        { "A", NavigationCommand.Press },
        { "B", NavigationCommand.Back },
        { "A let go", NavigationCommand.None },
        { "Y", NavigationCommand.None },
        { "D-pad left", NavigationCommand.Left },
        { "D-pad down", NavigationCommand.Down },
    };

    /// <summary>
    /// SDL names the face buttons by position: south is the case called A, east is B and north is
    /// Y.
    /// </summary>
    private static readonly Dictionary<string, SDL_Event> Events = new()
    {
        ["Tab"] = Key(SDL_Keycode.SDLK_TAB),
        ["Shift+Tab"] = Key(SDL_Keycode.SDLK_TAB, SDL_Keymod.SDL_KMOD_LSHIFT),
        ["Up"] = Key(SDL_Keycode.SDLK_UP),
        ["held Right"] = Key(SDL_Keycode.SDLK_RIGHT, repeat: true),
        ["Enter"] = Key(SDL_Keycode.SDLK_RETURN),
        ["keypad Enter"] = Key(SDL_Keycode.SDLK_KP_ENTER),
        ["held Enter"] = Key(SDL_Keycode.SDLK_RETURN, repeat: true),
        ["Alt+Enter"] = Key(SDL_Keycode.SDLK_RETURN, SDL_Keymod.SDL_KMOD_LALT),
        ["Escape"] = Key(SDL_Keycode.SDLK_ESCAPE),
        ["Space"] = Key(SDL_Keycode.SDLK_SPACE),
        ["held Space"] = Key(SDL_Keycode.SDLK_SPACE, repeat: true),
        ["A"] = Pad(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH, down: true),
        ["B"] = Pad(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_EAST, down: true),
        ["A let go"] = Pad(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH, down: false),
        ["Y"] = Pad(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_NORTH, down: true),
        ["D-pad left"] = Pad(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_LEFT, down: true),
        ["D-pad down"] = Pad(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_DOWN, down: true),
    };

    /// <summary>
    /// A fresh instance for each case keeps a direction held in one, such as D-pad left, out of the
    /// next.
    /// </summary>
    [Theory]
    [MemberData(nameof(Presses))]
    public void Keys_and_gamepad_buttons_ask_for_their_command(string press, NavigationCommand expected) =>
        Assert.Equal(expected, new NavigationInput().FromEvent(Events[press], 0));

    [Fact]
    public void A_held_d_pad_repeats_after_a_delay_until_let_go()
    {
        var input = new NavigationInput();
        // The press answers at once and starts the wait: nothing more is due until 10 +
        // RepeatDelay.
        Assert.Equal(NavigationCommand.Up, input.FromEvent(Pad(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_UP, true), 10));
        Assert.Equal(NavigationCommand.None, input.Repeat(10 + NavigationInput.RepeatDelay - 0.01));
        Assert.Equal(NavigationCommand.Up, input.Repeat(10 + NavigationInput.RepeatDelay));
        // The repeat just given put the next one off by RepeatEvery, so asking 0.01 later gives
        // nothing.
        Assert.Equal(NavigationCommand.None, input.Repeat(10 + NavigationInput.RepeatDelay + 0.01));
        Assert.Equal(NavigationCommand.Up, input.Repeat(10 + NavigationInput.RepeatDelay + NavigationInput.RepeatEvery));
        // A long stall repeats once, not once for every interval it missed.
        Assert.Equal(NavigationCommand.Up, input.Repeat(20));
        // If the missed intervals were still owed, this call would give another Up.
        Assert.Equal(NavigationCommand.None, input.Repeat(20.01));

        Assert.Equal(NavigationCommand.None, input.FromEvent(Pad(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_UP, false), 21));
        // Without the release at 21, a repeat would be long due by 30.
        Assert.Equal(NavigationCommand.None, input.Repeat(30));
    }

    [Fact]
    public void The_left_stick_moves_once_past_its_dead_zone_and_holds_until_it_falls_back()
    {
        var input = new NavigationInput();
        var x = SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTX;
        var y = SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTY;
        // A resting stick drifts a little: nothing.
        Assert.Equal(NavigationCommand.None, input.FromEvent(Stick(x, 9000), 0));
        // 9000 starts no hold, so there is nothing to repeat later either.
        Assert.Equal(NavigationCommand.None, input.Repeat(5));
        // Pushed right past half way: one move, then repeats while held.
        Assert.Equal(NavigationCommand.Right, input.FromEvent(Stick(x, 20000), 5));
        // Pushing further the same way is still the same push, not a second move.
        Assert.Equal(NavigationCommand.None, input.FromEvent(Stick(x, 30000), 5.1));
        // Wavering at the edge, still past a third: held, no new move.
        Assert.Equal(NavigationCommand.None, input.FromEvent(Stick(x, 12000), 5.2));
        // The delay counts from the push at 5: had the readings at 5.1 or 5.2 restarted it,
        // nothing would be due yet.
        Assert.Equal(NavigationCommand.Right, input.Repeat(5 + NavigationInput.RepeatDelay));
        // Back towards the middle: let go, no more repeats.
        Assert.Equal(NavigationCommand.None, input.FromEvent(Stick(x, 4000), 6));
        Assert.Equal(NavigationCommand.None, input.Repeat(9));
        // Up is negative on SDL's axis; a right stick or trigger moves nothing.
        Assert.Equal(NavigationCommand.Up, input.FromEvent(Stick(y, -25000), 10));
        // The vertical axis was last read at -25000 and has not been let go, yet a push on the
        // other axis moves at once.
        Assert.Equal(NavigationCommand.Left, input.FromEvent(Stick(x, -32000), 10.1));
        Assert.Equal(NavigationCommand.None, input.FromEvent(Stick(SDL_GamepadAxis.SDL_GAMEPAD_AXIS_RIGHTX, 32000), 10.2));
    }

    [Fact]
    public void A_gamepad_pulled_out_mid_push_stops_repeating()
    {
        var input = new NavigationInput();
        input.FromEvent(Pad(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_RIGHT, true), 0);
        // No button-up is sent, so the removal itself has to end the hold. Neither event sets a
        // device id, so both carry zero and name the same gamepad.
        input.FromEvent(new SDL_Event { type = (uint)SDL_EventType.SDL_EVENT_GAMEPAD_REMOVED }, 0.1);
        Assert.Equal(NavigationCommand.None, input.Repeat(5));
    }
}
