namespace SnakeArena.Engine;

/// <summary>
/// A named factory of an entity tree. Copies are made with <see cref="GameHost.Instantiate"/>
/// and named after the template with "(Clone)" appended; a copy knows its template.
/// </summary>
public sealed class Template
{
    private readonly Func<Entity> build;

    /// <param name="name">The template's name, which pool keys and look-ups use.</param>
    /// <param name="build">Builds a fresh root entity (with <c>new Entity(...)</c>) and everything under it.</param>
    public Template(string name, Func<Entity> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    internal Entity Build(World world, Entity? parent)
    {
        var root = build();
        if (parent != null) root.SetParent(parent, keepWorldPlacement: false);
        return root;
    }

    public override string ToString() => Name;
}
