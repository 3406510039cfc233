using SnakeArena.Engine;

namespace SnakeArena.Game.Content;

/// <summary>What every snake head carries beyond its look: each subsystem adds its own components.</summary>
public static class GameContent
{
    public static void CompleteHead(Entity head)
    {
        ArenaContent.CompleteHead(head);
        CameraAndLabelsContent.CompleteHead(head);
        DesktopContent.CompleteHead(head);
    }
}
