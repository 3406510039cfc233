/*
 * Checks that the IsPlayerSnake calls on the entity and on its state component, and the state's
 * IsPlayer, agree and go by the direct parent's tag.
 */
using SnakeArena.Engine;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Tests.Snake;

public sealed class PlayerSnakeTests
{
    [Theory]
    [InlineData(Tags.Player, true)]
    [InlineData(Tags.Enemy, false)]
    [InlineData("Untagged", false)]
    public void A_head_is_the_players_exactly_when_its_parent_carries_the_player_tag(string rootTag, bool expected)
    {
        using var scene = new EmptyScene();
        var root = new Entity("snake") { Tag = rootTag };
        // The head gets no tag of its own, so the result can vary with the root's tag alone.
        var head = new Entity("head", root);
        var state = head.AddComponent<SnakeStateManager>();

        Assert.Equal(expected, head.IsPlayerSnake());
        Assert.Equal(expected, state.IsPlayerSnake());
        Assert.Equal(expected, state.IsPlayer);
        // Only the parent counts: a root tagged "Player" is no head, nor is anything below the head.
        Assert.False(root.IsPlayerSnake());
        Assert.False(new Entity("model", head).IsPlayerSnake());
    }
}
