namespace SnakeArena.Engine;

/// <summary>
/// The components a host publishes as the one of their kind (the game's static "instance"
/// values). A component claims its kind when it is created; the first live claimant is
/// published, a later one is turned away by its <see cref="SingletonDuplicate"/> rule. An
/// entry is cleared when its component is destroyed (with its scene, or on its own) and goes
/// with its host, so hosts of parallel tests never see each other's singletons.
/// </summary>
/// <remarks>
/// A singleton may also be asked for by an interface it implements, so that a lower layer
/// reads what it needs of a higher one without naming its type.
/// </remarks>
public sealed class Singletons
{
    private readonly GameHost host;
    private readonly Dictionary<Type, Component> published = new();

    // Look-ups by a kind other than the published type (an interface), answered once per change.
    private readonly Dictionary<Type, Component?> resolved = new();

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
        resolved.Clear();
        if (lifetime == SingletonLifetime.Run) host.DontDestroyOnLoad(component.Entity);
        return true;
    }

    /// <summary>The published component of the kind (its own type, or an interface it implements, the first published wins), or null.</summary>
    public T? Get<T>() where T : class
    {
        if (published.TryGetValue(typeof(T), out var c)) return c.IsDestroyed ? null : c as T;
        if (!typeof(T).IsInterface) return null;
        if (!resolved.TryGetValue(typeof(T), out c))
        {
            foreach (var candidate in published.Values)
                if (candidate is T && (c == null || candidate.order < c.order)) c = candidate;
            resolved[typeof(T)] = c;
        }
        return c is { IsDestroyed: false } ? c as T : null;
    }

    /// <summary>The published component of the kind on the host of this thread, or null when no live host runs here.</summary>
    public static T? Of<T>() where T : class =>
        GameHost.Current is { IsDisposed: false } h ? h.Singletons.Get<T>() : null;

    internal void Released(Component component)
    {
        if (published.TryGetValue(component.GetType(), out var c) && c == component)
        {
            published.Remove(component.GetType());
            resolved.Clear();
        }
    }

    internal void Clear()
    {
        published.Clear();
        resolved.Clear();
    }
}
