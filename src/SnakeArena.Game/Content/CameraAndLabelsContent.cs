using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Match;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Content;

/// <summary>The camera rig on the scene's camera and the level label over every snake head.</summary>
public static class CameraAndLabelsContent
{
    public const string LabelName = "LevelLabel";

    /// <summary>Line height of the label at snake scale 1, in world units: about 20 pixels at the starting zoom on a 720-pixel screen.</summary>
    public const float LabelFontSize = 1.1f;

    /// <summary>The camera rig's part of the "Game" scene: the rig on the scene's camera (the labels come with every head).</summary>
    public static void Build(GameHost host, GameSceneParts scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        AddCameraRig(scene.Camera);
    }

    /// <summary>
    /// Where the label's centre floats from the head's centre at snake scale 1, in world axes.
    /// Seen from the camera's 70° tilt this is about 2.7 units up the screen: half the two
    /// lines (1.1) above the head's reach (1.3 with the tongue of a head facing up the screen).
    /// </summary>
    public static readonly Vector3 LabelOffset = new(0f, 1.5f, 2.3f);

    public static readonly Color LabelColor = Color.White;
    public static readonly Color LabelOutline = Color.FromHex("#1B2540");
    public const float LabelOutlineWidth = 0.12f;

    /// <summary>Puts the camera rig on the scene's camera, which the scene already placed over the arena centre.</summary>
    public static CameraFollow AddCameraRig(Entity camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return camera.GetComponent<CameraFollow>() ?? camera.AddComponent<CameraFollow>();
    }

    /// <summary>Adds the level label child to a snake head; a head that already has one is left as it is.</summary>
    public static void CompleteHead(Entity head)
    {
        ArgumentNullException.ThrowIfNull(head);
        foreach (var child in head.Children)
            if (child.GetComponent<LevelText>() != null) return;

        var e = new Entity(LabelName, head);
        var label = e.AddComponent<TextLabel3D>();
        label.FontSize = LabelFontSize;
        label.Color = LabelColor;
        label.OutlineColor = LabelOutline;
        label.OutlineWidth = LabelOutlineWidth;
        label.FaceCamera = true;
        label.Offset = LabelOffset;
        e.AddComponent<LevelText>().labelOffset = LabelOffset;
    }
}
