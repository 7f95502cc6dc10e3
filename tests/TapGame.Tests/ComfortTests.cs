/*
 * Covers the two comfort switches, reduced motion and larger text, from the settings buttons to
 * the stored value and the drawn picture. The first test presses the switches and starts a second
 * game on the same stores; the others set the service directly and look at the tap texts, the
 * motion curve or the pixels.
 */
using SkiaSharp;
using TapGame.Desktop.Rendering;
using TapGame.Platform.Doubles;
using TapGame.Platform.Runtime;

namespace TapGame.Tests;

public class ComfortTests
{
    private static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");

    [Fact]
    public void Both_switches_are_kept_beside_the_record_and_set_the_drawing_again_after_a_restart()
    {
        var extras = new MemoryPreferences();
        var g = TestGame.WithExtras(TestGame.ReturningStore(), extras);
        g.Wait(3.1);
        g.Press("ButtonFunctions", 2);
        g.Press("ToggleReduceMotion");
        g.Press("ToggleLargerText");
        // The tick follows the switch at once: a picture taken before the next frame shows them together.
        var controls = g.Get<ComfortControls>();
        Assert.Equal("✓ Larger text", controls.LargerTextText.Text);
        g.Press("ToggleLargerText");
        g.Runtime.RunFrame(1.0 / 60);
        Assert.Equal(("✓ Reduce motion", "Larger text"), (controls.ReduceMotionText.Text, controls.LargerTextText.Text));
        // The switch is written to the extras only; the record's own store still reads 0 under the
        // same key.
        Assert.Equal((1, 0), (extras.GetInt(ComfortControls.ReduceMotionKey), g.Store.GetInt(ComfortControls.ReduceMotionKey)));

        // A second game over the same two stores stands for the restart, so its switches can only
        // come from what was kept.
        var again = TestGame.WithExtras(g.Store, extras);
        again.Wait(0.1);
        Assert.Equal((true, false), (again.Services.Comfort.ReduceMotion, again.Services.Comfort.LargerText));
    }

    /// <summary>
    /// With reduced motion the text goes between 0.3 and 0.4 seconds after the tap; without it, the
    /// text is still there at 0.7.
    /// </summary>
    [Theory]
    [InlineData(true, 0.3, true)]
    [InlineData(true, 0.4, false)]
    [InlineData(false, 0.7, true)]
    public void With_reduced_motion_a_tap_text_stands_where_it_came_and_the_game_itself_hides_it_soon(bool reduce, double after, bool shown)
    {
        // The game hides it, not the drawing: a screenshot shows what the window shows.
        var g = TestGame.Playing();
        g.Services.Comfort.ReduceMotion = reduce;
        g.Press("Click");
        g.Wait(after);
        Assert.Equal(shown, g.Get<Clicker>().animtextobj.Any(t => t.ActiveInHierarchy));
        Assert.Equal(0f, Motions.At(MotionKind.TapText, 0.1, still: true).Rise);
        Assert.True(Motions.At(MotionKind.TapText, 0.1).Rise > 0, "without it a tap text rises");
    }

    [Fact]
    public void With_reduced_motion_the_glow_stands_still_and_larger_text_changes_the_picture()
    {
        var g = TestGame.Playing();
        var glow = g.Get<Clicker>().mainBlick;
        using var renderer = new SceneRenderer(Assets) { KeepsPictures = false };
        // One fixed time serves all the drawings, so two pictures can differ only by the glow's
        // turn or a comfort switch.
        var time = g.Runtime.Clock.Time;
        byte[] Drawn(float turn)
        {
            glow.Rotation = turn;
            using var bitmap = new SKBitmap(new SKImageInfo(225, 400, SKColorType.Bgra8888, SKAlphaType.Premul));
            using var canvas = new SKCanvas(bitmap);
            renderer.Draw(canvas, g.Scene, 225, 400, time);
            return bitmap.GetPixelSpan().ToArray();
        }
        // The turn must show in the pixels first, or the equality below would prove nothing about
        // reduced motion.
        Assert.NotEqual(Drawn(0), Drawn(40));
        g.Services.Comfort.ReduceMotion = true;
        Assert.Equal(Drawn(0), Drawn(40));
        var plain = Drawn(0);
        g.Services.Comfort.LargerText = true;
        Assert.NotEqual(plain, Drawn(0));
    }
}
