/*
 * Feeds SDL events through WindowInput.Dispatch into a running test game and checks what comes of
 * them: money gained by taps, fullscreen toggles asked for through the callback, and panels left
 * open. Finger, Mouse, Click and Key build the events, and each Case in Batches holds a function
 * giving a window size and its events, with the counts expected. The theory picks a case by name,
 * dispatches its events and then lets the game run with Wait before reading the results. The last
 * test tries Enter in two games, one showing the policy and one the settings, where it must press
 * nothing.
 */
using System.Numerics;
using SDL;
using TapGame.Desktop.Window;
using TapGame.Platform.Doubles;
using static SDL.SDL3;

namespace TapGame.Tests.Input;

/// <summary>
/// The window's events as SDL delivers them, fed to the window's input code: touches and high-density displays
/// exist on no machine these run on, and X input under Xvfb makes neither.
/// </summary>
public class WindowInputTests
{
    /// <summary>
    /// Width and height in window points, then in pixels. As both match the layout, a layout point
    /// can be used as a window point unchanged.
    /// </summary>
    private static readonly WindowSize LayoutSized = new(720, 1280, 720, 1280);
    /// <summary>
    /// Half the layout's width of 720, left free on each side of it.
    /// </summary>
    private const int Bar = 360;
    /// <summary>
    /// 1440 by 1280: the height fits the layout at its own scale, leaving 720 of width over, 360 a
    /// side, so layout x is drawn at window x + 360.
    /// </summary>
    private static readonly WindowSize Wide = new(720 + 2 * Bar, 1280, 720 + 2 * Bar, 1280);

    /// <summary>
    /// SDL gives finger positions as fractions of the window, so the layout point (360, 640)
    /// becomes (0.5, 0.5). The divisor is LayoutSized, so these events are right only when
    /// dispatched with that size.
    /// </summary>
    private static SDL_Event Finger(SDL_EventType type, ulong finger, Vector2 layoutPoint)
    {
        var e = new SDL_Event { type = (uint)type };
        e.tfinger.touchID = (SDL_TouchID)1;
        e.tfinger.fingerID = (SDL_FingerID)finger;
        e.tfinger.x = layoutPoint.X / LayoutSized.PixelWidth;
        e.tfinger.y = layoutPoint.Y / LayoutSized.PixelHeight;
        return e;
    }

    /// <summary>
    /// Takes window points, not pixels or fractions. The default id stands for an ordinary mouse;
    /// SDL_TOUCH_MOUSEID marks a click that SDL made from a touch, which must not count as a second
    /// tap.
    /// </summary>
    private static SDL_Event Mouse(bool down, Vector2 windowPoint, SDL_MouseID which = (SDL_MouseID)1, int button = SDL_BUTTON_LEFT)
    {
        var e = new SDL_Event { type = (uint)(down ? SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN : SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP) };
        e.button.which = which;
        e.button.button = (byte)button;
        e.button.down = down;
        e.button.x = windowPoint.X;
        e.button.y = windowPoint.Y;
        return e;
    }

    private static SDL_Event[] Click(Vector2 windowPoint, int button = SDL_BUTTON_LEFT) =>
        [Mouse(true, windowPoint, button: button), Mouse(false, windowPoint, button: button)];

    private static SDL_Event Key(SDL_Keycode key, SDL_Keymod mod = SDL_Keymod.SDL_KMOD_NONE, bool repeat = false) =>
        NavigationInputTests.Key(key, mod, repeat);

    /// <summary>
    /// Batch is a function because the tap button's centre is known only once a game exists, after
    /// the static table is built. It picks the window size too: at two pixels a point the window is
    /// 360 by 640 points, so a layout centre (x, y) is clicked at (x / 2, y / 2). Names must be
    /// unique, as the theory finds its case with Single.
    /// </summary>
    private sealed record Case(string Name, Func<Vector2, (WindowSize Size, SDL_Event[] Events)> Batch, int Taps, int Toggles);

