/*
 * Checks that the drawing and the game agree on nodes and on timing. The first test builds a table
 * from the game's own fields and button bindings, role by role, and compares it with the nodes
 * that carry each role in the scene. The second compares the lengths of the tap effects as the
 * drawing and the game state them.
 */
using TapGame.Desktop.Rendering;
using TapGame.Platform.Runtime;

namespace TapGame.Tests.Rendering;

// The drawing finds its nodes by the roles the screen data gives them, the game by its fields: a node renamed or
// moved in the layout with its role left behind would still play, but float, twinkle or celebrate in the wrong place.
public class NodeRoleTests
{
    [Fact]
    public void Every_role_names_the_node_the_game_drives()
    {
        var game = new TestGame();
        var scene = game.Scene;
        var clicker = game.Get<Clicker>();
        var shop = game.Get<Shop>();
        var ui = game.Ui;
        // Takes the nodes in the order the scene holds them, which the comparison below depends
        // on.
        Node[] WithRole(NodeRole role) => scene.Nodes.Values.Where(n => n.Role == role).ToArray();
        // Every button the game binds so, in the layout's order.
        IEnumerable<Node> ButtonsBound(Func<ButtonBinding, bool> binding) =>
            scene.Nodes.Values.Where(n => n is Button { On: { } on } && binding(on));
        // Single throws when no button or more than one has this code, so an ambiguous binding
        // fails before any role is compared.
        Node DetectButton(int code) => scene.Nodes.Values.Single(n =>
            n is Button { On: { Operation: nameof(RewardedAds.DetectButton), Code: var c } } && c == code);

        // Roles with several nodes list them in scene order; the others name exactly one, so a
        // second node given such a role fails too.
        var expected = new (NodeRole Role, Node[] Nodes)[]
        {
            (NodeRole.TapText, [.. clicker.animtextobj]), (NodeRole.Sparkle, [clicker.bgblicks]), (NodeRole.Glow, [clicker.mainBlick]),
            (NodeRole.RowLock, [.. shop.BlockBttnIco]),
            (NodeRole.ResourceRow, [shop.BlockBttnIco[0].Parent!]), (NodeRole.UpgradeRow, [shop.BlockBttnIco[1].Parent!]),
            (NodeRole.VideoTapRow, [DetectButton(1)]), (NodeRole.VideoIncomeRow, [DetectButton(2)]),
            (NodeRole.BonusText, [ui.VisualBonusMoney]), (NodeRole.RatingWait, [ui.FakeLoadPanel]),
            (NodeRole.Gems, [shop.GemsValueText]), (NodeRole.TapWorth, [shop.infoMainText]), (NodeRole.Income, [shop.PassClickText]),
            (NodeRole.ShopMoney, [shop.MoneyInShop]), (NodeRole.Money, [clicker.MoneyInGame]),
            (NodeRole.Milestone, [game.Get<AchievementsPanel>().Notice]),
            (NodeRole.PolicyScreen, [ui.PolicyPanel]), (NodeRole.MainScreen, [ui.MainGamePanel]),
            (NodeRole.TapButton, [.. ButtonsBound(b => b.Operation == nameof(Clicker.Click))]),
            (NodeRole.BackButton, [.. ButtonsBound(b => b is { Target: Interface, Operation: nameof(Interface.ButtonFunctions), Code: 0 or 34 or 36 }
                or { Target: ClosablePanel, Operation: nameof(ClosablePanel.Close) })]),
        };
        // The table holds one entry fewer than the enum has values, so a role added to the enum
        // without an entry here fails.
        Assert.Equal(Enum.GetValues<NodeRole>().Length - 1, expected.Length);
        // SequenceEqual compares count and order as well as identity: the same nodes in another
        // order fail.
        foreach (var (role, nodes) in expected)
            Assert.True(nodes.SequenceEqual(WithRole(role)), $"{role}: {string.Join(", ", WithRole(role).Select(n => n.Name))}");
    }

    [Fact]
    public void The_tap_effects_move_over_the_life_the_game_gives_them()
    {
        Assert.Equal(Clicker.TapTextSeconds, Motions.TapTextSeconds, 6);
        Assert.Equal(Clicker.SparkleSeconds, Motions.SparkleSeconds, 6);
    }
}
