namespace SnakeArena.Engine;

/// <summary>
/// The components a host publishes as the one of their kind (the game's static "instance"
/// values). A component claims its kind when it is created; the first live claimant is
/// published, a later one is turned away by its <see cref="SingletonDuplicate"/> rule. An
/// entry is cleared when its component is destroyed (with its scene, or on its own) and goes
/// with its host, so hosts of parallel tests never see each other's singletons.
/// </summary>
public sealed class Singletons
{
    private readonly GameHost host;
    private readonly Dictionary<Type, Component> published = new();

    internal Singletons(GameHost host) => this.host = host;

    /// <summary>
    /// Publishes <paramref name="component"/> as its host's one of its kind, unless a live one is
    /// published already. Returns whether this component is now the published one.
    /// </summary>
    public bool Claim(Component component, SingletonLifetime lifetime = SingletonLifetime.Scene,
        SingletonDuplicate duplicate = SingletonDuplicate.RemoveOwnEntity)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.Host != host) throw new InvalidOperationException($"{component} belongs to another host.");
        var kind = component.GetType();
        if (published.TryGetValue(kind, out var live) && !live.IsDestroyed)
        {
            if (live == component) return true;
            if (duplicate == SingletonDuplicate.RemoveOwnEntity) host.Destroy(component.Entity);
            return false;
        }
        published[kind] = component;
        if (lifetime == SingletonLifetime.Run) host.DontDestroyOnLoad(component.Entity);
        return true;
    }

    /// <summary>The published component of the kind, or null.</summary>
    public T? Get<T>() where T : Component =>
        published.TryGetValue(typeof(T), out var c) && !c.IsDestroyed ? (T)c : null;

    /// <summary>The published component of the kind on the host of this thread, or null when no live host runs here.</summary>
    public static T? Of<T>() where T : Component =>
        GameHost.Current is { IsDisposed: false } h ? h.Singletons.Get<T>() : null;

    internal void Released(Component component)
    {
        if (published.TryGetValue(component.GetType(), out var c) && c == component) published.Remove(component.GetType());
    }

    internal void Clear() => published.Clear();
}
