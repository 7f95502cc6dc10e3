/*
 * Exercises the runtime under the game: timed tasks, scene loading, node visibility, pointer input
 * and world coordinates. The task tests drive a bare clock and scheduler by hand, advancing the
 * clock before running what is due. The others use a whole test game, where queued input and a
 * requested scene load take effect only once a frame has run, so they wait a frame before
 * checking.
 */
using TapGame.Platform.Runtime;

namespace TapGame.Tests;

public class RuntimeTests
{
    [Fact]
    public void A_task_runs_its_first_step_at_once_and_resumes_at_the_first_frame_after_its_wait()
    {
        var clock = new GameClock();
        var tasks = new TimedTaskScheduler(clock);
        var steps = new List<string>();
        IEnumerator<float> Routine(string name, float wait)
        {
            steps.Add(name + " starts");
            yield return wait;
            steps.Add(name + " resumes");
        }
        tasks.Start(Routine("a", 0.05f));
        tasks.Start(Routine("b", 0.02f));
        // Checked before the clock moves: Start itself runs a routine up to its first yield.
        Assert.Equal(["a starts", "b starts"], steps);
        // The frames end at about 0.017, 0.033, 0.05 and 0.067 s, so b, waiting 0.02 s, resumes at
        // the second, and a, waiting 0.05 s, by the fourth at the latest.
        for (var i = 0; i < 4; i++) { clock.Advance(1.0 / 60); tasks.RunDue(); }
        Assert.Equal(["a starts", "b starts", "b resumes", "a resumes"], steps);
        Assert.Equal(0, tasks.Count);
    }

    [Fact]
    public void Due_tasks_resume_in_the_order_they_were_started()
    {
        var clock = new GameClock();
        var tasks = new TimedTaskScheduler(clock);
        var order = new List<int>();
        // The equal waits make all five due in the same RunDue, so only the starting order can
        // decide.
        IEnumerator<float> Routine(int n) { yield return 1f; order.Add(n); }
        for (var i = 0; i < 5; i++) tasks.Start(Routine(i));
        clock.Advance(1);
        tasks.RunDue();
        Assert.Equal([0, 1, 2, 3, 4], order);
    }

    [Fact]
    public void A_scene_load_takes_effect_when_the_frame_ends_and_ends_the_old_tasks()
    {
        var g = new TestGame();
        var old = g.Scene;
        var oldUi = g.Ui;
        old.LoadScene(2);
        // The request alone must not swap the scene: code still running in this frame keeps
        // working on the old one.
        Assert.Same(old, g.Scene);
        g.Wait(1.0 / 60);
        Assert.Equal(2, g.Scene.BuildIndex);
        Assert.Equal(0, old.Tasks.Count);
        // Time enough for the new scene to show its policy panel; the old panel staying off shows
        // that no old task did it there.
        g.Wait(5);
        Assert.False(oldUi.PolicyPanel.ActiveSelf);
        Assert.True(g.Ui.PolicyPanel.ActiveSelf);
    }

    [Fact]
    public void A_node_is_on_screen_only_when_every_ancestor_is_active_and_the_top_one_takes_the_press()
    {
        var g = TestGame.Playing();
        var tap = g.Scene.FindNode("TapButton")!;
        Assert.True(tap.ActiveInHierarchy);
        g.Ui.MainGamePanel.SetActive(false);
        // Hiding an ancestor leaves the node's own flag alone, so showing the ancestor again
        // brings the node back as it was.
        Assert.True(tap.ActiveSelf);
        Assert.False(tap.ActiveInHierarchy);
        // PressBound answers with the reason when a press can't reach its button.
        Assert.Contains("not on screen", g.Runtime.PressBound("Click", null));
        g.Ui.MainGamePanel.SetActive(true);
        g.Ui.StorePanel.SetActive(true);
        Assert.Contains("is covered by", g.Runtime.PressBound("Click", null));
    }

    [Fact]
    public void Every_press_and_release_is_its_own_event_however_many_come_in_one_frame()
    {
        var g = TestGame.Playing();
        var centre = g.Scene.FindNode("TapButton")!.LayoutCentre;
        for (var i = 0; i < 10; i++)
        {
            g.Runtime.QueuePointer(new PointerEvent(PointerAction.Down, 1, centre));
            g.Runtime.QueuePointer(new PointerEvent(PointerAction.Up, 1, centre));
        }
        g.Runtime.QueuePointer(new PointerEvent(PointerAction.Down, 1, centre));
        // The eleventh press is released away from the button and must not count: 22 events in one
        // frame earn 10, one for each complete tap.
        g.Runtime.QueuePointer(new PointerEvent(PointerAction.Up, 1, new System.Numerics.Vector2(5, 5)));
        g.Wait(1.0 / 60);
        Assert.Equal(10, g.Record.Money);
    }

    [Fact]
    public void A_button_looks_pressed_from_its_press_to_its_release_wherever_that_lands()
    {
        var g = TestGame.Playing();
        var tap = (Button)g.Scene.FindNode("TapButton")!;
        foreach (var release in new[] { tap.LayoutCentre, new System.Numerics.Vector2(5, 5) })
        {
            // Press and release are queued in separate frames, so that the pressed look can be
            // seen between them.
            g.Runtime.QueuePointer(new PointerEvent(PointerAction.Down, 1, tap.LayoutCentre));
            g.Wait(1.0 / 60);
            Assert.True(tap.Pressed);
            g.Runtime.QueuePointer(new PointerEvent(PointerAction.Up, 1, release));
            g.Wait(1.0 / 60);
            Assert.False(tap.Pressed);
        }
    }

    [Fact]
    public void The_window_hears_of_every_scene_that_loads()
    {
        var g = new TestGame();
        var loaded = new List<int>();
        // Subscribed after the game is built, so the first scene is not in the list, only the one
        // that the first run leads to.
        g.Runtime.SceneLoaded += scene => loaded.Add(scene.BuildIndex);
        g.PlayFirstRun(game: 3);
        Assert.Equal([2], loaded);
    }

    [Fact]
    public void World_positions_map_to_the_layout_and_carry_children()
    {
        var g = new TestGame();
        var text = g.Scene.FindNode("TapText1")!;
        text.Position = new System.Numerics.Vector3(0.5f, -1f, 0);
        // The numbers fit an origin at (360, 640), 200 layout units to a world unit and y turned
        // over: 360 + 0.5 × 200 = 460 and 640 + 1 × 200 = 840.
        Assert.Equal(new System.Numerics.Vector2(460, 840), text.LayoutCentre);
        Assert.Equal(text.LayoutCentre, g.Scene.FindNode("TapTextLabel1")!.LayoutCentre);
        // Reading the position back must undo the mapping, to four decimals.
        Assert.Equal(0.5f, text.Position.X, 4);
    }
}
