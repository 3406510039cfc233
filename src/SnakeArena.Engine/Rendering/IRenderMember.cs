namespace SnakeArena.Engine;

/// <summary>A component that knows its place in a <see cref="RenderWorld"/> list (−1: not listed).</summary>
internal interface IRenderMember
{
    int RenderIndex { get; set; }
}
