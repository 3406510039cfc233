using SnakeArena.Engine;
using SnakeArena.Game.Arena;
using SnakeArena.Game.Content.Effects;
using SnakeArena.Game.Content.Items;
using SnakeArena.Game.Content.Sounds;

namespace SnakeArena.Game.Content;

/// <summary>The arena's part of the game: the six item templates, the effects and the sounds, the contact handler and effects on every head, and the item spawner at the centre.</summary>
public static class ArenaContent
{
    public const string Folder = ItemShapes.Folder;
    public const string SpawnerName = "ItemSpawner";

    /// <summary>The item templates in the order they are registered.</summary>
    public static IReadOnlyList<Template> Templates() =>
    [
        SmallFeed.Template(),
        MediumFeed.Template(),
        LargeFeed.Template(),
        MagnetItem.Template(),
        ShieldItem.Template(),
        SpeedUpItem.Template(),
    ];

    /// <summary>
    /// Adds the food and power-up templates to "prop". A name the folder already holds is left
    /// as it is (the snakes' content registers "Feed1.7" too), so the catalogue never sees a clash.
    /// Call before the resource catalogue is created.
    /// </summary>
    public static void Register(AssetLibrary assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        foreach (var template in Templates())
        {
            if (assets.LoadTemplate(Folder, template.Name) != null) continue;
            assets.AddTemplate(Folder, template);
        }
        EffectTemplates.Register(assets);
        GameSounds.Register(assets);
    }

    /// <summary>Adds what the arena needs on every snake head: its contact handler, its effects and the lasting speed-up trail.</summary>
    public static void CompleteHead(Entity head)
    {
        ArgumentNullException.ThrowIfNull(head);
        if (head.GetComponent<SnakeCollisionManager>() == null) head.AddComponent<SnakeCollisionManager>();
        EffectTemplates.CompleteHead(head);
    }

    /// <summary>The arena's part of the "Game" scene: the item spawner at the arena centre, the centre and height of its spawn disc.</summary>
    public static void Build(GameHost host, GameSceneParts scene)
    {
        var spawner = new Entity(SpawnerName) { Position = ArenaLayout.Centre };
        spawner.AddComponent<ItemSpawnerManager>().spawnRadius = ArenaBounds.Of(host).SpawnRadius;
        spawner.AddComponent<LevelUpReserve>();
        // The camera's shake stands for the vibration of the player's bites and bounces.
        if (scene.Camera.GetComponent<CameraShake>() == null) scene.Camera.AddComponent<CameraShake>();
    }
}
