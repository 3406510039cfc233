using SnakeArena.Engine;

namespace SnakeArena.Game.Desktop;

/// <summary>The colours a stand-in snake of a look is drawn in.</summary>
public readonly record struct PuppetLook(Color Skin, Color Snout);
