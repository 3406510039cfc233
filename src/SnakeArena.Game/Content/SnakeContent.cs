using SnakeArena.Engine;
using SnakeArena.Game.Content.Items;
using SnakeArena.Game.Content.Snakes;

namespace SnakeArena.Game.Content;

/// <summary>The snake looks and the food a bitten-off segment drops, as templates in the catalogue's folders.</summary>
public static class SnakeContent
{
    /// <summary>
    /// Adds every look's head to "head", its body to "body" and its tail to "tail", and
    /// "Feed1.7" to "prop". Call once per asset library, before the resource catalogue is created.
    /// </summary>
    /// <param name="completeHead">Runs on every head built, for what later parts of the game add to heads.</param>
    public static void Register(AssetLibrary assets, Action<Entity>? completeHead = null)
    {
        ArgumentNullException.ThrowIfNull(assets);
        foreach (var look in SnakeLooks.All)
        {
            assets.AddTemplate("head", SnakeTemplates.Head(look, completeHead));
            assets.AddTemplate("body", SnakeTemplates.Body(look));
            assets.AddTemplate("tail", SnakeTemplates.Tail(look));
        }
        assets.AddTemplate(LargeFeed.Folder, LargeFeed.Template());
    }
}
