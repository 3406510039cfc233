using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Content.Snakes;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Content;

/// <summary>The player's part of the "Game" scene: the player's snake at the arena's centre and the joystick on the game canvas.</summary>
public static class PlayerSnakeBuilder
{
    public const string RootName = "PlayerSnake";
    public const string TouchAreaName = "JoystickArea";

    /// <summary>Builds the player's part of the "Game" scene.</summary>
    /// <param name="completeHead">Adds what later parts of the game put on every head, as given to <see cref="SnakeContent.Register"/>.</param>
    public static void Build(GameHost host, GameSceneParts scene, Action<Entity>? completeHead = null)
    {
        AddJoystick(scene.GameCanvas);
        int look = Desktop.SkinChoice.LookFor(host);
        AddPlayerSnake(ArenaLayout.Centre, SnakeLooks.All[Math.Min(look, SnakeLooks.All.Count - 1)], completeHead);
    }

    /// <summary>
    /// The player's snake: a root tagged "Player" at <paramref name="position"/> whose first
    /// child is a head of the look, named after its template, facing world +z. The chain is
    /// built on its first frame from the look's body and tail in the resource catalogue.
    /// </summary>
    public static Entity AddPlayerSnake(Vector3 position, SnakeLook? look = null, Action<Entity>? completeHead = null)
    {
        look ??= SnakeLooks.All[0];
        var root = new Entity(RootName) { Tag = Tags.Player };
        root.Position = position;
        var head = SnakeTemplates.BuildHead(look, root, completeHead);
        head.GetComponent<SnakeStateManager>()!.snakeType = SnakeType.Player;
        PlayerMarker.AddTo(head);
        return root;
    }

    /// <summary>
    /// The touch area over the whole game canvas, behind its other elements so that their
    /// controls take their own presses, with the joystick that shows its ring and knob there.
    /// </summary>
    public static SnakeMoveController AddJoystick(Entity gameCanvas)
    {
        var area = new Entity(TouchAreaName, gameCanvas) { Layer = Layers.UI };
        RectTransform.Of(area).Stretch();
        area.SetSiblingIndex(0);
        var joystick = area.AddComponent<SnakeMoveController>();
        joystick.panelForJoystick = area;
        joystick.backgroundTemplate = JoystickTemplates.Ring();
        joystick.handleTemplate = JoystickTemplates.Knob();
        return joystick;
    }
}
