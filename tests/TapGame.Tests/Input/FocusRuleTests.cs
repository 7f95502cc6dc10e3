using TapGame.Desktop.Window;
using TapGame.Platform.Runtime;

namespace TapGame.Tests.Input;

public class FocusRuleTests
{
    // A small screen:
    //   Top     Corner                        (a row; Corner sits a little lower)
    //   Wide ----------------                 (one button under both)
    //   Aside, near but far to the right, and Under, straight below Wide's left end but further down
    private static readonly Dictionary<string, Button> Screen = new[]
    {
        Make("Top", 100, 0, 100, 50),
        Make("Corner", 400, 10, 100, 50),
        Make("Wide", 100, 100, 400, 50),
        Make("Aside", 700, 170, 100, 50),
        Make("Under", 100, 200, 100, 50),
    }.ToDictionary(b => b.Name);

    private static readonly List<Node> InTreeOrder = [Screen["Under"], Screen["Aside"], Screen["Wide"], Screen["Corner"], Screen["Top"]];

    private static Button Make(string name, float x, float y, float w, float h) => new(name) { LocalRect = new RectF(x, y, w, h) };

    [Theory]
    [InlineData(null, FocusMove.Next, "Top")]
    [InlineData(null, FocusMove.Previous, "Under")]
    [InlineData("Top", FocusMove.Next, "Corner")]          // reading order, not tree order
    [InlineData("Corner", FocusMove.Next, "Wide")]
    [InlineData("Aside", FocusMove.Next, "Under")]
    [InlineData("Under", FocusMove.Next, "Top")]           // round again
    [InlineData("Top", FocusMove.Previous, "Under")]
    [InlineData("Wide", FocusMove.Previous, "Corner")]
    [InlineData("Top", FocusMove.Right, "Corner")]
    [InlineData("Top", FocusMove.Down, "Wide")]
    [InlineData("Corner", FocusMove.Down, "Wide")]
    [InlineData("Wide", FocusMove.Down, "Under")]          // straight below beats nearer but far aside
    [InlineData("Wide", FocusMove.Up, "Corner")]        // as far aside as Top, and nearer
    [InlineData("Wide", FocusMove.Right, "Aside")]
    [InlineData("Aside", FocusMove.Left, "Wide")]
    [InlineData("Under", FocusMove.Up, "Wide")]
    [InlineData("Top", FocusMove.Up, null)]                // nothing that way: the focus stays
    [InlineData("Top", FocusMove.Left, null)]
    [InlineData("Under", FocusMove.Down, null)]
    [InlineData(null, FocusMove.Down, null)]               // an arrow from no focus is the caller's to place
    public void Moves_land_on_the_button_that_way(string? from, FocusMove move, string? expected)
    {
        var to = FocusRule.Step(InTreeOrder, from is null ? null : Screen[from], move);
        Assert.Equal(expected, to?.Name);
    }

    [Fact]
    public void Two_buttons_in_one_place_are_not_each_others_neighbours()
    {
        // A switch's on and off buttons share a rect; only one is on screen, but a stale pair must not trap an arrow.
        var on = Make("On", 0, 0, 100, 50);
        var off = Make("Off", 0, 0, 100, 50);
        foreach (var move in new[] { FocusMove.Up, FocusMove.Down, FocusMove.Left, FocusMove.Right })
            Assert.Null(FocusRule.Step([on, off], on, move));
        Assert.Same(off, FocusRule.Step([on, off], on, FocusMove.Next));
    }

    [Fact]
    public void No_candidates_means_no_move() => Assert.Null(FocusRule.Step([], null, FocusMove.Next));
}
