using SnakeArena.Engine;

namespace SnakeArena.Game.Desktop;

/// <summary>Marks the control that takes the focus when its panel opens (the safe answer of a question).</summary>
public sealed class DefaultFocus : Component;
