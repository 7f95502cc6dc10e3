namespace TapGame.EndToEnd;

/// <summary>The window as a desktop program: on a screen of a given size, under a window manager.</summary>
public class DesktopWindowTests
{
    private const int ScreenWidth = 1280, ScreenHeight = 1024;

    [Fact]
    public void The_console_says_where_the_log_is_and_leaves_the_debug_lines_to_it()
    {
        using var game = GameWindow.Start();
        game.WaitForConsole("the debug log is in " + Path.Combine(game.DataDirectory, "tapgame.log"));
        game.WaitForLog("Загрузка вознаград. Rewarded_Android");
        Assert.DoesNotContain("Загрузка вознаград.", game.ConsoleOutput, StringComparison.Ordinal);
    }

    [Fact]
    public void An_oversized_window_opens_inside_the_screen_and_the_next_start_opens_it_where_it_was_left()
    {
        using var game = GameWindow.Start(desktop: new Desktop(ScreenWidth, ScreenHeight, 1920, 1080, WindowManager: true));

        // The window manager may take a frame's width off; the aspect stays the settings' 16:9.
        var first = game.Geometry();
        Assert.True(first is { X: >= 0, Y: >= 0 } && first.X + first.Width <= ScreenWidth && first.Y + first.Height <= ScreenHeight,
            $"the window {first} is not inside the {ScreenWidth}x{ScreenHeight} screen");
        Assert.InRange(first.Width / (double)first.Height, 1920 / 1080.0 * 0.99, 1920 / 1080.0 * 1.01);

        game.Place(100, 60, 600, 700);
        ReopensWhereItWasLeft(game, 600, 700, "the window to take its new size");
    }

    [Fact]
    public void A_window_made_smaller_than_the_game_allows_reopens_where_it_was_at_the_smallest_size()
    {
        using var game = GameWindow.Start(desktop: new Desktop(ScreenWidth, ScreenHeight, 450, 800, WindowManager: true));
        game.Place(200, 150, 60, 60);
        ReopensWhereItWasLeft(game, 100, 100, "the window to stop at 100x100");
    }

    /// <summary>Waits for the window to settle at the size, closes it, and starts the game again to find it there.</summary>
    private static void ReopensWhereItWasLeft(GameWindow game, int width, int height, string settling)
    {
        var placed = game.WaitForGeometry(g => g.Width == width && g.Height == height, settling);
        // The resize comes after the move: once the game itself has seen the new size, it has seen the new place too.
        game.WaitForMap(m => (m.WindowWidth, m.WindowHeight) == (width, height), "the game to see its new size");
        Assert.Equal(0, game.CloseWindow());

        // The window manager places a new window in steps of its own: what counts is where the window settles, to
        // the pixel (a frame's width or a title bar's height off was a fault that came and went).
        game.StartAgain();
        game.WaitForGeometry(g => g == placed, $"the window to reopen where it was left, {placed}");
    }

    [Fact]
    public void F11_fills_the_screen_a_minimised_window_draws_nothing_and_fullscreen_is_kept_for_the_next_start()
    {
        using var game = GameWindow.Start(desktop: new Desktop(ScreenWidth, ScreenHeight, 450, 800, WindowManager: true));

        // Quick presses, some in the same frame: each toggles, and an odd count comes to fullscreen.
        // Quick presses, some in the same frame: each toggles, and an odd count comes to fullscreen.
        game.Key("F11", times: 3);
        game.WaitForGeometry(g => g == new ScreenRect(0, 0, ScreenWidth, ScreenHeight), "the window to fill the screen");
        // Drawn again at the screen's size (not the small frame stretched): the layout in the middle, a bar at the side.
        game.WaitForCapture(p => p.Width == ScreenWidth && p[ScreenWidth / 2, ScreenHeight / 2] != p[5, ScreenHeight / 2],
            "the layout letterboxed in the full screen");

        game.Minimise();
        var hidden = game.WaitForVisibility(seen: false);
        Thread.Sleep(1000);
        game.Restore();
        var shown = game.WaitForVisibility(seen: true);
        Assert.Equal(hidden.Drawn, shown.Drawn);
        // Its game time ran on while nobody saw it.
        Assert.True(shown.GameTime - hidden.GameTime >= 0.9, $"game time went from {hidden.GameTime} to {shown.GameTime} while minimised");

        Assert.Equal(0, game.CloseWindow());
        game.StartAgain();
        game.WaitForGeometry(g => g == new ScreenRect(0, 0, ScreenWidth, ScreenHeight), "the window to open fullscreen again");
    }

    [Fact]
    public void A_window_without_the_focus_draws_a_few_frames_a_second_runs_its_game_time_and_still_shows_a_tap_on_the_next_frame()
    {
        using var game = GameWindow.Start(savedGame: SavedGame.ReturningPlayer());
        // The pointer is put over the tap button now, so the taps below come without a move to wake the window first.
        game.Click("TapButton");
        // A tap keeps the window at its full rate for a moment.
        Thread.Sleep(2000);
        game.LoseFocus();
        var lost = game.WaitForFocusReport(focused: false, since: 0);
        Thread.Sleep(3000);
        game.TakeFocus();
        var back = game.WaitForFocusReport(focused: true, since: lost.GameTime);
        var seconds = back.GameTime - lost.GameTime;
        Assert.True(seconds >= 2.9, $"game time went from {lost.GameTime} to {back.GameTime} without the focus");
        Assert.InRange((back.Drawn - lost.Drawn) / seconds, 1, 12);

        game.LoseFocus();
        game.WaitForFocusReport(focused: false, since: back.GameTime);
        Thread.Sleep(2000);
        game.Click("TapButton", times: 3, delayMs: 2000);
        Assert.All(game.WaitForTapFrames(4), frames => Assert.Equal(1, frames));
    }

    [Fact]
    public void The_click_that_gives_the_window_the_focus_under_a_window_manager_is_a_tap()
    {
        using var game = GameWindow.Start(savedGame: SavedGame.ReturningPlayer(), desktop: new Desktop(ScreenWidth, ScreenHeight, 450, 800, WindowManager: true));
        game.WaitForButton("TapButton");
        var since = 0.0;
        for (var taps = 1; taps <= 3; taps++)
        {
            game.LoseFocus();
            var lost = game.WaitForFocusReport(focused: false, since);
            game.Click("TapButton");
            since = game.WaitForFocusReport(focused: true, lost.GameTime).GameTime;
            game.WaitForTapFrames(taps);
        }
    }

    [Fact]
    public void Without_a_window_manager_F11_gives_up_after_a_while_and_the_window_and_its_kept_place_are_where_they_were()
    {
        using var game = GameWindow.Start(desktop: new Desktop(ScreenWidth, ScreenHeight, 450, 800, WindowManager: false));
        var before = game.Geometry();

        game.Key("F11");
        // With nobody to make it fullscreen, SDL moves the window to the corner at its own size.
        game.WaitForGeometry(g => g is { X: 0, Y: 0 } && g != before, "the window to go to the corner");
        game.WaitForGeometry(g => g == before, $"the window to come back to {before}");

        Assert.Equal(0, game.CloseWindow());
        game.StartAgain();
        game.WaitForGeometry(g => g == before, $"the window to reopen at {before}");
    }
}
