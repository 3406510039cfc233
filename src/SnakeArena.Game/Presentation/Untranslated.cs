using SnakeArena.Engine;

namespace SnakeArena.Game.Presentation;

/// <summary>
/// Marks a label that shows the same words in every language (a language offered by its own
/// name), so that no translator is given to it.
/// </summary>
public sealed class Untranslated : Component
{
}
