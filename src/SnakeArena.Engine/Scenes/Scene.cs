namespace SnakeArena.Engine;

/// <summary>A loaded scene: a name and the root entities it holds.</summary>
public sealed class Scene
{
    internal readonly List<Entity> roots = new();

    internal Scene(string name, bool persistent)
    {
        Name = name;
        IsPersistent = persistent;
    }

    public string Name { get; }

    /// <summary>The scene of entities kept across scene loads.</summary>
    public bool IsPersistent { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<Entity> Roots => roots;

    public override string ToString() => Name;
}
