using System.Numerics;

namespace SnakeArena.Engine;

/// <summary>
/// One graphic to draw, with where: its rectangle in window pixels (origin bottom left,
/// y up) and the window pixels per reference pixel at it, by which font sizes scale.
/// </summary>
public readonly record struct UiDrawItem(Graphic Graphic, Canvas Canvas, Rect ScreenRect, Vector2 Scale);
