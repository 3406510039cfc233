using SnakeArena.Engine;
using SnakeArena.Game.Content.Snakes;
using SnakeArena.Game.Match;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Tests.Match;

/// <summary>The player's snake told apart: computer snakes keep off its look, its head is marked, its label is on top.</summary>
public sealed class SnakeLookChoiceTests
{
    private static string LookOfSnake(Entity root) => SnakeLookChoice.LookOf(root.GetChild(0));

    [Fact]
    public void In_a_match_no_computer_snake_wears_the_players_look_and_the_others_are_shared_evenly()
    {
        using var m = new MatchFlowScene();
        string player = SnakeLookChoice.LookOf(m.Match.playerHead!);
        m.PressStart();

        var looks = Looks(m);
        Assert.Equal(10, looks.Count);
        Assert.DoesNotContain(player, looks);
        Assert.All(looks.GroupBy(l => l), g => Assert.Equal(2, g.Count())); // ten snakes, five other looks

        // Deaths as the fights cause them: the state reports, the replacement is made, the root goes.
        for (int death = 0; death < 30; death++)
        {
            var root = m.Match.enemysParent!.Children[death % 10 == 0 ? 0 : death % m.Match.enemysParent.ChildCount];
            root.GetChild(0).GetComponent<SnakeStateManager>()!.Death();
            m.Host.Destroy(root);
            m.Host.RunTicks(2);

            looks = Looks(m);
            Assert.Equal(10, looks.Count);
            Assert.DoesNotContain(player, looks);
            // The dying snake still counts when its replacement chooses (it goes at the end of
            // the frame), so a look may be worn once more than its share, never twice more.
            Assert.All(looks.GroupBy(l => l), g => Assert.True(g.Count() <= 3, $"{g.Count()} snakes wear {g.Key}"));
        }
    }

    private static List<string> Looks(MatchFlowScene m) =>
        m.Match.enemysParent!.Children.Where(c => !c.IsBeingDestroyed).Select(LookOfSnake).ToList();

    [Fact]
    public void The_least_worn_look_is_chosen_and_the_players_only_when_it_is_the_only_one()
    {
        using var scene = new EmptyScene();
        var heads = SnakeLooks.All.Take(3).Select(l => new Template(l.HeadName, () => new Entity(l.HeadName))).ToList();
        var player = new Entity(heads[0].Name);
        var enemys = new Entity("Enemys");
        _ = new Entity(heads[1].Name + "(Clone)", new Entity("Nessa", enemys));

        for (int i = 0; i < 20; i++)
            Assert.Same(heads[2], SnakeLookChoice.Pick(heads, enemys, player, scene.Host.Random));
        Assert.Same(heads[0], SnakeLookChoice.Pick(heads.Take(1).ToList(), enemys, player, scene.Host.Random));
        Assert.Null(SnakeLookChoice.Pick([], enemys, player, scene.Host.Random));
    }

    [Fact]
    public void Only_the_players_head_carries_the_marker_and_its_label_is_drawn_last()
    {
        using var m = new MatchFlowScene();
        m.PressStart();
        m.Host.RunTicks(5);

        var marked = m.Host.World.Entities.Where(e => e.Name == PlayerMarker.Name && e.ActiveInHierarchy).ToList();
        Assert.Equal(m.Match.playerHead, Assert.Single(marked).Parent);

        var order = new List<TextLabel3D>();
        RenderWorld.Of(m.Host).LabelsInDrawOrder(order);
        Assert.True(order.Count >= 11, $"only {order.Count} labels");
        Assert.True(order[^1].Entity.IsChildOf(m.Match.playerHead!), "the last label drawn is not the player's");
        Assert.Equal(order.Count - 1, order.Count(l => l.SortingOrder == 0));
    }
}
