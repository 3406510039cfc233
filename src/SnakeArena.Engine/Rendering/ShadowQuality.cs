/*
 * Names the three shadow settings code can choose between.
 */
namespace SnakeArena.Engine;

/// <summary>
/// Disable is 0, so an unset field holds it.
/// </summary>
public enum ShadowQuality { Disable, HardOnly, All }