    // Each batch of events is given the tap button's centre in the layout; it comes to taps counted by the game and
    // fullscreen toggles.
    private static readonly Case[] Batches =
    [
        new("a finger's tap, which SDL also sends as a mouse click", tap =>
            (LayoutSized, [Finger(SDL_EventType.SDL_EVENT_FINGER_DOWN, 7, tap), Mouse(true, tap, SDL_TOUCH_MOUSEID),
                Mouse(false, tap, SDL_TOUCH_MOUSEID), Finger(SDL_EventType.SDL_EVENT_FINGER_UP, 7, tap)]), 1, 0),
        new("two fingers' taps in one batch", tap =>
            (LayoutSized, [Finger(SDL_EventType.SDL_EVENT_FINGER_DOWN, 1, tap), Finger(SDL_EventType.SDL_EVENT_FINGER_UP, 1, tap),
                Finger(SDL_EventType.SDL_EVENT_FINGER_DOWN, 2, tap), Finger(SDL_EventType.SDL_EVENT_FINGER_UP, 2, tap)]), 2, 0),
        new("a touch cancelled", tap =>
            (LayoutSized, [Finger(SDL_EventType.SDL_EVENT_FINGER_DOWN, 3, tap), Finger(SDL_EventType.SDL_EVENT_FINGER_CANCELED, 3, tap)]), 0, 0),
        new("a click on a display of two pixels a point", tap => (new WindowSize(360, 640, 720, 1280), Click(tap / 2)), 1, 0),
        // The layout is letterboxed in the middle of the window, between bars half its width: a click where the layout's
        // own coordinates put the button lands in the left bar.
        new("a click in a window wider than the layout", tap => (Wide, Click(tap + new Vector2(Bar, 0))), 1, 0),
        new("a click beside the layout in that window", tap => (Wide, Click(tap)), 0, 0),
        new("a right, a middle and two side clicks", tap =>
            (LayoutSized, [.. Click(tap, SDL_BUTTON_RIGHT), .. Click(tap, SDL_BUTTON_MIDDLE), .. Click(tap, SDL_BUTTON_X1), .. Click(tap, SDL_BUTTON_X2)]), 0, 0),
        new("a left and right chord", tap =>
            (LayoutSized, [Mouse(true, tap), Mouse(true, tap, button: SDL_BUTTON_RIGHT), Mouse(false, tap, button: SDL_BUTTON_RIGHT), Mouse(false, tap)]), 1, 0),
        new("Space", _ => (LayoutSized, [Key(SDL_Keycode.SDLK_SPACE)]), 1, 0),
        new("F11", _ => (LayoutSized, [Key(SDL_Keycode.SDLK_F11)]), 0, 1),
        new("Alt+Enter", _ => (LayoutSized, [Key(SDL_Keycode.SDLK_RETURN, SDL_Keymod.SDL_KMOD_LALT)]), 0, 1),
        new("F11 held", _ => (LayoutSized, [Key(SDL_Keycode.SDLK_F11, repeat: true)]), 0, 0),
    ];

    /// <summary>
    /// Only the names go to the theory, since a plain string can be listed and shown by the test
    /// runner while a function cannot.
    /// </summary>
    public static TheoryData<string> Cases => [.. Batches.Select(c => c.Name)];

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_event_reaches_the_game_once_where_it_was_drawn(string name)
    {
        var game = TestGame.Playing();
        var toggles = 0;
        using var input = new WindowInput(game.Runtime, game.Ads, null, () => toggles++);
        var tapButton = game.Scene.FindNode("TapButton")!;
        var batch = Batches.Single(c => c.Name == name);
        var (size, events) = batch.Batch(tapButton.LayoutCentre);
        // The check is on the gain, so it holds whatever money the game starts with. One counted
        // tap adds one.
        var before = game.Record.Money;

        // The whole batch goes in before the game's time moves on, so two taps arriving together
        // must both be kept until it does.
        foreach (var e in events) input.Dispatch(e, size);
        game.Wait(1.0 / 60);

        Assert.Equal((batch.Taps, batch.Toggles), (game.Record.Money - before, toggles));
    }

    [Fact]
    public void Enter_without_a_ring_or_a_tap_button_presses_nothing_and_rings_nothing()
    {
        // This game has not had its policy accepted; the wait lets it come to the panel that asks.
        var fresh = TestGame.WithWeb(new ScriptedWebRequests(10));
        fresh.Wait(3);
        using var input = new WindowInput(fresh.Runtime, fresh.Ads, null, () => { });
        input.Dispatch(Key(SDL_Keycode.SDLK_RETURN), LayoutSized);
        fresh.Wait(1.0 / 60);
        Assert.True(fresh.Scene.FindNode("AcceptPolicyButton")!.ActiveInHierarchy, "Enter accepted the policy");

        // The settings opened by the mouse: their one way out is not pressed for the player either, nor ringed.
        var game = TestGame.Playing();
        using var playing = new WindowInput(game.Runtime, game.Ads, null, () => { });
        foreach (var e in Click(game.Scene.FindNode("SettingsButton")!.LayoutCentre)) playing.Dispatch(e, LayoutSized);
        game.Wait(1.0 / 60);
        // Shows that the click did open the panel before Enter is tried, so a failure here is not
        // mistaken for Enter closing it.
        Assert.True(game.Ui.SettingPanel.ActiveInHierarchy);
        playing.Dispatch(Key(SDL_Keycode.SDLK_RETURN), LayoutSized);
        game.Wait(1.0 / 60);
        Assert.True(game.Ui.SettingPanel.ActiveInHierarchy, "Enter closed the settings");
        // Null means that no button has the focus ring, so Enter did not place one instead of
        // pressing.
        Assert.Null(playing.FollowFocus());
    }
}
