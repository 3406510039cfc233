using System.Linq.Expressions;
using System.Reflection;
using SnakeArena.Engine;

namespace SnakeArena.Game.Snake;

/// <summary>
/// Reaches the components of the subsystems that are built after the snake core (the
/// effects and the audio manager) by the names of their types and members. The snake's calls into them are written now and take
/// effect the day those types land; until then a scene without them runs unharmed.
/// </summary>
/// <remarks>
/// A type of the game's own assembly wins over one of the same name in another of the
/// game's assemblies (a test or benchmark fixture). Once a subsystem exists, its calls here
/// become direct ones.
/// </remarks>
internal static class LateBound
{
    private const BindingFlags StaticMembers = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.FlattenHierarchy;
    private const BindingFlags InstanceMembers = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance;

    private static readonly object Gate = new();
    private static readonly Dictionary<string, Type?> Types = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, Func<object?>?> StaticInstances = new();
    private static readonly Dictionary<(Type, string), Func<object, object?>?> Getters = new();
    private static readonly Dictionary<(Type, string, int), MethodInfo?> Methods = new();
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);

    public const string FXManager = "FXManager";
    public const string MusicManager = "MusicManager";

    // ---- Finding the components ---------------------------------------------------------

    /// <summary>The live component held in the static <c>instance</c> of the named type, or null.</summary>
    public static Component? Instance(string typeName)
    {
        var type = TypeNamed(typeName);
        if (type == null) return null;
        Func<object?>? getter;
        lock (Gate)
        {
            if (!StaticInstances.TryGetValue(type, out getter)) StaticInstances[type] = getter = StaticInstanceGetter(type);
        }
        return getter?.Invoke() is Component { IsAlive: true } c ? c : null;
    }

    /// <summary>The first component of the named type on the entity, or null.</summary>
    public static Component? OnEntity(Entity entity, string typeName)
    {
        var type = TypeNamed(typeName);
        if (type == null) return null;
        foreach (var c in entity.Components)
            if (!c.IsDestroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    // ---- Members --------------------------------------------------------------------------

    /// <summary>The value of a field or property of the component; null when there is no such member (logged once).</summary>
    public static object? Get(Component target, string member)
    {
        var type = target.GetType();
        Func<object, object?>? getter;
        lock (Gate)
        {
            if (!Getters.TryGetValue((type, member), out getter))
            {
                getter = ObjectGetter(type, member);
                Getters[(type, member)] = getter;
            }
        }
        if (getter == null)
        {
            ReportOnce($"{type.Name} has no field or property '{member}' for the snake to read.");
            return null;
        }
        return getter(target);
    }

    /// <summary>
    /// Calls the named public operation of the component with the arguments and returns its
    /// result. Without a component it does nothing and returns null; a missing operation is
    /// logged once. What the operation throws reaches the caller unwrapped.
    /// </summary>
    public static object? Call(Component? target, string operation, params object?[] args)
    {
        if (target == null) return null;
        var type = target.GetType();
        MethodInfo? method;
        lock (Gate)
        {
            if (!Methods.TryGetValue((type, operation, args.Length), out method))
            {
                method = type.GetMethods(InstanceMembers)
                    .FirstOrDefault(m => m.Name == operation && m.GetParameters().Length == args.Length);
                Methods[(type, operation, args.Length)] = method;
            }
        }
        if (method == null)
        {
            ReportOnce($"{type.Name} has no operation '{operation}' taking {args.Length} argument(s); the snake's call is skipped.");
            return null;
        }
        return method.Invoke(target, BindingFlags.DoNotWrapExceptions, binder: null, args, culture: null);
    }

    // ---- Binding ----------------------------------------------------------------------------

    /// <summary>The component type of that simple name in the game's assemblies, the game's own first; null when none exists yet.</summary>
    public static Type? TypeNamed(string name)
    {
        lock (Gate)
        {
            if (Types.TryGetValue(name, out var known)) return known;
            var own = typeof(LateBound).Assembly;
            var found = FindIn(own, name);
            if (found == null)
            {
                foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
                {
                    if (asm == own || asm.IsDynamic) continue;
                    if (asm.GetName().Name?.StartsWith("SnakeArena", StringComparison.Ordinal) != true) continue;
                    found = FindIn(asm, name);
                    if (found != null) break;
                }
            }
            Types[name] = found;
            return found;
        }
    }

    private static Type? FindIn(Assembly asm, string name)
    {
        Type?[] types;
        try { types = asm.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { types = ex.Types; }
        foreach (var t in types)
            if (t != null && t.Name == name && !t.IsAbstract && typeof(Component).IsAssignableFrom(t)) return t;
        return null;
    }

    private static Func<object?>? StaticInstanceGetter(Type type)
    {
        MemberExpression? access =
            type.GetField("instance", StaticMembers) is { } f ? Expression.Field(null, f)
            : type.GetProperty("instance", StaticMembers) is { GetMethod: not null } p ? Expression.Property(null, p)
            : null;
        if (access == null) return null;
        return Expression.Lambda<Func<object?>>(Expression.Convert(access, typeof(object))).Compile();
    }

    private static Func<object, object?>? ObjectGetter(Type type, string member)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var access = MemberOf(type, member, Expression.Convert(target, type));
        if (access == null) return null;
        return Expression.Lambda<Func<object, object?>>(Expression.Convert(access, typeof(object)), target).Compile();
    }

    private static MemberExpression? MemberOf(Type type, string member, Expression instance) =>
        type.GetField(member, InstanceMembers) is { } f ? Expression.Field(instance, f)
        : type.GetProperty(member, InstanceMembers) is { GetMethod: not null } p ? Expression.Property(instance, p)
        : null;

    private static void ReportOnce(string text)
    {
        lock (Gate)
        {
            if (!Reported.Add(text)) return;
        }
        Log.Error(text);
    }
}
